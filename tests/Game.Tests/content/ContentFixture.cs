/*
 * Builds on disk the small content folder that the server tests run against, and removes it
 * afterwards. The constructor composes each ContentFile with File, stores it as JSON with Write,
 * and adds the pictures, the picture list and a text file outside img. Options then points a
 * server at that folder. The tests expect the exact keys, picture positions and question counts
 * made here, so a change has to be carried over to them.
 */
using System.Text.Json;
using Client.Core;
using ContentServer;
using Game.Content;

namespace Game.Tests.Content;

/// <summary>
/// A small content folder in a temporary directory: group s_new with the categories "alpha" (two levels) and "beta" (premium, opens at level 3, one level), their pictures, and one
/// event "ev1" of group "s" with seven questions. Alpha's second and seventh questions have pictures.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public const string PassPhrase = "fixture-phrase16";

    /// <summary>
    /// The PNG signature and three more bytes: enough for a check of the header and a comparison of
    /// bytes, but not a picture that can be drawn.
    /// </summary>
    public static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];

    public ContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("content-").FullName;
        // Positions in pictureAt count from zero and keys from one, so 1 and 6 give alpha_0002 and
        // alpha_0007, whose files are written below. Beta is written after alpha because a server
        // test expects its file time as the group's last update.
        Write("s_new/alpha.json", File("alpha", "Alpha", premium: false, opened: 0, levels: 2, pictureAt: [1, 6]));
        Write("s_new/beta.json", File("beta", "Beta", premium: true, opened: 3, levels: 1, pictureAt: []));
        Write("fr/alpha.json", File("alpha", "Alpha FR", premium: false, opened: 0, levels: 1, pictureAt: []));
        Write("events/s/ev1.json", File("ev1", "Event", premium: false, opened: 0, levels: 2, pictureAt: [], count: 7));
        foreach (var path in new[] { "img/categories/alpha.png", "img/categories/alpha_big.png", "img/categories/beta.png", "img/categories/beta_big.png", "img/alpha/alpha_0002.png", "img/alpha/alpha_0007.png" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Root, path))!);
            System.IO.File.WriteAllBytes(Path.Combine(Root, path), Png);
        }

        System.IO.File.WriteAllText(Path.Combine(Root, ContentSource.PictureList), """{ "img/alpha/alpha_0002.png": "a test picture", "img/alpha/alpha_0007.png": "another" }""");
        // The server tests ask for this file by paths that climb out of img and check that its
        // text is not in the answer.
        System.IO.File.WriteAllText(Path.Combine(Root, "secret.txt"), "outside the pictures");
    }

    public string Root { get; }

    /// <summary>
    /// Each call makes new objects, so a test may change its options without touching those of
    /// another server.
    /// </summary>
    public ContentServerOptions Options(params string[] servers) => new()
    {
        PassPhrase = PassPhrase,
        ContentRoot = Root,
        Servers = [.. servers],
        RemoteConfig = new(StringComparer.Ordinal) { ["question_time"] = "20", ["classic_server_groups"] = """{"10":"s_new","14":"fr"}""" },
    };

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private void Write(string path, ContentFile file)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // System.IO.File is spelled out because File alone means the method below.
        System.IO.File.WriteAllText(full, JsonSerializer.Serialize(file));
    }

    private static ContentFile File(string key, string name, bool premium, int opened, int levels, int[] pictureAt, int? count = null)
    {
        // A given count overrides levels: ev1 asks for 7 questions, which Chunk splits into levels
        // of 5 and 2.
        var total = count ?? levels * ContentRoutes.LevelSize;
        var questions = Enumerable.Range(1, total).Select(i => new QuestionInfo
        {
            Key = $"{key}_{i:D4}",
            Question = $"{name} question {i}?",
            Fact = $"{name} fact {i}.",
            Wrong = ["w1", "w2", "w3"],
            Right = "right",
            Image = pictureAt.Contains(i - 1) ? $"img/{key}/{key}_{i:D4}.png" : null,
        }).ToList();
        return new ContentFile
        {
            Category = new CategoryInfo { Key = key, Name = name, IsPremium = premium, ColorHEX = "#3366AA", OpenedFrom = opened },
            Review = new ContentReview { Status = "checked" },
            Levels = [.. questions.Chunk(ContentRoutes.LevelSize).Select(c => c.ToList())],
        };
    }
}
