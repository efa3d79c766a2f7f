namespace Platform.Skeleton;

/// <summary>
/// The shared, read-only description of a skeleton: its bones (parents before children), its slots in setup draw
/// order, its skins, events and animations. Built in code once and shared by every <see cref="Skeleton"/> made
/// from it. Names are unique within their kind.
/// </summary>
public sealed class SkeletonData
{
    private readonly List<BoneData> _bones = [];
    private readonly List<SlotData> _slots = [];
    private readonly List<Skin> _skins = [];
    private readonly List<EventData> _events = [];
    private readonly List<Animation> _animations = [];

    public SkeletonData(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        DefaultSkin = new Skin("default");
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => _bones;

    /// <summary>The slots in setup draw order (back to front).</summary>
    public IReadOnlyList<SlotData> Slots => _slots;

    /// <summary>
    /// The skins a skeleton can wear. The default skin is listed first once it holds an attachment, as it is
    /// part of every look; skins added by name follow in the order they were added.
    /// </summary>
    public IReadOnlyList<Skin> Skins => DefaultSkin.IsEmpty ? _skins : [DefaultSkin, .. _skins];

    /// <summary>Attachments every skin falls back to.</summary>
    public Skin DefaultSkin { get; }

    public IReadOnlyList<EventData> Events => _events;

    public IReadOnlyList<Animation> Animations => _animations;

    /// <summary>Adds a bone; the first bone is the root and has no parent, every later one needs one.</summary>
    public BoneData AddBone(string name, BoneData? parent, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1, float length = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindBone(name) is not null)
        {
            throw new ArgumentException($"The skeleton already has a bone \"{name}\".", nameof(name));
        }

        if (parent is null && _bones.Count > 0)
        {
            throw new ArgumentException($"Only the root bone has no parent; \"{name}\" needs one.", nameof(parent));
        }

        if (parent is not null && (parent.Index >= _bones.Count || !ReferenceEquals(_bones[parent.Index], parent)))
        {
            throw new ArgumentException($"The parent of \"{name}\" is not a bone of this skeleton.", nameof(parent));
        }

        var bone = new BoneData(_bones.Count, name, parent)
        {
            X = x,
            Y = y,
            Rotation = rotation,
            ScaleX = scaleX,
            ScaleY = scaleY,
            Length = length,
        };
        _bones.Add(bone);
        return bone;
    }

    /// <summary>Adds a slot on top of the draw order, showing <paramref name="attachmentName"/> in the setup pose.</summary>
    public SlotData AddSlot(string name, BoneData bone, string? attachmentName = null, Engine.Color? color = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bone);
        if (FindSlot(name) is not null)
        {
            throw new ArgumentException($"The skeleton already has a slot \"{name}\".", nameof(name));
        }

        if (bone.Index >= _bones.Count || !ReferenceEquals(_bones[bone.Index], bone))
        {
            throw new ArgumentException($"The bone of slot \"{name}\" is not a bone of this skeleton.", nameof(bone));
        }

        var slot = new SlotData(_slots.Count, name, bone)
        {
            AttachmentName = attachmentName,
            Color = color ?? Engine.Color.White,
        };
        _slots.Add(slot);
        return slot;
    }

    public Skin AddSkin(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindSkin(name) is not null)
        {
            throw new ArgumentException($"The skeleton already has a skin \"{name}\".", nameof(name));
        }

        var skin = new Skin(name);
        _skins.Add(skin);
        return skin;
    }

    public EventData AddEvent(string name, int intValue = 0, float floatValue = 0, string? stringValue = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindEvent(name) is not null)
        {
            throw new ArgumentException($"The skeleton already has an event \"{name}\".", nameof(name));
        }

        var data = new EventData(name) { Int = intValue, Float = floatValue, String = stringValue };
        _events.Add(data);
        return data;
    }

    /// <summary>Adds an animation made of <paramref name="timelines"/>; its duration is the time of the last key unless given.</summary>
    public Animation AddAnimation(string name, IEnumerable<Timeline> timelines, float? duration = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindAnimation(name) is not null)
        {
            throw new ArgumentException($"The skeleton already has an animation \"{name}\".", nameof(name));
        }

        var animation = new Animation(name, timelines, duration);
        foreach (var timeline in animation.Timelines)
        {
            timeline.Check(this);
        }

        _animations.Add(animation);
        return animation;
    }

    public BoneData? FindBone(string name) => _bones.Find(b => string.Equals(b.Name, name, StringComparison.Ordinal));

    public SlotData? FindSlot(string name) => _slots.Find(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    /// <summary>A skin by name; "default" finds the default skin.</summary>
    public Skin? FindSkin(string name) =>
        string.Equals(name, DefaultSkin.Name, StringComparison.Ordinal)
            ? DefaultSkin
            : _skins.Find(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    public EventData? FindEvent(string name) => _events.Find(e => string.Equals(e.Name, name, StringComparison.Ordinal));

    public Animation? FindAnimation(string name) => _animations.Find(a => string.Equals(a.Name, name, StringComparison.Ordinal));
}

/// <summary>A bone's setup pose: its place, rotation (degrees, counter-clockwise) and scale relative to its parent.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData? Parent { get; }

    public float X { get; init; }

    public float Y { get; init; }

    public float Rotation { get; init; }

    public float ScaleX { get; init; } = 1;

    public float ScaleY { get; init; } = 1;

    /// <summary>The bone's drawn length; only for tools, it does not move anything.</summary>
    public float Length { get; init; }
}

/// <summary>A slot's setup: the bone it sits on, its colour and the attachment it shows.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public Engine.Color Color { get; init; } = Engine.Color.White;

    /// <summary>The name (looked up in the skin) of the attachment shown in the setup pose; null shows none.</summary>
    public string? AttachmentName { get; init; }
}

/// <summary>An event that animations can raise, with default values for its payload.</summary>
public sealed class EventData
{
    internal EventData(string name) => Name = name;

    public string Name { get; }

    public int Int { get; init; }

    public float Float { get; init; }

    public string? String { get; init; }
}

/// <summary>An event raised by an animation at <see cref="Time"/> seconds into it.</summary>
public sealed class SkeletonEvent
{
    public SkeletonEvent(EventData data, float time, int? intValue = null, float? floatValue = null, string? stringValue = null)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Time = time;
        Int = intValue ?? data.Int;
        Float = floatValue ?? data.Float;
        String = stringValue ?? data.String;
    }

    public EventData Data { get; }

    public float Time { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public override string ToString() => Data.Name;
}
