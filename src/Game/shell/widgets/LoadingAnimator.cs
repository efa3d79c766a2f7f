using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.UI;

/// <summary>
/// A bouncing loader picture over its shadow: the picture rises and falls while the shadow fades and narrows with
/// it, a short pause between, endlessly until stopped.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LoadingAnimator : Component
{
    private const float TopPause = 0.1f;

    /// <summary>The bouncing picture.</summary>
    public Transform? _mainImage;

    /// <summary>Its shadow.</summary>
    public Graphic? _shadowImage;

    /// <summary>The picture's local height at rest.</summary>
    public float _startPos = -54f;

    /// <summary>The picture's local height at the top of the bounce.</summary>
    public float _endPos = 37f;

    /// <summary>The shadow's horizontal scale at the top of the bounce.</summary>
    public float _endScaleX = 0.88f;

    /// <summary>The shadow's alpha at the top of the bounce.</summary>
    public float _endAlpha = 0.8f;

    /// <summary>Seconds of the way up, and of the way down.</summary>
    public float _duration = 2f;

    private Sequence? _animation;

    /// <summary>Whether the bounce runs.</summary>
    public bool IsPlaying => _animation is { IsActive: true };

    /// <summary>Starts the bounce, endlessly; a bounce that already runs ends first.</summary>
    public void Play()
    {
        Stop();
        if (!_mainImage.IsAlive() || !_shadowImage.IsAlive())
        {
            return;
        }

        var main = _mainImage;
        var shadow = _shadowImage.Transform;
        _animation = Tween.Sequence()
            .Append(main.TweenLocalPositionY(_endPos, _duration).SetEase(Ease.InOutSine))
            .Join(_shadowImage.TweenFade(_endAlpha, _duration))
            .Join(ScaleX(shadow, _endScaleX))
            .AppendInterval(TopPause)
            .Append(main.TweenLocalPositionY(_startPos, _duration).SetEase(Ease.InOutSine))
            .Join(_shadowImage.TweenFade(1f, _duration))
            .Join(ScaleX(shadow, 1f))
            .SetLoops(int.MaxValue, LoopType.Restart)
            .SetTarget(this);
    }

    /// <summary>Ends the bounce where its cycle ends.</summary>
    public void Stop()
    {
        _animation?.Kill(complete: true);
        _animation = null;
    }

    /// <summary>Stops and puts the picture at rest over a full, unscaled shadow.</summary>
    public void Prepare()
    {
        Stop();
        if (_mainImage.IsAlive())
        {
            _mainImage.LocalPosition = _mainImage.LocalPosition with { Y = _startPos };
        }

        if (_shadowImage.IsAlive())
        {
            _shadowImage.Color = _shadowImage.Color with { A = 1f };
            _shadowImage.Transform.LocalScale = Vector3.One;
        }
    }

    protected override void OnDestroy()
    {
        _animation?.Kill();
        _animation = null;
    }

    private Tweener<float> ScaleX(Transform t, float end) =>
        Tween.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, end, _duration).SetTarget(t);
}
