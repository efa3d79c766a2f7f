using Engine.Rendering;

namespace Client.UI;

/// <summary>
/// Keeps the pictures a widget shows only now and then: an image lets go of a sprite (its texture or atlas region)
/// when it shows another, and the last holder to let go frees it, so a widget that swaps pictures holds each one itself.
/// </summary>
internal sealed class HeldSprites
{
    private readonly HashSet<Sprite> _held = new(ReferenceEqualityComparer.Instance);

    /// <summary>Holds the sprites not held yet.</summary>
    public void Keep(params ReadOnlySpan<Sprite?> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (sprite is { IsDestroyed: false } && _held.Add(sprite))
            {
                sprite.Retain();
            }
        }
    }

    /// <summary>Lets go of every sprite held.</summary>
    public void ReleaseAll()
    {
        foreach (var sprite in _held)
        {
            sprite.Release();
        }

        _held.Clear();
    }
}
