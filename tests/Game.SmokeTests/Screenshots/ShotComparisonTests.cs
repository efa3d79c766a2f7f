using StbImageSharp;

namespace Game.SmokeTests.Screenshots;

/// <summary>The screenshot comparison on small drawn pictures: what it masks, what it finds and where.</summary>
public sealed class ShotComparisonTests
{
    private static readonly byte[] Orange = [242, 106, 61];
    private static readonly byte[] Cream = [255, 248, 240];

    [Fact]
    public void An_edge_that_moves_by_a_pixel_is_masked_but_a_changed_inside_is_found_in_its_tile()
    {
        var reference = Picture(64, 48, (x, _) => x < 30 ? Orange : Cream);
        var moved = Picture(64, 48, (x, _) => x < 31 ? Orange : Cream);
        var same = ShotComparison.Compare(reference, moved);
        Assert.All(same.MeanPerChannel, m => Assert.Equal(0, m));
        Assert.True(same.Mask[(10 * 64) + 30] && !same.Mask[(10 * 64) + 20], "the edge column is masked, the inside is not");

        // The inside of the cream half three levels darker over one tile's worth of pixels.
        var changed = Picture(64, 48, (x, y) => x < 30 ? Orange : x >= 48 && y >= 16 && y < 32 ? [252, 245, 237] : Cream);
        var found = ShotComparison.Compare(reference, changed);
        Assert.Equal(new PixelBox(48, 16, 16, 16), found.WorstTile);
        Assert.Equal(3, found.WorstTileMean, 3);
        Assert.True(found.MeanPerChannel.Max() > 0.1 && found.MeanPerChannel.Max() < 1);
    }

    public static TheoryData<string, byte[], int> Blends => new()
    {
        // A white stroke blended into the panel stays between the two.
        { "blend", [248, 180, 155], 0 },

        // The same blend of straight colours with black in the texture's transparent texels: darker than the panel.
        { "fringe", [180, 80, 50], 4 },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void A_pixel_by_white_text_darker_than_text_and_panel_is_a_fringe(string name, byte[] edge, int expected)
    {
        // Two white strokes two pixels wide with an edge column on each side, on the orange panel.
        var picture = Picture(24, 8, (x, y) => y is < 2 or > 5 ? Orange
            : x is 6 or 7 or 15 or 16 ? [255, 255, 255]
            : x is 5 or 8 or 14 or 17 && y is 3 or 4 && (x is 5 or 17) ? edge
            : x is 5 or 8 or 14 or 17 ? [248, 180, 155]
            : Orange);
        var fringe = ShotComparison.DarkFringe(picture, new PixelBox(0, 0, 24, 8), 255, 4);
        Assert.True(fringe.Count == expected, $"{name}: {fringe}");
        if (expected > 0)
        {
            Assert.True(fringe.X is 5 or 17 && fringe.Y is 3 or 4, $"{name}: found at ({fringe.X},{fringe.Y})");
        }
    }

    private static ImageResult Picture(int width, int height, Func<int, int, byte[]> colour)
    {
        var data = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                colour(x, y).CopyTo(data, ((y * width) + x) * 3);
            }
        }

        return new ImageResult { Width = width, Height = height, Comp = ColorComponents.RedGreenBlue, SourceComp = ColorComponents.RedGreenBlue, Data = data };
    }
}
