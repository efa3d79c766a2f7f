using Engine.Rendering;

namespace Client.UI;

/// <summary>
/// Keeps the textures of pictures a widget shows only now and then: an image lets go of a texture when it shows
/// another, and the last holder to let go frees it, so a widget that swaps pictures holds each one itself.
/// </summary>
internal sealed class HeldSprites
{
    private readonly HashSet<Texture2D> _held = new(ReferenceEqualityComparer.Instance);

    /// <summary>Holds the textures of the sprites not held yet.</summary>
    public void Keep(params ReadOnlySpan<Sprite?> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (sprite is { Texture: { IsDestroyed: false } texture } && _held.Add(texture))
            {
                texture.Retain();
            }
        }
    }

    /// <summary>Lets go of every texture held.</summary>
    public void ReleaseAll()
    {
        foreach (var texture in _held)
        {
            texture.Release();
        }

        _held.Clear();
    }
}
