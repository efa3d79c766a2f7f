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
