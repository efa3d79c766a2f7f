using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Client.Core;

namespace Game.Content;

/// <summary>
/// Reads the question set of one content folder: a folder per content group holding one file per category
/// (&lt;group&gt;/&lt;category key&gt;.json), the pictures under img/ and their list (pictures.json). Every name
/// taken from the files is checked before it becomes part of a path, so nothing read can reach outside the folder.
/// </summary>
public sealed partial class ContentSource
{
    /// <summary>The group whose files are the source of the others: English.</summary>
    public const string SourceGroup = "s_new";

    public const string PictureList = "pictures.json";

    /// <summary>The category pictures: &lt;key&gt;.png (small) and &lt;key&gt;_big.png under this folder.</summary>
    public const string CategoryPictureFolder = "img/categories";

    /// <summary>The content groups of the game's languages; the English source first.</summary>
    public static readonly IReadOnlyList<string> Groups = ["s_new", "fr", "pt", "es", "tr", "zh", "ru", "hi", "ms"];

    // Unknown members are errors, so a misspelt member name fails the read.
    private static readonly JsonSerializerOptions Strict = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public ContentSource(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The content folder, absolute.</summary>
    public string Root { get; }

    /// <summary>Whether the text is a key: letters, digits, "_" and "-", 1 to 64 of them.</summary>
    public static bool IsKey(string? text) => text is { Length: > 0 and <= 64 } && KeyPattern().IsMatch(text);

    /// <summary>The content folder of the repository found upwards from <paramref name="start"/> (a folder holding
    /// Trivia.slnx and content/), or a "content" folder in <paramref name="start"/> itself; null when neither exists.</summary>
    public static string? FindRoot(string start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var beside = Path.Combine(start, "content");
        if (Directory.Exists(Path.Combine(beside, SourceGroup)))
        {
            return Path.GetFullPath(beside);
        }

        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Trivia.slnx")) && Directory.Exists(content))
            {
                return content;
            }
        }

        return null;
    }

    /// <summary>The groups of <see cref="Groups"/> that have a folder here, in that order.</summary>
    public IReadOnlyList<string> PresentGroups() => [.. Groups.Where(g => Directory.Exists(Path.Combine(Root, g)))];

    /// <summary>The category keys of a group, in ordinal order.</summary>
    /// <exception cref="InvalidDataException">A file name is not a key.</exception>
    public IReadOnlyList<string> CategoryKeys(string group)
    {
        var folder = GroupFolder(group);
        var keys = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var key = Path.GetFileNameWithoutExtension(file);
            if (!IsKey(key))
            {
                throw new InvalidDataException($"{group}/{Path.GetFileName(file)}: \"{key}\" is not a category key.");
            }

            keys.Add(key);
        }

        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>The category file of a group; unknown members, a key that differs from the file name, a bad colour
    /// or question key and a picture path outside img/ are errors.</summary>
    /// <exception cref="InvalidDataException">The file does not read or breaks a rule above.</exception>
    public ContentFile Read(string group, string key) => ReadFile(Path.Combine(GroupFolder(group), CheckedKey(key) + ".json"), $"{group}/{key}.json", key);

    /// <summary>A file of the same form anywhere under the content folder (event levels), by its path relative to
    /// it; its category is not checked against the file name.</summary>
    public ContentFile ReadRelative(string relativePath) => ReadFile(FullPath(relativePath), relativePath, null);

    /// <summary>The categories of a group (the English source by default), in ordinal key order.</summary>
    public IReadOnlyList<CategoryInfo> LoadCategories(string group = SourceGroup) =>
        [.. CategoryKeys(group).Select(k => Read(group, k).Category)];

    /// <summary>The question pictures that pictures.json lists.</summary>
    /// <exception cref="InvalidDataException">A path is not a picture path under img/.</exception>
    public IReadOnlyList<PictureInfo> LoadPictures()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Root, PictureList)));
        var pictures = new List<PictureInfo>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (!IsPicturePath(entry.Name))
            {
                throw new InvalidDataException($"{PictureList}: \"{entry.Name}\" is not a picture path under img/.");
            }

            pictures.Add(new PictureInfo(entry.Name, entry.Value.GetString() ?? ""));
        }

        return pictures;
    }

    /// <summary>Whether the text is a picture path: img/, then names of letters, digits and "_" with "/" between, ending ".png".</summary>
    public static bool IsPicturePath(string? text) =>
        text is not null && PicturePattern().IsMatch(text) && !text.Contains("..", StringComparison.Ordinal);

    /// <summary>The small (or big) picture of a category, relative to the content folder.</summary>
    public static string CategoryPicture(string key, bool big) =>
        $"{CategoryPictureFolder}/{CheckedKey(key)}{(big ? "_big" : "")}.png";

    /// <summary>The full path of a path relative to the content folder.</summary>
    /// <exception cref="ArgumentException">The path is rooted or leaves the folder.</exception>
    public string FullPath(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        if (Path.IsPathRooted(relativePath) || relativePath.Contains('\\', StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{relativePath}\" is not a relative path.", nameof(relativePath));
        }

        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{relativePath}\" leaves the content folder.", nameof(relativePath));
        }

        return full;
    }

    private string GroupFolder(string group)
    {
        if (!IsKey(group))
        {
            throw new ArgumentException($"\"{group}\" is not a content group.", nameof(group));
        }

        return Path.Combine(Root, group);
    }

    private static string CheckedKey(string key) =>
        IsKey(key) ? key : throw new ArgumentException($"\"{key}\" is not a key.", nameof(key));

    private static ContentFile ReadFile(string path, string name, string? key)
    {
        ContentFile file;
        try
        {
            file = JsonSerializer.Deserialize<ContentFile>(File.ReadAllBytes(path), Strict)
                ?? throw new InvalidDataException($"{name} is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{name}: {e.Message}", e);
        }

        if (key is not null && file.Category.Key != key)
        {
            throw new InvalidDataException($"{name}: category key \"{file.Category.Key}\" differs from the file name.");
        }

        var hex = file.Category.ColorHEX;
        if (key is not null && (hex.Length != 7 || !Engine.Color.TryParseHex(hex, out _)))
        {
            throw new InvalidDataException($"{name}: colour \"{hex}\" is not #RRGGBB.");
        }

        foreach (var question in file.Levels.SelectMany(l => l))
        {
            if (!IsKey(question.Key))
            {
                throw new InvalidDataException($"{name}: question key \"{question.Key}\" is not a key.");
            }

            if (question.Image is not null && !IsPicturePath(question.Image))
            {
                throw new InvalidDataException($"{name}: picture \"{question.Image}\" of {question.Key} is not a picture path under img/.");
            }
        }

        return file;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex("^img/[A-Za-z0-9_]+(/[A-Za-z0-9_]+)*\\.png$")]
    private static partial Regex PicturePattern();
}
