using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Scripts.UI;

/// <summary>
/// The gift box opening: the lid lifts while the closed box's shadow slides and fades, the lid turns aside, rises
/// further and settles while the open box's shadow fades in.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class GiftOpeningAnimator : Component
{
    private const float LiftDuration = 0.3f;
    private const float ShadowFadeDuration = 0.2f;
    private const float TurnDuration = 0.6f;
    private const float MoveDuration = 0.3f;
    private const float EndShadowDelay = 0.2f;
    private const float EndShadowFadeDuration = 0.1f;

    /// <summary>The lid.</summary>
    public Transform? _boxCover;

    /// <summary>The shadow of the closed box.</summary>
    public CanvasGroup? _shadowStart;

    /// <summary>The shadow of the open box.</summary>
    public CanvasGroup? _shadowEnd;

    /// <summary>The lid's first lift.</summary>
    public Vector3 _pos1;

    /// <summary>Where the closed box's shadow slides to.</summary>
    public Vector3 _shadowPos;

    public Vector3 _pos2;

    /// <summary>Where the lid comes to rest.</summary>
    public Vector3 _pos3;

    /// <summary>The lid's turn, local Euler angles in degrees.</summary>
    public Vector3 _rotate1;

    private Sequence? _sequence;
    private Tween? _turn;

    /// <summary>The opening; it starts by itself on the next frame unless nested in another sequence.</summary>
    public Sequence Play()
    {
        KillRunning();
        var sequence = Tween.Sequence().SetTarget(this);
        _sequence = sequence;
        if (!_boxCover.IsAlive() || !_shadowStart.IsAlive() || !_shadowEnd.IsAlive())
        {
            return sequence;
        }

        var cover = _boxCover;
        var lastMoveStart = LiftDuration + MoveDuration;
        return sequence
            .Append(cover.TweenLocalPosition(_pos1, LiftDuration))
            .Join(_shadowStart.Transform.TweenLocalPosition(_shadowPos, LiftDuration))
            .Join(_shadowStart.TweenFade(0f, ShadowFadeDuration))
            .AppendCallback(() => _turn = cover.TweenLocalRotation(_rotate1, TurnDuration))
            .Append(cover.TweenLocalPosition(_pos2, MoveDuration))
            .Append(cover.TweenLocalPosition(_pos3, MoveDuration))
            .Insert(lastMoveStart + EndShadowDelay, _shadowEnd.TweenFade(1f, EndShadowFadeDuration));
    }

    /// <summary>Stops an opening and puts the box back closed: lid and first shadow home, second shadow transparent.</summary>
    public void Dispose()
    {
        KillRunning();
        if (_boxCover.IsAlive())
        {
            _boxCover.LocalPosition = Vector3.Zero;
            _boxCover.LocalEulerAngles = Vector3.Zero;
        }

        if (_shadowStart.IsAlive())
        {
            _shadowStart.Transform.LocalPosition = Vector3.Zero;
            _shadowStart.Alpha = 1f;
        }

        if (_shadowEnd.IsAlive())
        {
            _shadowEnd.Alpha = 0f;
        }
    }

    protected override void OnDestroy() => KillRunning();

    private void KillRunning()
    {
        if (_sequence is { IsActive: true, IsNested: false })
        {
            _sequence.Kill();
        }

        _turn?.Kill();
        _sequence = null;
        _turn = null;
    }
}
