/*
 * Checks where AppData finds a picture and what it leaves on disk and in the texture cache. A test
 * places PNG files in the saves folder, in the shipped content or behind a request path of the
 * ContentHost, then waits for the load callback. The sources hold pictures of different sizes, so
 * the width of the loaded texture tells which one was used. The recorded requests show whether the
 * server was asked.
 */
using Dravolt.Tools;
using Engine.Rendering;
using Engine.Vector;

namespace Game.Tests.GameCore;

/// <summary>Category and question pictures: the cache, the saved file, the shipped copy, then the servers.</summary>
public sealed class PicturesContentTests : IDisposable
{
    private readonly ContentHost _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Makes a plain PNG with all bytes at 255, four bytes a pixel and a row stride of width * 4.
    /// Just the size matters to the tests.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        Array.Fill(pixels, (byte)255);
        return new PixelImage(width, height, pixels, width * 4).EncodePng();
    }

    /// <summary>Where the small picture of "history" is found: saved, shipped or on the servers.</summary>
    [Theory]
    [InlineData("saved", 2)]
    [InlineData("shipped", 3)]
    [InlineData("server", 4)]
    public void A_category_picture_comes_from_the_first_place_that_has_it_and_a_download_is_kept(string where, int width)
    {
        var saved = Path.Combine(_content.Saves, "c", "history", "t_history.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        if (where == "saved")
        {
            File.WriteAllBytes(saved, Png(2, 2));
        }

        // The saved case ships a picture too, so a width of 2 proves that the saved file goes
        // before the shipped one of width 3.
        if (where is "saved" or "shipped")
        {
            _content.Ship("c/history/t_history.dat", "");
            File.WriteAllBytes(Path.Combine(_content.Shipped, "c", "history", "t_history.dat"), Png(3, 3));
        }

        // The server has its picture in all three cases, so the absence of a request below means
        // that a nearer copy was enough.
        _content.Bytes("category-icon/history", Png(4, 4));

        var picture = _content.Await<Texture2D?>(done => _content.AppData.LoadCategoryPreview("history", done));

        Assert.Equal(width, picture!.Width);
        Assert.True(TexturesManager.ContainsTexture("history"));
        Assert.Equal(where == "server", _content.Requests.Contains("category-icon/history"));
        if (where != "shipped")
        {
            // The callback can come before the downloaded picture is on disk, hence the wait. In
            // the saved case the file is there from the start.
            _content.PumpUntil(() => File.Exists(saved), "the saved picture");
        }
        else
        {
            // A shipped picture is read in place and not copied to the saves.
            Assert.False(File.Exists(saved));
        }

        _content.AppData.UnloadCategoryPreview("history");
        Assert.False(TexturesManager.ContainsTexture("history"));
    }

    [Fact]
    public void A_big_category_picture_listed_as_shipped_is_not_downloaded()
    {
        // The content "x" is no picture, so the true result rests on the file being listed, not on
        // decoding it.
        _content.Ship("c/history/tb_history.dat", "x");

        Assert.True(_content.Await<bool>(done => _content.AppData.PreloadCategoryPreviewBig("history", done, null)));
        Assert.DoesNotContain("category-icon-big/history", _content.Requests);
    }

    [Theory]
    [InlineData("questions/q1/img", true)]
    [InlineData("../../etc/passwd", false)]
    [InlineData("https://elsewhere.example/q.png", false)]
    public void A_question_picture_is_fetched_only_from_a_relative_path_and_written_beside_its_level(string image, bool fetched)
    {
        // Bytes are offered for the relative path alone. For the other two images the result must
        // be null, with no file written and no request naming them.
        _content.Bytes("questions/q1/img", Png(5, 5));

        var picture = _content.Await<Texture2D?>(done => _content.AppData.LoadQuestionPreview("history", "q1", image, done));

        Assert.Equal(fetched, picture is not null);
        var file = Path.Combine(_content.Saves, "c", "history", "s_new", "q_q1.dat");
        if (fetched)
        {
            _content.PumpUntil(() => File.Exists(file), "the saved picture");
        }
        else
        {
            Assert.False(File.Exists(file));
            Assert.DoesNotContain(_content.Requests, r => r.Contains("passwd", StringComparison.Ordinal) || r.Contains("elsewhere", StringComparison.Ordinal));
        }
    }
}
