using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Client.Views;

/// <summary>A shine that turns endlessly: by default one clockwise turn every 20 seconds.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ShineRotator : Component
{
    public Transform? _transform;

    public float _duration = 20f;

    public Vector3 _angle = new(0, 0, -360);

    /// <summary>Whether the shine starts turning by itself.</summary>
    public bool _playOnStart;

    private Tween? _tween;

    public bool IsPlaying => _tween is { IsActive: true };

    /// <summary>Turns to <see cref="_angle"/> over <see cref="_duration"/>, again and again from the start.</summary>
    public void Play()
    {
        var target = _transform ??= Transform;
        Stop();
        _tween = Tween.Rotate(() => target.EulerAngles, v => target.EulerAngles = v, target.EulerAngles + _angle, _duration, RotateMode.FastBeyond360)
            .SetTarget(target).SetEase(Ease.Linear).SetLoops(int.MaxValue, LoopType.Restart);
    }

    /// <summary>Stops the turn where it stands.</summary>
    public void Stop()
    {
        (_transform ?? Transform).KillTweens();
        _tween = null;
    }

    protected override void Awake() => _transform ??= Transform;

    protected override void Start()
    {
        if (_playOnStart)
        {
            Play();
        }
    }
}
