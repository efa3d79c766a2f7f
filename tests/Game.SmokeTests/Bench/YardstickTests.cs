using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Desktop.Bench;

namespace Game.SmokeTests.Bench;

public class YardstickTests
{
    public static TheoryData<float, float, float, float, TextureWrap, (int, int, int, int)> Regions => new()
    {
        // A texel to spare on each side, within the texture.
        { 0.2f, 0.5f, 0.4f, 1.0f, TextureWrap.Clamp, (19, 24, 22, 26) },
        { 0f, 0f, 1f, 1f, TextureWrap.Clamp, (0, 0, 100, 50) },
        { 0.5f, 0.5f, 0.5f, 0.5f, TextureWrap.Clamp, (49, 24, 2, 2) },
        // Repeating or sampling past the edge needs the whole texture.
        { 0.2f, 0.5f, 0.4f, 1.0f, TextureWrap.Repeat, (0, 0, 100, 50) },
        { -0.5f, 0.5f, 0.4f, 1.0f, TextureWrap.Clamp, (0, 0, 100, 50) },
        { 0.2f, 0.5f, 0.4f, 2.0f, TextureWrap.Clamp, (0, 0, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void An_item_copies_only_the_texels_it_samples(float u0, float v0, float u1, float v1, TextureWrap wrap, (int, int, int, int) expected)
    {
        var texture = new Texture2D(100, 50) { Wrap = wrap };
        UiVertex[] vertices = [new(Vector2.Zero, new Vector2(u0, v0), Color.White), new(Vector2.One, new Vector2(u1, v1), Color.White), new(Vector2.UnitX, new Vector2(u1, v0), Color.White)];

        Assert.Equal(expected, Yardstick.SampledRegion(texture, vertices, [0, 1, 2]));
    }
}
