using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Content;

namespace ContentBuild;

/// <summary>
/// The game's paths asset (src/Game/Resources/Configs/ScriptablePaths.json) names the category picture requests;
/// they must be the server's, with the category key as their only slot. The asset's other values stay as they are.
/// </summary>
internal static class PathsAsset
{
    public const string RelativePath = "src/Game/Resources/Configs/ScriptablePaths.json";

    public static readonly IReadOnlyDictionary<string, string> Templates = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ServerCategoryPreviewTemplatePath"] = ContentRoutes.CategoryPreviewTemplate,
        ["ServerCategoryPreviewBigTemplatePath"] = ContentRoutes.CategoryPreviewBigTemplate,
    };

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The templates that differ from the server's; with <paramref name="check"/> false they are written.</summary>
    public static IReadOnlyList<string> Sync(string repository, bool check)
    {
        var path = Path.Combine(repository, RelativePath);
        var asset = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
            ?? throw new InvalidDataException($"{RelativePath} is not a JSON object.");
        var stale = new List<string>();
        foreach (var (name, template) in Templates)
        {
            if (asset[name]?.GetValueKind() == JsonValueKind.String && asset[name]!.GetValue<string>() == template)
            {
                continue;
            }

            stale.Add($"{RelativePath}: {name} is not \"{template}\"");
            asset[name] = template;
        }

        if (!check && stale.Count > 0)
        {
            File.WriteAllText(path, asset.ToJsonString(Indented) + "\n");
        }

        return stale;
    }
}
