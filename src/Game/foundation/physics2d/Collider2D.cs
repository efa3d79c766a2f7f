using System.Numerics;
using Engine;

namespace Dravolt.Physics;

/// <summary>
/// A 2D shape in the plane of its object's x and y axes, placed by its transform (position, rotation about z and
/// scale). While enabled it takes part in the trigger checks of its host's <see cref="Physics2DWorld"/>: a contact
/// needs at least one trigger of the two, and colliders of one object never touch each other.
/// </summary>
public abstract class Collider2D : Component
{
    private Physics2DWorld? _world;

    /// <summary>Whether the shape is a trigger area.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The collider's number in its world, given when it is first enabled; 0 before.</summary>
    internal int ContactId { get; set; }

    /// <summary>The shape in world space now.</summary>
    internal abstract Shape2D WorldShape();

    protected override void OnEnable()
    {
        _world = Physics2DWorld.Current;
        _world.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }

    private protected Vector2 WorldPoint(Vector2 local)
    {
        var point = Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(point.X, point.Y);
    }
}

/// <summary>A rectangle of <see cref="Size"/> about <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D WorldShape()
    {
        var half = Size / 2f;
        return Shape2D.Polygon(
            WorldPoint(Offset + new Vector2(-half.X, -half.Y)),
            WorldPoint(Offset + new Vector2(half.X, -half.Y)),
            WorldPoint(Offset + new Vector2(half.X, half.Y)),
            WorldPoint(Offset + new Vector2(-half.X, half.Y)));
    }
}

/// <summary>A circle of <see cref="Radius"/> about <see cref="Collider2D.Offset"/>, scaled by the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape2D WorldShape()
    {
        var scale = Transform.LossyScale;
        return Shape2D.Circle(WorldPoint(Offset), Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}

/// <summary>Told of the trigger contacts of the colliders on its object, with the other collider.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerStay2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other);
}
