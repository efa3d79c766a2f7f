using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens of a transform's values; each is targeted at the transform, so it dies with the transform's object.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalPositionX(this Transform t, float end, float duration) =>
        Tween.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalPositionY(this Transform t, float end, float duration) =>
        Tween.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalScale(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalScale(this Transform t, float end, float duration) =>
        t.TweenLocalScale(new Vector3(end), duration);

    /// <summary>Turns the local Euler angles (degrees) to <paramref name="end"/>, the short way unless told otherwise.</summary>
    public static Tweener<Vector3> TweenLocalRotation(this Transform t, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.Rotate(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, end, duration, mode).SetTarget(t);

    /// <summary>Kills every tween targeted at the transform, optionally jumping them to their end first.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => TweenManager.Default.Kill(t, complete);
}
