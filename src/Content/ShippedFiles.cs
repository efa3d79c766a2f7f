using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Client.Core;

namespace Game.Content;

/// <summary>One file of the shipped first-start copy: its path relative to the streaming-assets folder and its bytes.</summary>
public sealed record ShippedFile(string Path, byte[] Bytes);

/// <summary>
/// The first-start copy that ships with the game, built from the content folder: per group the categories file
/// c/g/G/c.dat, per category the pictures c/K/t_K.dat and c/K/tb_K.dat, the first <see cref="Levels"/> levels of
/// each category c/K/G/qs_N.dat with their question pictures c/K/G/q_Q.dat. The categories file carries version 0,
/// so the first check online finds the server's categories newer.
/// </summary>
public static class ShippedFiles
{
    /// <summary>Levels of each category that ship.</summary>
    public const int Levels = 1;

    /// <summary>The folder of the shipped files beside the executable.</summary>
    public const string StreamingFolder = "StreamingAssets";

    public const string EmbeddedPathAssetPath = "Resources/Configs/EmbeddedPath.json";

    public const string StreamingConfigAssetPath = "Resources/StreamingConfig.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>How the shipped and served JSON is written: the records' names, letters of every script unescaped.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>Every shipped file, ordered by path.</summary>
    /// <exception cref="InvalidDataException">A content file does not read, or a picture it names is missing.</exception>
    public static IReadOnlyList<ShippedFile> Build(ContentSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var group in source.PresentGroups())
        {
            var categories = new List<CategoryInfo>();
            foreach (var key in source.CategoryKeys(group))
            {
                var file = source.Read(group, key);
                categories.Add(file.Category);
                files.TryAdd(CategoryPath(key, ContentRoutes.CategoryPreviewFile), ReadPicture(source, ContentSource.CategoryPicture(key, big: false)));
                files.TryAdd(CategoryPath(key, ContentRoutes.CategoryPreviewBigFile), ReadPicture(source, ContentSource.CategoryPicture(key, big: true)));
                for (var level = 0; level < Math.Min(Levels, file.Levels.Count); level++)
                {
                    var questions = file.Levels[level];
                    files[LevelPath(key, group, ContentRoutes.QuestionsFile, level.ToString(CultureInfo.InvariantCulture))] =
                        JsonSerializer.SerializeToUtf8Bytes(questions, Json);
                    foreach (var question in questions.Where(q => q.Image is not null))
                    {
                        files[LevelPath(key, group, ContentRoutes.QuestionPreviewFile, question.Key)] = ReadPicture(source, question.Image!);
                    }
                }
            }

            var record = new CategoriesInfo
            {
                LastUpdate = 0,
                Categories = Ordered(categories).ToDictionary(c => c.Key, StringComparer.Ordinal),
            };
            files[$"{ContentRoutes.CategoriesFolder}/{ContentRoutes.GroupsFolder}/{group}/{ContentRoutes.CategoriesFile}"] =
                JsonSerializer.SerializeToUtf8Bytes(record, Json);
        }

        return [.. files.Select(f => new ShippedFile(f.Key, f.Value))];
    }

    /// <summary>The shipped-files list in the form of the "Configs/EmbeddedPath" asset.</summary>
    public static byte[] EmbeddedPathAsset(IEnumerable<ShippedFile> files) =>
        JsonSerializer.SerializeToUtf8Bytes(new { _embeddedPath = files.Select(f => f.Path).ToList() }, Indented);

    /// <summary>The shipped-files list in the form of the "StreamingConfig" asset.</summary>
    public static byte[] StreamingConfigAsset(IEnumerable<ShippedFile> files) =>
        JsonSerializer.SerializeToUtf8Bytes(new { _embeddedPathDictionary = files.ToDictionary(f => f.Path, _ => 0, StringComparer.Ordinal) }, Indented);

    /// <summary>
    /// Brings <paramref name="outputFolder"/> (a build's output) in step: the shipped files under its
    /// "StreamingAssets" folder, files there that do not ship removed, and both lists under "Resources". With
    /// <paramref name="check"/> nothing is written. Returns what was (or, checking, would be) written or removed,
    /// as paths relative to the output folder.
    /// </summary>
    public static IReadOnlyList<string> Sync(ContentSource source, string outputFolder, bool check)
    {
        var files = Build(source);
        var wanted = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            wanted[$"{StreamingFolder}/{file.Path}"] = file.Bytes;
        }

        wanted[EmbeddedPathAssetPath] = EmbeddedPathAsset(files);
        wanted[StreamingConfigAssetPath] = StreamingConfigAsset(files);

        var changes = new List<string>();
        foreach (var (relative, bytes) in wanted)
        {
            var path = Path.Combine(outputFolder, relative);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }

            changes.Add((File.Exists(path) ? "differs: " : "missing: ") + relative);
            if (!check)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
        }

        var streaming = Path.Combine(outputFolder, StreamingFolder);
        if (Directory.Exists(streaming))
        {
            foreach (var path in Directory.GetFiles(streaming, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(outputFolder, path).Replace('\\', '/');
                if (!wanted.ContainsKey(relative))
                {
                    changes.Add("not shipped: " + relative);
                    if (!check)
                    {
                        File.Delete(path);
                    }
                }
            }
        }

        return changes;
    }

    /// <summary>Categories in the game's order: by the level they open from, then as given.</summary>
    public static IEnumerable<CategoryInfo> Ordered(IEnumerable<CategoryInfo> categories) => categories.OrderBy(c => c.OpenedFrom);

    private static string CategoryPath(string key, string template) =>
        $"{ContentRoutes.CategoriesFolder}/{key}/{string.Format(CultureInfo.InvariantCulture, template, key)}";

    private static string LevelPath(string key, string group, string template, string slot) =>
        $"{ContentRoutes.CategoriesFolder}/{key}/{group}/{string.Format(CultureInfo.InvariantCulture, template, slot)}";

    private static byte[] ReadPicture(ContentSource source, string relativePath)
    {
        var path = source.FullPath(relativePath);
        return File.Exists(path) ? File.ReadAllBytes(path) : throw new InvalidDataException($"content/{relativePath} is missing.");
    }
}
