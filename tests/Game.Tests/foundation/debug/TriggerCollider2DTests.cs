/*
 * Checks which pairs of 2D shapes count as overlapping and when their contact raises enter, stay
 * and exit. Make builds an object with a collider and a TriggerCollider2D whose events append to
 * the shared _events list. A test then moves, disables or destroys an object, runs frames on the
 * headless host and compares the lines written, so a change shows up only once a frame has run
 * after it. Where the other party of a contact matters, Make also adds a ContactRecorder, which
 * writes both names to a list the test passes in.
 */
using System.Numerics;
using Dravolt.Physics;
using Dravolt.Tools;
using Engine;
using Engine.Testing;

namespace Game.Tests.Foundation.Debug;

/// <summary>The 2D trigger checks on fixed steps and their relay to a trigger component's events.</summary>
public sealed class TriggerCollider2DTests : IDisposable
{
    /// <summary>
    /// The fixed step equals the physics world's default, and the tests count on RunFrame without a
    /// length giving one physics step, so two such frames mean two stays.
    /// </summary>
    private readonly HeadlessHost _host = new() { FixedStep = Physics2DWorld.DefaultFixedDeltaTime };
    private readonly List<string> _events = [];

    /// <summary>A pair of shapes, a place for the second where they just overlap and one where they just miss.</summary>
    public sealed record Case(string Name, Shape A, Shape B, Vector2 Hit, Vector2 Miss)
    {
        public override string ToString() => Name;
    }

    /// <summary>A collider to put on an object: a box of a size or a circle of a radius, turned by some degrees and scaled.</summary>
    public sealed record Shape(Vector2? Box = null, float Circle = 0f, float Degrees = 0f, float Scale = 1f);

    /// <summary>
    /// Hit and Miss lie just either side of touching. For box-box the half widths add up to 0.5 + 1
    /// = 1.5, between 1.49 and 1.51. For the circles 0.7 on both axes is a distance of 0.99 and
    /// 0.72 is 1.02, around the summed radii of 1. The turned boxes touch along the diagonal where
    /// x + y = 1.414, so 0.8 + 0.8 misses although their axis-aligned bounds still overlap. The
    /// scaled circle has radius 0.5 * 2 = 1.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("box-box", new Shape(Box: Vector2.One), new Shape(Box: new Vector2(2, 1)), new Vector2(1.49f, 0.9f), new Vector2(1.51f, 0f)),
        new Case("circle-circle", new Shape(Circle: 0.5f), new Shape(Circle: 0.5f), new Vector2(0.7f, 0.7f), new Vector2(0.72f, 0.72f)),
        new Case("box-circle beside an edge", new Shape(Box: Vector2.One), new Shape(Circle: 0.5f), new Vector2(0f, 0.99f), new Vector2(0f, 1.01f)),
        new Case("box-circle off a corner", new Shape(Box: Vector2.One), new Shape(Circle: 0.5f), new Vector2(0.83f, 0.83f), new Vector2(0.86f, 0.86f)),
        new Case("turned boxes corner to corner", new Shape(Box: Vector2.One, Degrees: 45), new Shape(Box: Vector2.One, Degrees: 45), new Vector2(0.6f, 0.6f), new Vector2(0.8f, 0.8f)),
        new Case("scaled circle and box", new Shape(Circle: 0.5f, Scale: 2f), new Shape(Box: Vector2.One), new Vector2(1.49f, 0f), new Vector2(1.51f, 0f)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_trigger_tells_both_objects_enter_on_the_first_step_stay_on_each_later_one_and_exit_when_apart(Case c)
    {
        Make("A", c.A, isTrigger: true, Vector2.Zero);
        // B starts far away so that the first frame creates no contact, whatever the case's
        // shapes.
        var b = Make("B", c.B, isTrigger: false, new Vector2(10, 10));
        _host.RunFrame();

        // The near miss comes before the hit, because afterwards it would produce an exit and
        // could not prove that no enter was raised.
        b.Transform.LocalPosition = new Vector3(c.Miss, 0);
        _host.RunFrame();
        Assert.Empty(_events);

        b.Transform.LocalPosition = new Vector3(c.Hit, 0);
        _host.RunFrame();
        Assert.Equal(["A enter", "B enter"], _events);
        _host.RunFrames(2);
        b.Transform.LocalPosition = new Vector3(c.Miss, 0);
        _host.RunFrame();

        Assert.Equal(["A enter", "B enter", "A stay", "B stay", "A stay", "B stay", "A exit", "B exit"], _events);
    }

    [Fact]
    public void Stays_come_once_per_fixed_step_whatever_the_frame_and_none_while_time_stands_still()
    {
        // Both colliders are triggers here, yet A still gets one stay per step and not two.
        Make("A", new Shape(Box: Vector2.One), isTrigger: true, Vector2.Zero);
        Make("B", new Shape(Circle: 0.5f), isTrigger: true, new Vector2(0.5f, 0));
        _host.RunFrame();
        _events.Clear();

        // Five stays for a frame of 0.1 seconds mean five fixed steps of 0.02 seconds inside that
        // one frame. The enters of the first frame were cleared beforehand.
        _host.RunFrame(0.1);
        var afterLongFrame = _events.Count(e => e == "A stay");
        // With a time scale of zero no fixed step falls due, so ten more frames must leave the
        // count at 5.
        _host.Host.Time.TimeScale = 0f;
        _host.RunFrames(10);

        Assert.Equal(5, afterLongFrame);
        Assert.Equal(5, _events.Count(e => e == "A stay"));
    }

    [Fact]
    public void Two_solid_colliders_never_touch_and_a_collider_switched_off_or_destroyed_in_contact_ends_it_with_an_exit()
    {
        var contacts = new List<string>();
        // All three shapes share the same centre, but A and B are both solid, so the expected
        // contacts hold no line pairing A with B. C is the one trigger and meets both.
        Make("A", new Shape(Box: Vector2.One), isTrigger: false, Vector2.Zero, contacts);
        var b = Make("B", new Shape(Box: Vector2.One), isTrigger: false, Vector2.Zero, contacts);
        var c = Make("C", new Shape(Circle: 1f), isTrigger: true, Vector2.Zero, contacts);
        _host.RunFrame();
        Assert.Equal(["A enter C", "C enter A", "B enter C", "C enter B"], contacts);

        contacts.Clear();
        // Disabling C ends both of its contacts, with an exit told to each side. The second frame
        // shows that the exits are not repeated.
        c.GetComponent<Collider2D>()!.Enabled = false;
        _host.RunFrames(2);
        Assert.Equal(["A exit C", "C exit A", "B exit C", "C exit B"], contacts);

        c.GetComponent<Collider2D>()!.Enabled = true;
        _host.RunFrame();
        contacts.Clear();
        EngineObject.Destroy(b); // at the end of the next frame, after its step
        _host.RunFrames(2);
        // The first frame still steps with B alive, which gives stays for both pairs. B is then
        // destroyed, and C is told of the exit while B itself writes none. The second frame has
        // just the pair of A and C left.
        Assert.Equal(["A stay C", "C stay A", "B stay C", "C stay B", "C exit B", "A stay C", "C stay A"], contacts);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the object together from its shape. The relay lines go to _events for every object,
    /// while a ContactRecorder is added only when a contacts list is given. Passing one list to
    /// several objects keeps their lines in the order in which they were raised.
    /// </summary>
    private GameObject Make(string name, Shape shape, bool isTrigger, Vector2 position, List<string>? contacts = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, shape.Degrees);
        go.Transform.LocalScale = new Vector3(shape.Scale, shape.Scale, 1);
        // A box size takes precedence; the circle radius is read only when Box is null.
        Collider2D collider = shape.Box is { } size
            ? go.AddComponent<BoxCollider2D>().With(box => box.Size = size)
            : go.AddComponent<CircleCollider2D>().With(circle => circle.Radius = shape.Circle);
        collider.IsTrigger = isTrigger;
        var relay = go.AddComponent<TriggerCollider2D>();
        relay._onTriggerEnter.AddListener(() => _events.Add($"{name} enter"));
        relay._onTriggerStay.AddListener(() => _events.Add($"{name} stay"));
        relay._onTriggerExit.AddListener(() => _events.Add($"{name} exit"));
        if (contacts is not null)
        {
            go.AddComponent<ContactRecorder>().Contacts = contacts;
        }

        return go;
    }
}

/// <summary>Writes down each contact of its object with the other object's name.</summary>
internal sealed class ContactRecorder : Component, ITriggerHandler2D
{
    /// <summary>
    /// Make replaces this list with the one shared by the test's objects.
    /// </summary>
    public List<string> Contacts { get; set; } = [];

    public void OnTriggerEnter2D(Collider2D other) => Contacts.Add($"{Name} enter {other.Name}");

    public void OnTriggerStay2D(Collider2D other) => Contacts.Add($"{Name} stay {other.Name}");

    public void OnTriggerExit2D(Collider2D other) => Contacts.Add($"{Name} exit {other.Name}");
}

internal static class ColliderSetup
{
    /// <summary>
    /// Returns the same collider after configuring it, so that adding and sizing fit in one
    /// expression and configure sees the concrete type with its Size or Radius.
    /// </summary>
    public static T With<T>(this T collider, Action<T> configure)
        where T : Collider2D
    {
        configure(collider);
        return collider;
    }
}
