using Engine.Raylib;
using Engine.Rendering;

namespace Game.SmokeTests.Rendering;

public sealed class TextureSyncTests
{
    [Theory]
    [InlineData(false, 0, 0, 0, 4, 4, 0, TextureSyncAction.Upload)]
    [InlineData(true, 4, 4, 3, 4, 4, 3, TextureSyncAction.None)]
    [InlineData(true, 4, 4, 3, 4, 4, 4, TextureSyncAction.Update)]
    [InlineData(true, 4, 4, 3, 8, 4, 4, TextureSyncAction.Reload)]
    [InlineData(true, 4, 4, 3, 4, 2, 4, TextureSyncAction.Reload)]
    public void The_gpu_copy_is_uploaded_updated_or_remade(
        bool cached, int cachedWidth, int cachedHeight, int cachedVersion, int width, int height, int version, TextureSyncAction expected) =>
        Assert.Equal(expected, TextureSync.Decide(cached, cachedWidth, cachedHeight, cachedVersion, width, height, version));

    [Fact]
    public void An_update_sends_the_dirty_rectangle_to_a_recent_copy_and_everything_to_an_older_one()
    {
        var texture = new Texture2D(16, 16);
        texture.WritePixels(0, 0, 1, 1, new byte[4]);
        texture.ClearDirty();
        var uploaded = texture.Version;

        texture.WritePixels(3, 4, 2, 2, new byte[16]);
        texture.WritePixels(8, 9, 1, 1, new byte[4]);

        Assert.Equal(new TexelRect(3, 4, 6, 6), TextureSync.UpdateArea(uploaded, texture));
        Assert.Equal(new TexelRect(0, 0, 16, 16), TextureSync.UpdateArea(uploaded - 1, texture));
    }
}
