using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Dravolt.Tools;

/// <summary>
/// Turns its object without end: each time the component is enabled the last rotation is killed and a new one
/// starts that adds <see cref="_rotationVector"/> (degrees, about the object's local axes) every
/// <see cref="_time"/> seconds, linearly, each loop going on from where the last ended. Disabling leaves the
/// rotation running; destroying the object kills it.
/// </summary>
public sealed class TweenInfiniteRotate : Component
{
    /// <summary>The rotation added per loop, in degrees.</summary>
    public Vector3 _rotationVector = new(0f, 0f, -15f);

    /// <summary>Seconds per loop.</summary>
    public float _time = 1f;

    private Tween? _rotateTween;

    /// <summary>The running rotation, or null.</summary>
    public Tween? RotateTween => _rotateTween;

    protected override void OnEnable()
    {
        _rotateTween?.Kill();
        var transform = Transform;
        _rotateTween = Tween.Rotate(
                () => Vector3.Zero,
                delta => transform.LocalRotation *= Transform.FromEulerAngles(delta),
                _rotationVector,
                _time,
                RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .SetTarget(transform);
    }

    protected override void OnDestroy()
    {
        _rotateTween?.Kill();
        _rotateTween = null;
    }
}
