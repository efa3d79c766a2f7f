using System.Numerics;
using Engine.Rendering;
using Engine.Tweens;

namespace Engine.UI;

/// <summary>A snapshot of one live particle, as it draws now.</summary>
public readonly record struct ParticleInfo(Vector2 Position, Vector2 Velocity, float Age, float Lifetime, float Size, float Rotation, Color Color);

/// <summary>
/// A small particle system drawn as one UI mesh: bursts and a rate over time during each cycle of
/// <see cref="Duration"/> (repeating with <see cref="Looping"/>), particles with a random lifetime, speed along a
/// cone, size, colour and spin, pulled by <see cref="Gravity"/>, sized by <see cref="SizeOverLifetime"/> and tinted
/// by <see cref="ColorOverLifetime"/>. Each particle is a quad of the <see cref="Sprite"/> (or a white square, or a
/// soft disc with <see cref="Round"/>), tinted by its colour and then by <see cref="Graphic.Color"/> and canvas groups.
/// </summary>
/// <remarks>
/// Particles live in the emitter's local rect space (relative to its pivot, y up, canvas units): moving, scaling or
/// rotating the emitter moves its particles with it. The animation stage advances the emitter by the scaled frame
/// time (or the unscaled one with <see cref="UseUnscaledTime"/>); the mesh is rebuilt only on frames with live
/// particles, and once more when the last one dies. Particles are kept in a pool of <see cref="MaxParticles"/>, so a
/// running emitter allocates nothing per frame. Random values come from <see cref="Random"/> (the current
/// <see cref="RandomSource"/> unless set), so a seeded source gives the same particles every run. The emitter is not
/// a raycast target by default.
/// </remarks>
public sealed class ParticleEmitter : Graphic, IAnimatedComponent
{
    private const float RateSlack = 1e-4f;

    [Cloned]
    private readonly List<ParticleBurst> _bursts = [];
    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 200;
    private float _duration = 1f;
    private float _time;
    private float _rateAccumulator;
    private bool _emitting;
    private bool _wasAlive;
    private bool _meshHasParticles;
    private Sprite? _sprite;
    private Action<Sprite>? _onSpriteMoved;
    [Cloned]
    private IRandomSource? _random;

    private ParticleEmitter()
    {
        RaycastTarget = false;
    }

    /// <summary>Raised once when the emitter stops being alive: it no longer emits and its last particle died (or was cleared).</summary>
    public event Action? OnFinished;

    /// <summary>Seconds of one emission cycle; bursts are timed within it.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The duration is a positive number of seconds.");
    }

    /// <summary>Whether emission starts a new cycle at the end of each one, until <see cref="Stop"/>.</summary>
    public bool Looping { get; set; }

    /// <summary>Whether enabling the emitter calls <see cref="Play"/>.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange Lifetime { get; set; } = 1f;

    /// <summary>Canvas units per second at birth, along the cone.</summary>
    public FloatRange StartSpeed { get; set; } = 100f;

    /// <summary>The cone's middle direction in degrees: 0 right, 90 up.</summary>
    public float Angle { get; set; } = 90f;

    /// <summary>The cone's full width in degrees, centred on <see cref="Angle"/>; 360 sends particles every way.</summary>
    public float Spread { get; set; }

    /// <summary>Acceleration in canvas units per second squared (y up: falling is negative y).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>The width of a particle at birth in canvas units; the height follows the sprite's aspect.</summary>
    public FloatRange StartSize { get; set; } = 20f;

    /// <summary>Multiplies the start size over the particle's life (time 0..1); null keeps it. For start→end sizes use <see cref="EaseCurve.Linear"/>.</summary>
    public EaseCurve? SizeOverLifetime { get; set; }

    /// <summary>The colour of new particles, unless <see cref="StartColors"/> has entries.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When not empty, each new particle takes one of these colours at random (confetti).</summary>
    public IReadOnlyList<Color> StartColors { get; set; } = [];

    /// <summary>Multiplies the particle's colour from start to end of its life.</summary>
    public ColorRamp ColorOverLifetime { get; set; } = ColorRamp.White;

    /// <summary>Rotation at birth in degrees (counter-clockwise).</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Spin in degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;

    public ParticleShape Shape { get; set; }

    /// <summary>The radius of the <see cref="ParticleShape.Circle"/> shape.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>The picture of each particle; null draws white squares, or discs with <see cref="Round"/>.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!Sprite.Exchange(ref _sprite, value, _onSpriteMoved ??= OnSpriteMoved))
            {
                return;
            }

            SetVerticesDirty();
        }
    }

    /// <summary>Without a sprite, draws soft-edged discs instead of squares.</summary>
    public bool Round { get; set; }

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxParticles = value;
            if (_particles.Length != 0 && _particles.Length != value)
            {
                _count = Math.Min(_count, value);
                Array.Resize(ref _particles, value);
                RefreshMesh();
            }
        }
    }

    /// <summary>Advances by real time, so the emitter runs while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The random source for new particles; the current <see cref="RandomSource"/> while unset. A clone shares it.</summary>
    [NotCloned]
    public IRandomSource Random
    {
        get => _random ?? RandomSource.Current;
        set => _random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether the emitter is in a cycle, emitting by its rate and bursts.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting or with live particles.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    public override Texture2D? MainTexture => _sprite?.Texture ?? (Round ? ParticleTextures.Circle : null);

    /// <summary>Adds a burst of <paramref name="count"/> particles <paramref name="time"/> seconds into each cycle (before <see cref="Duration"/>).</summary>
    public ParticleEmitter AddBurst(float time, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var index = _bursts.FindIndex(b => b.Time > time);
        _bursts.Insert(index < 0 ? _bursts.Count : index, new ParticleBurst(time, count));
        return this;
    }

    public void ClearBursts() => _bursts.Clear();

    /// <summary>Starts a cycle of emission from its start; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting)
        {
            return;
        }

        _emitting = true;
        _wasAlive = true;
        _time = 0;
        _rateAccumulator = 0;
    }

    /// <summary>Stops emitting; the live particles play out, or vanish now with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Clear();
        }

        CheckFinished();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        _count = 0;
        RefreshMesh();
    }

    /// <summary>Emits <paramref name="count"/> particles now (as many as the pool has room for), emitting or not.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Spawn(count);
        if (_count > 0)
        {
            _wasAlive = true;
        }

        RefreshMesh();
    }

    /// <summary>The live particle at <paramref name="index"/> (0 to <see cref="ParticleCount"/> - 1), with its size and colour as it draws now.</summary>
    public ParticleInfo GetParticle(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        ref var p = ref _particles[index];
        var t = p.Age / p.Lifetime;
        return new ParticleInfo(p.Position, p.Velocity, p.Age, p.Lifetime, SizeAt(p, t), p.Rotation, ColorAt(p, t));
    }

    /// <summary>Advances the particles and the emission by <paramref name="deltaTime"/> seconds (the animation stage calls this each frame).</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0) || !float.IsFinite(deltaTime))
        {
            return;
        }

        var gravity = Gravity;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            p.Rotation += p.RotationSpeed * deltaTime;
            i++;
        }

        if (_emitting)
        {
            EmitOverTime(deltaTime);
        }

        RefreshMesh();
        CheckFinished();
    }

    void IAnimatedComponent.Advance(float deltaTime, float unscaledDeltaTime) =>
        Simulate(UseUnscaledTime ? unscaledDeltaTime : deltaTime);

    protected override void OnEnable()
    {
        base.OnEnable();
        UiAnimationSystem.For(Host).Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiAnimationSystem.For(Host).Remove(this);
    }

    protected override void OnDestroy()
    {
        if (_sprite is not null)
        {
            _sprite.Moved -= _onSpriteMoved;
            _sprite.Release();
        }

        _sprite = null;
    }

    private void OnSpriteMoved(Sprite sprite) => SetVerticesDirty();

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var uv = _sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var native = _sprite?.NativeSize ?? Vector2.One;
        var aspect = native.X > 0 ? native.Y / native.X : 1f;
        var uv0 = uv.Position;
        var uv1 = uv.Position + uv.Size;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var size = SizeAt(p, t);
            var color = ColorAt(p, t);
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            var right = new Vector2(cos, sin) * (size / 2f);
            var up = new Vector2(-sin, cos) * (size * aspect / 2f);
            var a = mesh.AddVertex(p.Position - right - up, uv0, color);
            mesh.AddVertex(p.Position - right + up, new Vector2(uv0.X, uv1.Y), color);
            mesh.AddVertex(p.Position + right + up, uv1, color);
            mesh.AddVertex(p.Position + right - up, new Vector2(uv1.X, uv0.Y), color);
            mesh.AddQuad(a, a + 1, a + 2, a + 3);
        }
    }

    private void EmitOverTime(float deltaTime)
    {
        var remaining = deltaTime;
        while (remaining > 0 && _emitting)
        {
            var from = _time;
            var left = _duration - from;
            var reachesEnd = remaining >= left;
            var to = reachesEnd ? _duration : from + remaining;
            remaining = reachesEnd ? remaining - left : 0;

            // Bursts in [from, to): a burst at 0 goes off on the first step of each cycle.
            for (var b = 0; b < _bursts.Count; b++)
            {
                var burst = _bursts[b];
                if (burst.Time >= from && burst.Time < to)
                {
                    Spawn(burst.Count);
                }
            }

            // A little slack, so that 60 frames of a rounded 1/60 s emit a whole second's worth.
            _rateAccumulator += RateOverTime * (to - from);
            if (_rateAccumulator + RateSlack >= 1f)
            {
                var n = (int)(_rateAccumulator + RateSlack);
                _rateAccumulator -= n;
                Spawn(n);
            }

            _time = to;
            if (reachesEnd)
            {
                if (Looping)
                {
                    _time = 0;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    private void Spawn(int count)
    {
        if (_particles.Length != _maxParticles)
        {
            Array.Resize(ref _particles, _maxParticles);
        }

        var random = Random;
        for (var k = 0; k < count && _count < _maxParticles; k++)
        {
            ref var p = ref _particles[_count++];
            p.Position = SpawnPosition(random);
            var direction = (Spread == 0 ? Angle : Angle + random.Range(-Spread / 2f, Spread / 2f)) * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(direction);
            p.Velocity = new Vector2(cos, sin) * StartSpeed.Pick(random);
            p.Age = 0;
            p.Lifetime = MathF.Max(Lifetime.Pick(random), 1e-4f);
            p.Size = StartSize.Pick(random);
            p.Rotation = StartRotation.Pick(random);
            p.RotationSpeed = RotationSpeed.Pick(random);
            var colors = StartColors;
            p.Color = colors.Count == 0 ? StartColor : colors.Count == 1 ? colors[0] : colors[random.Range(0, colors.Count)];
        }
    }

    private Vector2 SpawnPosition(IRandomSource random)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
                var angle = random.Range(0f, MathF.Tau);
                var radius = ShapeRadius * MathF.Sqrt(random.Value);
                var (sin, cos) = MathF.SinCos(angle);
                return new Vector2(cos, sin) * radius;
            case ParticleShape.Rect:
                var rect = RectTransform.Rect;
                return new Vector2(random.Range(rect.XMin, rect.XMax), random.Range(rect.YMin, rect.YMax));
            default:
                return Vector2.Zero;
        }
    }

    private float SizeAt(in Particle p, float t) => p.Size * (SizeOverLifetime?.Evaluate(t) ?? 1f);

    private Color ColorAt(in Particle p, float t) => p.Color * ColorOverLifetime.Evaluate(t);

    /// <summary>Asks for a new mesh while there are particles to draw, and once more to clear the last of them.</summary>
    private void RefreshMesh()
    {
        if (_count > 0 || _meshHasParticles)
        {
            _meshHasParticles = _count > 0;
            SetVerticesDirty();
        }
    }

    private void CheckFinished()
    {
        if (IsAlive)
        {
            return;
        }

        if (_wasAlive)
        {
            _wasAlive = false;
            OnFinished?.Invoke();
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float RotationSpeed;
        public Color Color;
    }
}
