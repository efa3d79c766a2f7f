using Engine;
using Engine.Logging;

namespace Dravolt.Physics;

/// <summary>
/// The 2D trigger checks of one host, run at a fixed rate from the frame's update stage: scaled time is gathered
/// and one step runs for each <see cref="FixedDeltaTime"/> of it (none while time stands still). Each step tests
/// every pair of enabled colliders on different objects of which at least one is a trigger, and tells the handlers
/// on both objects: enter on the first step of an overlap, stay on each later step while it lasts, exit on the
/// first step without it, also when one of the two was disabled or destroyed (exits are told before the
/// step's enters and stays). Main thread only.
/// </summary>
public sealed class Physics2DWorld : IFrameSystem
{
    /// <summary>Seconds of scaled time per step unless set otherwise.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    // Accumulated times are compared with this slack, so that steps of 1/60 s add up to whole steps.
    private const double Epsilon = 1e-6;

    private readonly List<Collider2D> _colliders = [];
    private readonly List<(Collider2D A, Collider2D B, Contact Kind)> _events = [];

    // Reused by every step, so that a step allocates nothing once they have grown.
    private readonly List<Collider2D> _stepColliders = [];
    private readonly List<Shape2D> _shapes = [];
    private List<(Collider2D A, Collider2D B, Contact Kind)>? _spareEvents = [];
    private List<(Collider2D A, Collider2D B)> _contacts = [];
    private List<(Collider2D A, Collider2D B)> _overlaps = [];
    private HashSet<(Collider2D, Collider2D)> _contactSet = [];
    private HashSet<(Collider2D, Collider2D)> _overlapSet = [];
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private double _accumulated;
    private int _lastId;

    private Physics2DWorld()
    {
    }

    private enum Contact
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>The world of the current host (see <see cref="For"/>).</summary>
    public static Physics2DWorld Current => For(GameHost.RequireCurrent());

    public FrameStage Stage => FrameStage.Update;

    /// <summary>Seconds of scaled time per step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A fixed step is a positive number of seconds.");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>Steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>The host's world, installed by <see cref="Install"/>.</summary>
    public static Physics2DWorld For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.TryGet<Physics2DWorld>(out var world)
            ? world
            : throw new InvalidOperationException(
                "No Physics2DWorld is installed on this host: call Physics2DWorld.Install(host) first (the composition root does it at start-up)");
    }

    /// <summary>Makes the host's world and adds it to the host's systems (once; later calls return the same world).</summary>
    public static Physics2DWorld Install(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.TryGet<Physics2DWorld>(out var world))
        {
            return world;
        }

        world = new Physics2DWorld();
        host.Services.Add(world);
        host.AddSystem(world);
        return world;
    }

    public void Run(FrameContext frame)
    {
        _accumulated += frame.Time.DeltaTime;
        while (_accumulated + Epsilon >= _fixedDeltaTime)
        {
            _accumulated = Math.Max(0, _accumulated - _fixedDeltaTime);
            Step();
        }
    }

    /// <summary>Runs one step now.</summary>
    public void Step()
    {
        StepCount++;
        var colliders = _stepColliders;
        var shapes = _shapes;
        colliders.Clear();
        colliders.AddRange(_colliders);
        shapes.Clear();
        foreach (var collider in colliders)
        {
            shapes.Add(collider.WorldShape());
        }

        _overlapSet.Clear();
        _overlaps.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var (a, b) = (colliders[i], colliders[j]);
                if ((a.IsTrigger || b.IsTrigger) && !ReferenceEquals(a.GameObject, b.GameObject) && Shape2D.Overlap(shapes[i], shapes[j]))
                {
                    // A pair is keyed by the colliders' ids, so it stays the same pair whatever the list order.
                    var pair = a.ContactId < b.ContactId ? (a, b) : (b, a);
                    _overlapSet.Add(pair);
                    _overlaps.Add(pair);
                }
            }
        }

        foreach (var (a, b) in _contacts)
        {
            if (!_overlapSet.Contains((a, b)))
            {
                _events.Add((a, b, Contact.Exit));
            }
        }

        foreach (var (a, b) in _overlaps)
        {
            _events.Add((a, b, _contactSet.Contains((a, b)) ? Contact.Stay : Contact.Enter));
        }

        (_contacts, _overlaps) = (_overlaps, _contacts);
        (_contactSet, _overlapSet) = (_overlapSet, _contactSet);
        colliders.Clear();

        // The handlers may add colliders or run a step of their own: they are told from a list of their own (a
        // step run from a handler takes a new one).
        var events = _spareEvents ?? [];
        _spareEvents = null;
        events.AddRange(_events);
        _events.Clear();
        try
        {
            foreach (var (a, b, kind) in events)
            {
                Tell(a, b, kind);
                Tell(b, a, kind);
            }
        }
        finally
        {
            events.Clear();
            _spareEvents = events;
        }
    }

    internal void Add(Collider2D collider)
    {
        if (collider.ContactId == 0)
        {
            collider.ContactId = ++_lastId;
        }

        _colliders.Add(collider);
    }

    internal void Remove(Collider2D collider) => _colliders.Remove(collider);

    private static void Tell(Collider2D self, Collider2D other, Contact kind)
    {
        if (!self.GameObject.IsAlive() || !self.GameObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (var handler in self.GetComponents<ITriggerHandler2D>())
        {
            try
            {
                switch (kind)
                {
                    case Contact.Enter:
                        handler.OnTriggerEnter2D(other);
                        break;
                    case Contact.Stay:
                        handler.OnTriggerStay2D(other);
                        break;
                    default:
                        handler.OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Physics2DWorld] a trigger handler on {self.Name} failed: {e.Message}");
            }
        }
    }
}
