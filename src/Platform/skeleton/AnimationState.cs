using Engine.Logging;

namespace Platform.Skeleton;

/// <summary>Mix durations between animations of one skeleton: a default and overrides per pair.</summary>
public sealed class AnimationStateData
{
    private readonly Dictionary<(Animation From, Animation To), float> _mixes = [];
    private float _defaultMix;

    public AnimationStateData(SkeletonData skeletonData) =>
        SkeletonData = skeletonData ?? throw new ArgumentNullException(nameof(skeletonData));

    public SkeletonData SkeletonData { get; }

    /// <summary>Seconds of mixing between any two animations without a mix of their own; 0 by default.</summary>
    public float DefaultMix
    {
        get => _defaultMix;
        set => _defaultMix = CheckMix(value);
    }

    public void SetMix(string fromName, string toName, float duration) =>
        SetMix(Find(fromName), Find(toName), duration);

    public void SetMix(Animation from, Animation to, float duration)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        _mixes[(from, to)] = CheckMix(duration);
    }

    /// <summary>The mix from <paramref name="from"/> to <paramref name="to"/>; 0 when nothing plays before.</summary>
    public float GetMix(Animation? from, Animation to) =>
        from is null ? 0 : _mixes.TryGetValue((from, to), out var mix) ? mix : _defaultMix;

    private static float CheckMix(float duration) =>
        float.IsFinite(duration) && duration >= 0
            ? duration
            : throw new ArgumentOutOfRangeException(nameof(duration), duration, "A mix lasts a finite number of seconds, 0 or more.");

    private Animation Find(string name) =>
        SkeletonData.FindAnimation(name) ?? throw new ArgumentException($"The skeleton \"{SkeletonData.Name}\" has no animation \"{name}\".", nameof(name));
}

/// <summary>
/// Plays animations on numbered tracks over a skeleton. Each track has a current entry, the entry it is still
/// mixing out, and a queue of entries that follow one another. <see cref="Update"/> moves time on (and raises the
/// entries' events), <see cref="Apply"/> poses a skeleton; tracks apply in index order, so a higher track wins
/// over a lower one on the properties both key.
/// </summary>
/// <remarks>
/// Track rules: <see cref="SetAnimation(int, string, bool)"/> replaces what the track plays now and drops its
/// queue; <see cref="AddAnimation(int, string, bool, float)"/> queues behind the track's last entry, to start when
/// that entry's track time reaches the delay (a delay of 0 or less: at the end of the entry's pass, or of its
/// running loop, plus the delay and minus the mix). Added to an empty track, an entry is current at once and waits
/// out its delay unapplied. A non-looping entry holds its last pose once it ended until something replaces it.
/// Properties an animation keyed and no entry keys any more go back to the setup pose at the next apply; values
/// no animation keys (a bone moved by code) are left alone. Handlers run after the operation that raised them,
/// in order; they may set, add and clear animations.
/// </remarks>
public sealed class AnimationState
{
    private const int MaxCyclesPerUpdate = 1000;

    private readonly List<TrackEntry?> _tracks = [];
    private readonly Queue<(EventKind Kind, TrackEntry Entry, SkeletonEvent? Event)> _queue = new();
    private readonly List<SkeletonEvent> _events = [];
    private HashSet<PropertyKey> _keyedLast = [];
    private HashSet<PropertyKey> _keyedNow = [];
    private float _timeScale = 1f;
    private bool _draining;

    public AnimationState(AnimationStateData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public AnimationState(SkeletonData data)
        : this(new AnimationStateData(data))
    {
    }

    private enum EventKind
    {
        Start,
        Interrupt,
        End,
        Complete,
        Event,
    }

    /// <summary>Raised for every entry's start, after the entry's own handlers.</summary>
    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Interrupt;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>An animation without timelines; set with a mix, it mixes a track out to the setup pose.</summary>
    public static Animation EmptyAnimation { get; } = new("<empty>", []);

    public AnimationStateData Data { get; }

    /// <summary>Multiplies every time step; 0 holds every track (delays included).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A time scale is a finite number, 0 or more.");
    }

    /// <summary>The current entry of each track by index (null where a track is empty).</summary>
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <inheritdoc cref="SetAnimation(int, Animation, bool)"/>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, Find(animationName), loop);

    /// <summary>
    /// Plays <paramref name="animation"/> on the track now, in place of the current entry (mixed out over the
    /// pair's mix duration, or ended at once) and of everything queued. Its Start is raised before this returns.
    /// </summary>
    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop) => Set(trackIndex, animation, loop, null);

    /// <inheritdoc cref="AddAnimation(int, Animation, bool, float)"/>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, Find(animationName), loop, delay);

    /// <summary>
    /// Queues <paramref name="animation"/> behind the last entry of the track, to start <paramref name="delay"/>
    /// seconds of that entry's track time after it started (0 or less: see the class remarks).
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay) => Add(trackIndex, animation, loop, delay, null);

    /// <summary>Mixes the track out to the setup pose over <paramref name="mixDuration"/> seconds (0: at once).</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration) => Set(trackIndex, EmptyAnimation, false, mixDuration);

    /// <summary>Queues a mix out to the setup pose behind the track's last entry.</summary>
    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay) => Add(trackIndex, EmptyAnimation, false, delay, mixDuration);

    /// <summary>Mixes every track that has an entry out to the setup pose over <paramref name="mixDuration"/> seconds.</summary>
    public void SetEmptyAnimations(float mixDuration)
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not null)
            {
                SetEmptyAnimation(i, mixDuration);
            }
        }
    }

    /// <summary>
    /// Empties the track: its current entry (and the one it was mixing out) ends, its queue is dropped. The
    /// properties it keyed go back to the setup pose at the next apply.
    /// </summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } current)
        {
            return;
        }

        current.Next = null;
        QueueEnd(current);
        _tracks[trackIndex] = null;
        while (_tracks.Count > 0 && _tracks[^1] is null)
        {
            _tracks.RemoveAt(_tracks.Count - 1);
        }

        Drain();
    }

    public void ClearTracks()
    {
        for (var i = _tracks.Count - 1; i >= 0; i--)
        {
            ClearTrack(i);
        }
    }

    /// <summary>
    /// Moves every track on by <paramref name="deltaTime"/> seconds times the time scales: counts delays down,
    /// starts queued entries whose time came, ends finished mixes, and raises events and completions in the order
    /// they happened.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A time step is a finite number of seconds, 0 or more.");
        }

        var delta = deltaTime * _timeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } current)
            {
                continue;
            }

            var currentDelta = delta * current.TimeScale;
            if (current.Delay > 0)
            {
                current.Delay -= currentDelta;
                if (current.Delay > 0)
                {
                    continue;
                }

                currentDelta = -current.Delay;
                current.Delay = 0;
            }

            current.TrackTime += currentDelta;
            QueueTimeEvents(current);
            var switched = false;
            while (current.Next is { } next && current.TrackTime >= next.Delay)
            {
                // The queued entry starts where its delay fell inside this step and plays the rest of it.
                var seconds = current.TimeScale > 0 ? (current.TrackTime - next.Delay) / current.TimeScale : 0;
                current.Next = null;
                next.Delay = 0;
                SetCurrent(i, next, interrupt: true);
                next.TrackTime = seconds * next.TimeScale;
                next.MixTime = seconds;
                QueueTimeEvents(next);
                current = next;
                switched = true;
            }

            if (current.MixingFrom is { } from)
            {
                if (!switched)
                {
                    current.MixTime += delta;
                    from.TrackTime += delta * from.TimeScale;
                }

                if (current.MixTime >= current.MixDuration)
                {
                    current.MixingFrom = null;
                    QueueEnd(from);
                }
            }
        }

        Drain();
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/> from every track. Returns whether any entry was applied (entries still
    /// waiting out a delay are not).
    /// </summary>
    public bool Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        _keyedNow.Clear();
        foreach (var entry in _tracks)
        {
            if (entry is null || entry.Delay > 0)
            {
                continue;
            }

            AddKeys(_keyedNow, entry.Animation.Properties);
            if (entry.MixingFrom is { } from)
            {
                AddKeys(_keyedNow, from.Animation.Properties);
            }
        }

        foreach (var key in _keyedLast)
        {
            ResetToSetup(skeleton, key);
        }

        foreach (var key in _keyedNow)
        {
            if (!_keyedLast.Contains(key))
            {
                ResetToSetup(skeleton, key);
            }
        }

        var applied = false;
        foreach (var entry in _tracks)
        {
            if (entry is null || entry.Delay > 0)
            {
                continue;
            }

            var mix = 1f;
            if (entry.MixingFrom is { } from)
            {
                mix = entry.MixDuration > 0 ? Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f) : 1f;
                from.Animation.Apply(skeleton, from.AnimationTime, false, from.Alpha * (1f - mix));
            }

            entry.Animation.Apply(skeleton, entry.AnimationTime, false, entry.Alpha * mix);
            applied = true;
        }

        (_keyedLast, _keyedNow) = (_keyedNow, _keyedLast);
        return applied;
    }

    // A loop over the array: HashSet.UnionWith would box an enumerator on every apply.
    private static void AddKeys(HashSet<PropertyKey> keys, PropertyKey[] properties)
    {
        foreach (var key in properties)
        {
            keys.Add(key);
        }
    }

    private static void ResetToSetup(Skeleton skeleton, PropertyKey key)
    {
        switch (key.Kind)
        {
            case PropertyKind.Rotate:
                skeleton.Bones[key.Index].Rotation = skeleton.Bones[key.Index].Data.Rotation;
                break;
            case PropertyKind.Translate:
                var bone = skeleton.Bones[key.Index];
                bone.X = bone.Data.X;
                bone.Y = bone.Data.Y;
                break;
            case PropertyKind.Scale:
                var scaled = skeleton.Bones[key.Index];
                scaled.ScaleX = scaled.Data.ScaleX;
                scaled.ScaleY = scaled.Data.ScaleY;
                break;
            case PropertyKind.Color:
                skeleton.Slots[key.Index].Color = skeleton.Slots[key.Index].Data.Color;
                break;
            case PropertyKind.Attachment:
                var slot = skeleton.Slots[key.Index];
                slot.SetAttachmentByName(slot.Data.AttachmentName);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(key), key.Kind, null);
        }
    }

    private TrackEntry Set(int trackIndex, Animation animation, bool loop, float? mix)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var current = Expand(trackIndex);
        var interrupt = true;
        if (current is not null)
        {
            current.Next = null;
            if (!current.WasUpdated)
            {
                // Replaced before it ever played: it is not mixed out, what it was mixing out is.
                _tracks[trackIndex] = current.MixingFrom;
                current.MixingFrom = null;
                QueueEnd(current);
                current = _tracks[trackIndex];
                interrupt = false;
            }
        }

        var entry = NewEntry(trackIndex, animation, loop, current, mix);
        SetCurrent(trackIndex, entry, interrupt);
        Drain();
        return entry;
    }

    private TrackEntry Add(int trackIndex, Animation animation, bool loop, float delay, float? mix)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (!float.IsFinite(delay))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay is a finite number of seconds.");
        }

        var last = Expand(trackIndex);
        while (last?.Next is { } next)
        {
            last = next;
        }

        var entry = NewEntry(trackIndex, animation, loop, last, mix);
        if (last is null)
        {
            SetCurrent(trackIndex, entry, interrupt: true);
            entry.Delay = MathF.Max(0, delay);
            Drain();
            return entry;
        }

        last.Next = entry;
        entry.Delay = delay > 0 ? delay : MathF.Max(0, delay + last.TrackComplete - entry.MixDuration);
        return entry;
    }

    private TrackEntry NewEntry(int trackIndex, Animation animation, bool loop, TrackEntry? last, float? mix) =>
        new(trackIndex, animation, loop) { MixDuration = mix ?? Data.GetMix(last?.Animation, animation) };

    private TrackEntry? Expand(int trackIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }

        return _tracks[trackIndex];
    }

    private void SetCurrent(int trackIndex, TrackEntry entry, bool interrupt)
    {
        var from = _tracks[trackIndex];
        _tracks[trackIndex] = entry;
        if (from is not null)
        {
            if (entry.MixDuration > 0)
            {
                if (interrupt)
                {
                    _queue.Enqueue((EventKind.Interrupt, from, null));
                }

                // One entry mixes out at a time: an older one still mixing out ends now.
                if (from.MixingFrom is { } older)
                {
                    from.MixingFrom = null;
                    QueueEnd(older);
                }

                entry.MixingFrom = from;
                entry.MixTime = 0;
            }
            else
            {
                QueueEnd(from);
            }
        }

        _queue.Enqueue((EventKind.Start, entry, null));
    }

    private void QueueEnd(TrackEntry entry)
    {
        if (entry.MixingFrom is { } from)
        {
            entry.MixingFrom = null;
            QueueEnd(from);
        }

        if (!entry.Ended)
        {
            entry.Ended = true;
            _queue.Enqueue((EventKind.End, entry, null));
        }
    }

    /// <summary>Queues the events and completions between the entry's last raised track time and its track time now.</summary>
    private void QueueTimeEvents(TrackEntry entry)
    {
        var last = entry.TrackLast;
        var now = entry.TrackTime;
        if (now < last)
        {
            // Moved back by hand: what lies ahead is raised again when it is reached.
            entry.TrackLast = now;
            return;
        }

        if (now == last)
        {
            return;
        }

        entry.TrackLast = now;
        var duration = entry.Animation.Duration;
        if (duration <= 0)
        {
            if (last < 0)
            {
                QueueEvents(entry, -1, 0);
                _queue.Enqueue((EventKind.Complete, entry, null));
            }

            return;
        }

        if (!entry.Loop)
        {
            QueueEvents(entry, last, MathF.Min(now, duration));
            if (last < duration && now >= duration)
            {
                _queue.Enqueue((EventKind.Complete, entry, null));
            }

            return;
        }

        var before = last < 0 ? 0 : (long)MathF.Floor(last / duration);
        var after = (long)MathF.Floor(now / duration);
        var first = Math.Max(before, after - MaxCyclesPerUpdate);
        for (var cycle = first; cycle <= after; cycle++)
        {
            var start = cycle * duration;
            var from = cycle == before && last >= 0 ? MathF.Max(0, last - start) : -1;
            var to = cycle == after ? now - start : duration;
            QueueEvents(entry, from, to);
            if (cycle < after)
            {
                _queue.Enqueue((EventKind.Complete, entry, null));
            }
        }
    }

    private void QueueEvents(TrackEntry entry, float after, float upTo)
    {
        var timelines = entry.Animation.EventTimelines;
        if (timelines.Length == 0 || upTo <= after)
        {
            return;
        }

        _events.Clear();
        foreach (var timeline in timelines)
        {
            timeline.Collect(after, upTo, _events);
        }

        if (timelines.Length > 1)
        {
            _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        }

        foreach (var e in _events)
        {
            _queue.Enqueue((EventKind.Event, entry, e));
        }

        _events.Clear();
    }

    private void Drain()
    {
        if (_draining)
        {
            return;
        }

        _draining = true;
        try
        {
            while (_queue.TryDequeue(out var item))
            {
                Raise(item.Kind, item.Entry, item.Event);
            }
        }
        finally
        {
            _draining = false;
        }
    }

    private void Raise(EventKind kind, TrackEntry entry, SkeletonEvent? e)
    {
        switch (kind)
        {
            case EventKind.Start:
                Guard(kind, entry, () => entry.RaiseStart());
                Guard(kind, entry, () => Start?.Invoke(entry));
                break;
            case EventKind.Interrupt:
                Guard(kind, entry, () => entry.RaiseInterrupt());
                Guard(kind, entry, () => Interrupt?.Invoke(entry));
                break;
            case EventKind.End:
                Guard(kind, entry, () => entry.RaiseEnd());
                Guard(kind, entry, () => End?.Invoke(entry));
                break;
            case EventKind.Complete:
                Guard(kind, entry, () => entry.RaiseComplete());
                Guard(kind, entry, () => Complete?.Invoke(entry));
                break;
            default:
                Guard(kind, entry, () => entry.RaiseEvent(e!));
                Guard(kind, entry, () => Event?.Invoke(entry, e!));
                break;
        }
    }

    private static void Guard(EventKind kind, TrackEntry entry, Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"[AnimationState] A {kind} handler of \"{entry.Animation.Name}\" failed: {ex.Message}");
        }
    }

    private Animation Find(string name) =>
        Data.SkeletonData.FindAnimation(name) ?? throw new ArgumentException($"The skeleton \"{Data.SkeletonData.Name}\" has no animation \"{name}\".", nameof(name));
}
