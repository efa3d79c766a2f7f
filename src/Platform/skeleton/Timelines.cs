using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Platform.Skeleton;

/// <summary>How a keyframe's value moves on to the next key's: straight, held until the next key, or eased.</summary>
public readonly record struct Curve(CurveKind Kind, Ease Ease = Ease.Linear)
{
    public static Curve Linear => default;

    public static Curve Stepped => new(CurveKind.Stepped);

    public static Curve Eased(Ease ease) => new(CurveKind.Eased, ease);

    /// <summary>The share of the way to the next key at <paramref name="progress"/> (0..1) through the segment.</summary>
    public float Apply(float progress) => Kind switch
    {
        CurveKind.Stepped => 0f,
        CurveKind.Eased => Easing.Evaluate(Ease, progress),
        _ => progress,
    };
}

public enum CurveKind
{
    Linear,
    Stepped,
    Eased,
}

/// <summary>A value at a time of an animation and the curve to the next key.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, Curve Curve = default);

/// <summary>What a timeline changes: one property of one bone or slot.</summary>
internal enum PropertyKind
{
    Rotate,
    Translate,
    Scale,
    Color,
    Attachment,
}

internal readonly record struct PropertyKey(PropertyKind Kind, int Index);

/// <summary>One keyed property of an animation, or its events.</summary>
public abstract class Timeline
{
    /// <summary>The time of the last key, 0 without keys.</summary>
    public abstract float Duration { get; }

    /// <summary>The property the timeline changes; null for events.</summary>
    internal abstract PropertyKey? Property { get; }

    /// <summary>Poses the property for <paramref name="time"/> seconds into the animation, <paramref name="alpha"/> of the way from its current value.</summary>
    internal abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>Throws when the timeline names a bone or slot that is not of <paramref name="data"/>.</summary>
    internal abstract void Check(SkeletonData data);

    private protected static void CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time is a finite number of seconds, 0 or more.");
        }
    }

    private protected static void CheckBone(SkeletonData data, BoneData bone)
    {
        if (bone.Index >= data.Bones.Count || !ReferenceEquals(data.Bones[bone.Index], bone))
        {
            throw new ArgumentException($"The bone \"{bone.Name}\" of a timeline is not a bone of \"{data.Name}\".");
        }
    }

    private protected static void CheckSlot(SkeletonData data, SlotData slot)
    {
        if (slot.Index >= data.Slots.Count || !ReferenceEquals(data.Slots[slot.Index], slot))
        {
            throw new ArgumentException($"The slot \"{slot.Name}\" of a timeline is not a slot of \"{data.Name}\".");
        }
    }
}

/// <summary>A timeline of keys in time order, evaluated between them by each key's curve.</summary>
public abstract class CurveTimeline<T> : Timeline
{
    private readonly List<Keyframe<T>> _keys = [];

    public IReadOnlyList<Keyframe<T>> Keys => _keys;

    public override float Duration => _keys.Count == 0 ? 0 : _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>: the first key's before it, the last key's after it.</summary>
    public T Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            throw new InvalidOperationException("The timeline has no keys.");
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        var last = _keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        var i = Segment(time);
        var from = _keys[i];
        var to = _keys[i + 1];
        var progress = (time - from.Time) / (to.Time - from.Time);
        return Lerp(from.Value, to.Value, from.Curve.Apply(progress));
    }

    private protected void AddKey(float time, T value, Curve curve)
    {
        CheckTime(time);
        var key = new Keyframe<T>(time, value, curve);
        var at = _keys.FindLastIndex(k => k.Time <= time) + 1;
        if (at > 0 && _keys[at - 1].Time == time)
        {
            _keys[at - 1] = key;
            return;
        }

        _keys.Insert(at, key);
    }

    private protected abstract T Lerp(T from, T to, float t);

    /// <summary>The index of the key that starts the segment holding <paramref name="time"/> (first key &lt; time &lt; last key).</summary>
    private int Segment(float time)
    {
        int low = 0, high = _keys.Count - 2;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (_keys[mid].Time <= time)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return low;
    }
}

/// <summary>A bone's rotation in degrees, added to its setup rotation; keys interpolate the raw angles (more than a half turn is possible).</summary>
public sealed class RotateTimeline(BoneData bone) : CurveTimeline<float>
{
    public BoneData Bone { get; } = bone ?? throw new ArgumentNullException(nameof(bone));

    internal override PropertyKey? Property => new(PropertyKind.Rotate, Bone.Index);

    public RotateTimeline Key(float time, float degrees, Curve curve = default)
    {
        AddKey(time, degrees, curve);
        return this;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (Keys.Count == 0)
        {
            return;
        }

        var bone = skeleton.Bones[Bone.Index];
        var target = Bone.Rotation + Evaluate(time);
        bone.Rotation = alpha >= 1f ? target : bone.Rotation + (WrapDegrees(target - bone.Rotation) * alpha);
    }

    internal override void Check(SkeletonData data) => CheckBone(data, Bone);

    private protected override float Lerp(float from, float to, float t) => from + ((to - from) * t);

    private static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}

/// <summary>A bone's position, added to its setup position (skeleton units in the parent bone's space).</summary>
public sealed class TranslateTimeline(BoneData bone) : CurveTimeline<Vector2>
{
    public BoneData Bone { get; } = bone ?? throw new ArgumentNullException(nameof(bone));

    internal override PropertyKey? Property => new(PropertyKind.Translate, Bone.Index);

    public TranslateTimeline Key(float time, float x, float y, Curve curve = default)
    {
        AddKey(time, new Vector2(x, y), curve);
        return this;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (Keys.Count == 0)
        {
            return;
        }

        var bone = skeleton.Bones[Bone.Index];
        var value = Evaluate(time);
        bone.X += (Bone.X + value.X - bone.X) * alpha;
        bone.Y += (Bone.Y + value.Y - bone.Y) * alpha;
    }

    internal override void Check(SkeletonData data) => CheckBone(data, Bone);

    private protected override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);
}

/// <summary>A bone's scale, multiplying its setup scale.</summary>
public sealed class ScaleTimeline(BoneData bone) : CurveTimeline<Vector2>
{
    public BoneData Bone { get; } = bone ?? throw new ArgumentNullException(nameof(bone));

    internal override PropertyKey? Property => new(PropertyKind.Scale, Bone.Index);

    public ScaleTimeline Key(float time, float scaleX, float scaleY, Curve curve = default)
    {
        AddKey(time, new Vector2(scaleX, scaleY), curve);
        return this;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (Keys.Count == 0)
        {
            return;
        }

        var bone = skeleton.Bones[Bone.Index];
        var value = Evaluate(time);
        bone.ScaleX += ((Bone.ScaleX * value.X) - bone.ScaleX) * alpha;
        bone.ScaleY += ((Bone.ScaleY * value.Y) - bone.ScaleY) * alpha;
    }

    internal override void Check(SkeletonData data) => CheckBone(data, Bone);

    private protected override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);
}

/// <summary>A slot's colour (straight alpha).</summary>
public sealed class ColorTimeline(SlotData slot) : CurveTimeline<Color>
{
    public SlotData Slot { get; } = slot ?? throw new ArgumentNullException(nameof(slot));

    internal override PropertyKey? Property => new(PropertyKind.Color, Slot.Index);

    public ColorTimeline Key(float time, Color color, Curve curve = default)
    {
        AddKey(time, color, curve);
        return this;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (Keys.Count == 0)
        {
            return;
        }

        var slot = skeleton.Slots[Slot.Index];
        slot.Color = Color.LerpUnclamped(slot.Color, Evaluate(time), alpha);
    }

    internal override void Check(SkeletonData data) => CheckSlot(data, Slot);

    private protected override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
}

/// <summary>
/// Which attachment a slot shows (a name looked up in the skin; null shows none), held from key to key. Before its
/// first key it leaves the slot as it is. While mixed it applies only with at least half the weight.
/// </summary>
public sealed class AttachmentTimeline(SlotData slot) : CurveTimeline<string?>
{
    public SlotData Slot { get; } = slot ?? throw new ArgumentNullException(nameof(slot));

    internal override PropertyKey? Property => new(PropertyKind.Attachment, Slot.Index);

    public AttachmentTimeline Key(float time, string? attachmentName)
    {
        AddKey(time, attachmentName, Curve.Stepped);
        return this;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (Keys.Count == 0 || time < Keys[0].Time || alpha < 0.5f)
        {
            return;
        }

        skeleton.Slots[Slot.Index].SetAttachmentByName(Evaluate(time));
    }

    internal override void Check(SkeletonData data) => CheckSlot(data, Slot);

    private protected override string? Lerp(string? from, string? to, float t) => from;
}

/// <summary>Events raised as the animation's playhead passes their times.</summary>
public sealed class EventTimeline : Timeline
{
    private readonly List<SkeletonEvent> _events = [];

    public IReadOnlyList<SkeletonEvent> Events => _events;

    public override float Duration => _events.Count == 0 ? 0 : _events[^1].Time;

    internal override PropertyKey? Property => null;

    public EventTimeline Add(SkeletonEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        CheckTime(e.Time);
        _events.Insert(_events.FindLastIndex(x => x.Time <= e.Time) + 1, e);
        return this;
    }

    public EventTimeline Add(float time, EventData data) => Add(new SkeletonEvent(data, time));

    /// <summary>The events after <paramref name="after"/> up to and including <paramref name="upTo"/>, in time order.</summary>
    internal void Collect(float after, float upTo, List<SkeletonEvent> into)
    {
        foreach (var e in _events)
        {
            if (e.Time > after && e.Time <= upTo)
            {
                into.Add(e);
            }
        }
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
    }

    internal override void Check(SkeletonData data)
    {
        foreach (var e in _events)
        {
            if (!ReferenceEquals(data.FindEvent(e.Data.Name), e.Data))
            {
                throw new ArgumentException($"The event \"{e.Data.Name}\" of a timeline is not an event of \"{data.Name}\".");
            }
        }
    }
}

/// <summary>A named set of timelines played together.</summary>
public sealed class Animation
{
    public Animation(string name, IEnumerable<Timeline> timelines, float? duration = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(timelines);
        Name = name;
        Timelines = [.. timelines];
        if (duration is { } d && (!float.IsFinite(d) || d < 0))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), d, "An animation's duration is a finite number of seconds, 0 or more.");
        }

        Duration = duration ?? (Timelines.Count == 0 ? 0 : Timelines.Max(t => t.Duration));
        Properties = [.. Timelines.Select(t => t.Property).OfType<PropertyKey>().Distinct()];
        EventTimelines = [.. Timelines.OfType<EventTimeline>()];
    }

    public string Name { get; }

    public IReadOnlyList<Timeline> Timelines { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }

    internal PropertyKey[] Properties { get; }

    internal EventTimeline[] EventTimelines { get; }

    /// <summary>
    /// Poses <paramref name="skeleton"/> at <paramref name="time"/> seconds (wrapped into one pass when looped),
    /// each keyed property moved <paramref name="alpha"/> of the way from its current value. Raises no events.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, bool loop = false, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (loop && Duration > 0)
        {
            time %= Duration;
        }

        // Indexed, so that no enumerator is boxed per frame.
        var timelines = Timelines;
        for (var i = 0; i < timelines.Count; i++)
        {
            timelines[i].Apply(skeleton, time, alpha);
        }
    }

    public override string ToString() => Name;
}
