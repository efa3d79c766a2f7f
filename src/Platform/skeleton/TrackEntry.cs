namespace Platform.Skeleton;

/// <summary>
/// One animation set or queued on a track of an <see cref="AnimationState"/>. Its handlers of an event run
/// before the state's handlers of the same event.
/// </summary>
public sealed class TrackEntry
{
    private float _timeScale = 1f;

    internal TrackEntry(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    /// <summary>Raised when the entry becomes the track's current one.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised when another entry replaces this one and mixes it out.</summary>
    public event Action<TrackEntry>? Interrupt;

    /// <summary>Raised once when the entry is no longer applied: replaced without a mix, mixed out, or cleared.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>Raised each time the entry reaches the end of its animation (each pass when looped, once otherwise).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for each event of the animation its playhead passes.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public int TrackIndex { get; }

    public Animation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Multiplies the state's time step for this entry; 0 holds it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A time scale is a finite number, 0 or more.");
    }

    /// <summary>
    /// For a queued entry: the previous entry's track time at which this one starts. For a current entry: the
    /// seconds it still waits before it plays (it is not applied meanwhile).
    /// </summary>
    public float Delay { get; set; }

    /// <summary>Seconds played since the entry started, times its time scale; grows past the animation's duration.</summary>
    public float TrackTime { get; set; }

    /// <summary>Where in the animation the entry is: wrapped into one pass when looped, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var duration = Animation.Duration;
            if (Loop)
            {
                return duration > 0 ? TrackTime % duration : 0;
            }

            return MathF.Min(TrackTime, duration);
        }
    }

    /// <summary>True once a pass has been played through.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    /// <summary>Seconds over which this entry mixes in and the one it replaced mixes out; 0 switches at once.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the mix played so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The weight the entry is applied with, 0..1.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The entry this one replaced and is still mixing out.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>Whether the entry has been applied or updated since it started (an entry replaced before that is not mixed).</summary>
    internal bool WasUpdated => TrackLast >= 0;

    /// <summary>The track time up to which events were raised; -1 before the first update.</summary>
    internal float TrackLast { get; set; } = -1;

    internal bool Ended { get; set; }

    /// <summary>Where a loop that is running would complete next, or where a single pass ends.</summary>
    internal float TrackComplete
    {
        get
        {
            var duration = Animation.Duration;
            if (duration > 0)
            {
                if (Loop)
                {
                    return duration * (1 + MathF.Floor(TrackTime / duration));
                }

                if (TrackTime < duration)
                {
                    return duration;
                }
            }

            return TrackTime;
        }
    }

    public override string ToString() => $"{TrackIndex}: {Animation.Name}";

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseInterrupt() => Interrupt?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);
}
