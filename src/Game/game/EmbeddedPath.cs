using System.Text.Json.Serialization;
using Dravolt.DataManager.Provider;
using Engine.Assets;

namespace Client.Core;

/// <summary>
/// The list of the files shipped in the streaming-assets folder (the shipped-files folder), each relative to that
/// folder with "/" separators ("c/history/s_new/qs_3.dat"). It decides whether a shipped copy exists without
/// touching the disk. Prepared when the package is built; the game only reads it.
/// </summary>
public sealed class EmbeddedPath
{
    /// <summary>Where the asset is loaded from; without it the list of the "StreamingConfig" asset serves.</summary>
    public const string ResourcePath = "Configs/EmbeddedPath";

    [JsonInclude]
    [JsonPropertyName("_embeddedPath")]
    private List<string>? _embeddedPath = [];

    /// <summary>The shipped-files folder: the streaming-assets root with "/" separators.</summary>
    public static string ShippedFolder => StreamingAssets.Root.Replace('\\', '/');

    /// <summary>The listed paths.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> Paths => _embeddedPath ??= [];

    /// <summary>The shipped asset; else the list of the "StreamingConfig" asset; else an empty list.</summary>
    public static EmbeddedPath LoadOrDefault()
    {
        var registry = Resources.Current;
        if (registry?.Load<EmbeddedPath>(ResourcePath) is { } shipped)
        {
            return shipped;
        }

        var list = new EmbeddedPath();
        if (registry?.Load<StreamingConfig>(StreamingConfig.ResourcePath) is { } config)
        {
            list.SetPaths([.. config.RelativePaths]);
        }

        return list;
    }

    /// <summary>Whether the file is shipped: <paramref name="path"/> with every occurrence of the shipped-files
    /// folder followed by "/" removed, looked up exactly (case-sensitive).</summary>
    public bool IsFileExist(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Paths.Contains(RemovePrefix(path), StringComparer.Ordinal);
    }

    /// <summary>Empties the list and adds every path with the shipped-files folder removed.</summary>
    public void SetPaths(List<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        _embeddedPath = [];
        AddPaths(paths);
    }

    /// <summary>Adds every path with the shipped-files folder removed.</summary>
    public void AddPaths(List<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        _embeddedPath ??= [];
        _embeddedPath.AddRange(paths.Select(RemovePrefix));
    }

    public void Clear() => _embeddedPath?.Clear();

    /// <summary>Removes the shipped-files folder from every entry.</summary>
    public void Edit()
    {
        if (_embeddedPath is not null)
        {
            _embeddedPath = [.. _embeddedPath.Select(RemovePrefix)];
        }
    }

    private static string RemovePrefix(string path) =>
        path.Replace('\\', '/').Replace(ShippedFolder + "/", "", StringComparison.Ordinal);
}
