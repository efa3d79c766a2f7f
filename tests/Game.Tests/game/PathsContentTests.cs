/*
 * Pins the strings that ScriptablePaths builds for server requests and the file locations that
 * AppData derives from the same names. The request templates and the folder-name check need just a
 * ScriptablePaths object, made with new or read from JSON. The layout test goes through a
 * ContentHost, whose saves folder is the root for the expected paths.
 */
using Client.Core;
using Engine.Serialization;

namespace Game.Tests.GameCore;

/// <summary>The paths asset's names and the saves folder's layout that follows from them.</summary>
public sealed class PathsContentTests
{
    /// <summary>
    /// Pairs a reader with its expected text. The {0} to {3} placeholders are still unfilled in the
    /// templates, while the Get...Url methods have already put their argument in, so "fr" gives
    /// "last-category-index/fr".
    /// </summary>
    public static TheoryData<Func<ScriptablePaths, string>, string> Composites => new()
    {
        { p => p.ServerLevelPathTemplate, "categorygroup/{0}/{1}?start={2}&limit={3}" },
        { p => p.ServerEventLevelPathTemplate, "event/{0}/{1}?start={2}&limit={3}" },
        { p => p.ServerEventLevelMetaPathTemplate, "event/{0}/{1}/lastupdate?start={2}&limit={3}" },
        { p => p.GetMetaUrl("s_new"), "categorygroup/s_new/meta" },
        { p => p.GetQuestionsCategoriesUrl("fr"), "levels-in-categories/fr" },
        { p => p.GetClassicLastIndexUrl("fr"), "last-category-index/fr" },
        { p => p.ClassicServerGroup, "" },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void The_request_templates_join_their_parts(Func<ScriptablePaths, string> read, string expected) =>
        Assert.Equal(expected, read(new ScriptablePaths()));

    /// <summary>
    /// Three shapes are refused: a climb with "..", a rooted path and a name with a separator
    /// inside. Deserializing still succeeds, and the property reads "p".
    /// </summary>
    [Theory]
    [InlineData("""{"ProgressSavePath":"../out"}""")]
    [InlineData("""{"ProgressSavePath":"/etc"}""")]
    [InlineData("""{"ProgressSavePath":"a/b"}""")]
    public void A_folder_name_that_leaves_its_parent_is_refused_for_its_default(string json) =>
        Assert.Equal("p", JsonDefaults.Deserialize<ScriptablePaths>(json)!.ProgressSavePath);

    [Fact]
    public void The_content_files_lie_where_the_layout_puts_them()
    {
        using var content = new ContentHost();
        var saves = content.Saves;

        Assert.Equal(Path.Combine(saves, "p", "p.dat"), content.AppData.ProgressSaveFilePath);
        Assert.Equal(Path.Combine(saves, "ep", "ep.dat"), content.AppData.ProgressEventSaveFilePath);
        Assert.Equal(Path.Combine(saves, "c", "g", "s_new", "c.dat"), content.AppData.CategoriesSaveFilePath);
        Assert.Equal(EmbeddedPath.ShippedFolder + "/c/g/s_new/c.dat", content.AppData.CategoriesEmbeddedFilePath);
        Assert.EndsWith(Path.Combine("LocalContainer", "Saves"), saves, StringComparison.Ordinal);
        // Nothing has been saved at this point, so the folders must exist before the first write.
        Assert.All(new[] { "p", "ep", "l_e", Path.Combine("c", "g", "s_new") }, folder => Assert.True(Directory.Exists(Path.Combine(saves, folder))));

        // The level number picks the file: 3 finds qs_3.dat in the shipped content, although the
        // test saves no such level, and 2 finds nothing.
        content.Ship("c/history/s_new/qs_3.dat", "[]");
        Assert.True(content.AppData.IsExistLevel("history", 3));
        Assert.False(content.AppData.IsExistLevel("history", 2));
    }
}
