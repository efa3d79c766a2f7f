using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Vector;

namespace Platform.Skeleton;

/// <summary>Something a slot shows, placed in the space of the slot's bone.</summary>
public abstract class Attachment
{
    protected Attachment(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;
}

/// <summary>
/// A rectangle of art in bone space: its centre at (<see cref="X"/>, <see cref="Y"/>), turned by
/// <see cref="Rotation"/> degrees and scaled, <see cref="Width"/> by <see cref="Height"/> skeleton units.
/// <see cref="Pivot"/> is the point of the rectangle (fractions of its size) that the offset places, the centre
/// by default.
/// </summary>
public abstract class RegionAttachment : Attachment
{
    protected RegionAttachment(string name, float width, float height)
        : base(name)
    {
        Width = width;
        Height = height;
    }

    public float X { get; init; }

    public float Y { get; init; }

    public float Rotation { get; init; }

    public float ScaleX { get; init; } = 1;

    public float ScaleY { get; init; } = 1;

    public float Width { get; }

    public float Height { get; }

    public Vector2 Pivot { get; init; } = new(0.5f);

    /// <summary>Multiplies the slot's colour.</summary>
    public Color Color { get; init; } = Color.White;
}

/// <summary>A region drawn with a texture sprite.</summary>
public sealed class SpriteAttachment : RegionAttachment
{
    public SpriteAttachment(string name, Sprite sprite, float width, float height)
        : base(name, width, height) => Sprite = sprite ?? throw new ArgumentNullException(nameof(sprite));

    public Sprite Sprite { get; }
}

/// <summary>
/// A region drawn with registered vector art (rasterised for the size it is shown at). The art is looked up by
/// <see cref="SpriteName"/> in <see cref="Sprites"/>, or in the UI's shared cache when that is null.
/// </summary>
public sealed class VectorAttachment : RegionAttachment
{
    public VectorAttachment(string name, string spriteName, float width, float height)
        : base(name, width, height)
    {
        ArgumentException.ThrowIfNullOrEmpty(spriteName);
        SpriteName = spriteName;
    }

    public string SpriteName { get; }

    public VectorSpriteCache? Sprites { get; init; }
}

/// <summary>
/// A named set of attachments per slot. A skeleton looks an attachment name up in its skin first and in the
/// data's default skin after.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];

    public Skin(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public bool IsEmpty => _attachments.Count == 0;

    /// <summary>Every (slot index, name, attachment) of the skin, by slot and then name.</summary>
    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Attachments =>
        _attachments.OrderBy(p => p.Key.Slot).ThenBy(p => p.Key.Name, StringComparer.Ordinal).Select(p => (p.Key.Slot, p.Key.Name, p.Value));

    /// <summary>Puts <paramref name="attachment"/> in the skin for the slot, under its own name.</summary>
    public Skin SetAttachment(SlotData slot, Attachment attachment) => SetAttachment(slot, attachment.Name, attachment);

    /// <summary>Puts <paramref name="attachment"/> in the skin for the slot under <paramref name="name"/> (replacing one of that name).</summary>
    public Skin SetAttachment(SlotData slot, string name, Attachment attachment)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(attachment);
        _attachments[(slot.Index, name)] = attachment;
        return this;
    }

    public Attachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));

    public override string ToString() => Name;
}
