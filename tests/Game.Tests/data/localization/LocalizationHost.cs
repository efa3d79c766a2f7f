using System.Collections;
using System.Text.Json;
using Dravolt.Localizations;
using Dravolt.Tools;
using Engine.Routines;

namespace Game.Tests.Data.Localization;

/// <summary>A data host with a temporary resources folder for tables.</summary>
internal sealed class LocalizationHost : IDisposable
{
    public LocalizationHost(string deviceLanguage = "en")
    {
        Data = new DataHost();
        LocalizationManager.DeviceLanguageSource = () => deviceLanguage;
    }

    public DataHost Data { get; }

    public Engine.Testing.HeadlessHost Host => Data.Host;

    /// <summary>Writes "Localizations/lockit_{code}".</summary>
    public void WriteTable(string code, params (string Key, string Text)[] rows) =>
        WriteResource($"Localizations/lockit_{code}.json", JsonSerializer.Serialize(rows.ToDictionary(r => r.Key, r => r.Text)));

    public void WriteResource(string relativePath, string text)
    {
        var path = Path.Combine(Data.ResourcesRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Host.Host.Assets.Refresh();
    }

    /// <summary>Runs a routine on the routine host to its end.</summary>
    public void Run(IEnumerator routine)
    {
        var running = RoutineHost.StartRoutineStatic(routine);
        Data.PumpUntil(() => running.IsDone, "the routine");
        Assert.Equal(RoutineStatus.Completed, running.Status);
    }

    public void Initialize(SystemLanguageDravolt language, bool loadDefault = true) =>
        Run(LocalizationManager.Initialize(SystemLanguage.Unknown, loadDefault, language));

    public void Dispose() => Data.Dispose();
}
