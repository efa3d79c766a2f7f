using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The sprites a label can show inline: "&lt;sprite=N&gt;" shows sprite N of the label's asset (or of
/// <see cref="Default"/>). Each sprite is fitted into a square of the line height on the baseline, keeping its
/// aspect. The asset holds its sprites (<see cref="Sprite.Retain"/>) until <see cref="Release"/>.
/// </summary>
public sealed class SpriteAsset
{
    private readonly Sprite[] _sprites;
    private bool _released;

    public SpriteAsset(string name, params IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(sprites);
        Name = name;
        _sprites = [.. sprites];
        foreach (var sprite in Held())
        {
            sprite.Retain();
        }
    }

    /// <summary>The asset labels use when they set none (the game's currency and item icons, say).</summary>
    public static SpriteAsset? Default { get; set; }

    public string Name { get; }

    public IReadOnlyList<Sprite> Sprites => _sprites;

    public int Count => _sprites.Length;

    /// <summary>Sprite <paramref name="index"/>, or null when there is no such sprite.</summary>
    public Sprite? Get(int index) => (uint)index < (uint)_sprites.Length ? _sprites[index] : null;

    /// <summary>Lets go of the textures (once).</summary>
    public void Release()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        foreach (var sprite in Held())
        {
            sprite.Release();
        }
    }

    public override string ToString() => Name;

    // Each sprite counts once: a texture shared by several sprites, or an atlas region each.
    private IEnumerable<Sprite> Held() => _sprites.DistinctBy(s => (object?)s.AtlasRegion ?? s.Texture);
}
