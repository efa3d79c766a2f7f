using System.Text.Json;
using Dravolt.DataManager;

namespace Lockit;

/// <summary>The tool's settings, read from "lockit-tool.json" next to the executable: the sheet's export address.</summary>
internal sealed class ToolSettings : IScriptablePaths
{
    public const string FileName = "lockit-tool.json";

    public string LockitGoogleUrl { get; set; } = "";

    public string MainFolder => "Lockit";

    public string SavesSubfolder => "saves";

    public static ToolSettings Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            return new ToolSettings();
        }

        return JsonSerializer.Deserialize<ToolSettings>(File.ReadAllText(path)) ?? new ToolSettings();
    }
}
