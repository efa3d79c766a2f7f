using Dravolt.DataManager;
using Dravolt.DataManager.Provider;
using Dravolt.Localizations;
using Dravolt.Tools;
using Engine;
using Engine.Logging;

namespace Lockit;

/// <summary>Runs the refresh tool over a folder's tables on a window-less host and writes back what changed.</summary>
internal static class SheetRefresh
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    public static int Run(string folder, string url)
    {
        if (!RuntimeLocalizationTool.IsAllowedAddress(url))
        {
            Console.Error.WriteLine("Set an https address (\"LockitGoogleUrl\" in lockit-tool.json, or --url).");
            return 2;
        }

        Dictionary<string, Dictionary<string, string>> lockit;
        try
        {
            lockit = TableFiles.Read(folder);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }

        var before = lockit.ToDictionary(p => p.Key, p => new Dictionary<string, string>(p.Value), StringComparer.Ordinal);
        var sink = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        Log.AddSink(sink);
        try
        {
            using var host = new GameHost();
            DM.Initialize();
            // The configured address is the one host this run may ask.
            ServerProvider.Settings = new DataManagerSettings { AllowedHosts = [new Uri(url).IdnHost] };
            var tool = new RuntimeLocalizationTool(lockit);
            tool.SetupFilePathAndUrl(new ToolSettings { LockitGoogleUrl = url });
            var refresh = RoutineHost.StartRoutineStatic(tool.UpdateLockitByServer());
            var started = DateTime.UtcNow;
            while (!refresh.IsDone)
            {
                if (DateTime.UtcNow - started > Limit)
                {
                    Console.Error.WriteLine("The refresh did not end in time.");
                    return 1;
                }

                host.RunFrame();
                Thread.Sleep(5);
            }

            // A failed request or an unreadable answer has logged its error line; the tables stay as they are.
            if (!tool.IsAnswerApplied)
            {
                return 1;
            }
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        foreach (var (code, table) in lockit)
        {
            var changed = table.Count(p => before[code][p.Key] != p.Value);
            if (changed > 0)
            {
                File.WriteAllText(TableFiles.PathOf(folder, code, ".json"), LockitConverter.ToJson(table));
            }

            Console.WriteLine($"{code}: {changed} texts changed");
        }

        return 0;
    }
}
