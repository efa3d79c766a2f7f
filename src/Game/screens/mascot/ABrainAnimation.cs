using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// A looping scene of the brain mascot under an end-of-question window: <see cref="PrepareAnimation"/> puts the
/// parts in their rest pose, <see cref="StartAnimation"/> builds the pass and repeats it without end, and
/// <see cref="StopAnimation"/> ends it as the window goes.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public abstract class ABrainAnimation : Component
{
    /// <summary>Where the mascot templates are registered, each under its class name.</summary>
    public const string TemplateFolder = "Mascot/";

    /// <summary>The running sequence; none before the start and after the stop.</summary>
    protected Sequence? _animation;

    /// <summary>The running sequence, if any.</summary>
    public Sequence? Animation => _animation;

    /// <summary>Whether the loop is running.</summary>
    public bool IsPlaying => _animation is { IsActive: true };

    /// <summary>The seconds of one pass of the loop; 0 before the start.</summary>
    public float PassLength => _animation?.Duration(includeLoops: false) ?? 0f;

    public virtual void StartAnimation()
    {
    }

    /// <summary>Ends the loop, completing its pass.</summary>
    public virtual void StopAnimation()
    {
        if (_animation is not null)
        {
            _animation.Kill(complete: true);
            _animation = null;
        }
    }

    public virtual void PrepareAnimation()
    {
    }

    /// <summary>Keeps <paramref name="pass"/>, padded with a wait to <paramref name="length"/> seconds, as the loop that repeats <paramref name="loops"/> times (-1: without end).</summary>
    protected Sequence Loop(Sequence pass, float length, int loops = -1)
    {
        ArgumentNullException.ThrowIfNull(pass);
        _animation?.Kill();
        var rest = length - pass.Duration(includeLoops: false);
        if (rest > 0.0001f)
        {
            pass.AppendInterval(rest);
        }

        _animation = pass.SetLoops(loops, LoopType.Restart).SetTarget(this);
        return _animation;
    }

    protected static Tweener<float> MoveY(Transform part, float y, float duration) => ((RectTransform)part).TweenAnchoredPositionY(y, duration);

    protected static Tweener<float> MoveX(Transform part, float x, float duration) => ((RectTransform)part).TweenAnchoredPositionX(x, duration);

    protected static Tweener<Vector3> MoveLocal(Transform part, Vector3 to, float duration) => part.TweenLocalPosition(to, duration);

    /// <summary>Turns the part the short way to <paramref name="z"/> degrees about the screen axis.</summary>
    protected static Tweener<Vector3> RotateTo(Transform part, float z, float duration) =>
        Tween.Rotate(() => part.LocalEulerAngles, e => part.LocalEulerAngles = e, part.LocalEulerAngles with { Z = z }, duration).SetTarget(part);

    /// <summary>Adds <paramref name="z"/> degrees to the part's turn about the screen axis.</summary>
    protected static Tweener<Vector3> RotateBy(Transform part, float z, float duration) =>
        Tween.Rotate(() => part.LocalEulerAngles, e => part.LocalEulerAngles = e, new Vector3(0, 0, z), duration, RotateMode.LocalAxisAdd).SetTarget(part);

    protected static Tweener<Vector3> ScaleTo(Transform part, Vector3 scale, float duration) => part.TweenLocalScale(scale, duration);

    protected static Tweener<float> ScaleX(Transform part, float x, float duration) =>
        Tween.To(() => part.LocalScale.X, v => part.LocalScale = part.LocalScale with { X = v }, x, duration).SetTarget(part);

    protected static Tweener<float> ScaleY(Transform part, float y, float duration) =>
        Tween.To(() => part.LocalScale.Y, v => part.LocalScale = part.LocalScale with { Y = v }, y, duration).SetTarget(part);

    protected static void SetRotation(Transform? part, float z)
    {
        if (part is not null)
        {
            part.LocalEulerAngles = part.LocalEulerAngles with { Z = z };
        }
    }

    protected static void SetY(Transform? part, float y)
    {
        if (part is RectTransform rect)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        }
    }

    protected static void SetActive(GameObject[] objects, bool active)
    {
        foreach (var o in objects)
        {
            o.SetActive(active);
        }
    }
}
