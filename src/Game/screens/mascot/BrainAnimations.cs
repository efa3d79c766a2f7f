/*
 * Animates the brain mascot's seven scenes by tweening parts that a template assigns to public
 * fields. In each class PrepareAnimation puts the moving parts in a rest pose, and StartAnimation
 * lays tweens and callbacks on one sequence at set times, then hands it to the inherited Loop with
 * a pass length. The part fields start as null or empty, so they must be filled before either
 * method runs. Poses and times are tied together by hand: a part that should repeat without a jump
 * has to end its pass on the value PrepareAnimation gave it, and rest positions have to match the
 * layout in BrainTemplates.
 */
using System.Numerics;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>The brain marches on the spot under its chequered flag, stopping twice to look up.</summary>
public sealed class GoGoGoBrainAnimation : ABrainAnimation
{
    /// <summary>
    /// Half of a march step, in seconds: parts move out for 0.35 and back for 0.35, so a step takes
    /// 0.7. The whole timeline is built from it, so a change here rescales the scene evenly.
    /// </summary>
    private const float _timeOnPart = 0.35f;

    public Transform _leftLeg = null!;
    public Transform _rightLeg = null!;
    public Transform _leftArm = null!;
    public Transform _rightArm = null!;
    public Transform _gogoObject = null!;
    public Transform _mouth = null!;
    public Transform _brain = null!;
    public Graphic _blik = null!;
    public GameObject[] _eyes = [];

    /// <summary>
    /// Has to run before the march, because Step turns the limbs by relative amounts and would
    /// build on whatever angle it found. The template places these limbs without a rotation, so
    /// their pose comes from here.
    /// </summary>
    public override void PrepareAnimation()
    {
        ((RectTransform)_brain).AnchoredPosition = Vector2.Zero;
        ((RectTransform)_gogoObject).AnchoredPosition = new Vector2(0, 60);
        _leftArm.LocalEulerAngles = new Vector3(180, 180, 83.4f);
        _rightArm.LocalEulerAngles = new Vector3(180, 0, 70.6f);
        // Half a turn about Y shows the picture mirrored, so the shoe, which is drawn pointing
        // right, points left on this leg.
        _rightLeg.LocalEulerAngles = new Vector3(0, 180, 0);
        _leftLeg.LocalEulerAngles = Vector3.Zero;
        _mouth.LocalScale = new Vector3(1, 0.5f, 1);
        // Zero scale hides the part while its alpha stays at 1, since Step grows it first and
        // fades it afterwards.
        _blik.Transform.LocalScale = Vector3.Zero;
        _blik.SetAlpha(1f);
    }

    /// <summary>
    /// Splits the pass into eight slots of 0.7 seconds: steps fill slots 0 to 2 and 4 to 6, and the
    /// open eyes show in slots 3 (2.1 to 2.8) and 7 (4.9 to 5.6). The legs alternate even across a
    /// pause, right in slot 2 and left in slot 4, and the last step is a left one so that the next
    /// pass can begin with the right.
    /// </summary>
    public override void StartAnimation()
    {
        var pass = Tween.Sequence();
        var step = 2 * _timeOnPart;
        Step(pass, 0f, _rightLeg);
        Step(pass, step, _leftLeg);
        Step(pass, 2 * step, _rightLeg);
        pass.InsertCallback(3 * step, () => SetActive(_eyes, true));
        pass.InsertCallback(4 * step, () => SetActive(_eyes, false));
        Step(pass, 4 * step, _leftLeg);
        Step(pass, 5 * step, _rightLeg);
        Step(pass, 6 * step, _leftLeg);
        pass.InsertCallback(7 * step, () => SetActive(_eyes, true));
        Loop(pass, 8 * step).AppendCallback(() => SetActive(_eyes, false));
    }

    /// <summary>One march step with <paramref name="leg"/>: everything that moves comes back where it started.</summary>
    private void Step(Sequence pass, float at, Transform leg)
    {
        // Every movement comes as a pair of halves. Absolute moves name the rest value in the
        // second half (60 for _gogoObject, 0 for _brain), while relative turns undo themselves
        // with the opposite sign. If a pair such as -10 and 10 stopped cancelling out, the limb
        // would drift further with each step.
        const float half = _timeOnPart;
        pass.Insert(at, MoveY(_gogoObject, 70, half)).Insert(at + half, MoveY(_gogoObject, 60, half));
        pass.Insert(at, RotateBy(_leftArm, -10, half)).Insert(at + half, RotateBy(_leftArm, 10, half));
        pass.Insert(at, RotateBy(_rightArm, -8.2f, half)).Insert(at + half, RotateBy(_rightArm, 8.2f, half));
        pass.Insert(at, MoveY(_brain, -3, half)).Insert(at + half, MoveY(_brain, 0, half));
        pass.Insert(at, RotateBy(leg, -30, half)).Insert(at + half, RotateBy(leg, 30, half));
        pass.Insert(at, ScaleTo(_mouth, new Vector3(0.8f, 1, 1), half)).Insert(at + half, ScaleTo(_mouth, new Vector3(1, 0.5f, 1), half));
        // Grows in the first half and fades in the second. The reset waits until the end of the
        // step, when alpha has reached 0, so the drop to zero scale is not seen. For the step at 0
        // that is 0.7, the moment the next step starts growing it again.
        pass.Insert(at, ScaleTo(_blik.Transform, Vector3.One, half)).Insert(at + half, _blik.TweenFade(0f, half))
            .InsertCallback(at + (2 * half), () =>
            {
                _blik.Transform.LocalScale = Vector3.Zero;
                _blik.SetAlpha(1f);
            });
    }
}

/// <summary>The brain flies on little wings past drifting clouds, bobbing up and down.</summary>
public sealed class FlyBrainAnimation : ABrainAnimation
{
    public Transform _brain = null!;
    public Transform _clouds = null!;

    /// <summary>
    /// Resets X alone for the clouds, because the flight moves them along no other axis and their Y
    /// belongs to the layout.
    /// </summary>
    public override void PrepareAnimation()
    {
        ((RectTransform)_clouds).AnchoredPosition = ((RectTransform)_clouds).AnchoredPosition with { X = 0 };
        SetY(_brain, 38);
    }

    public override void StartAnimation()
    {
        // The distance of 710 equals the spacing between the cloud copies in BrainTemplates.Fly.
        // After the move the second copy stands where the first one began, so returning to X 0
        // shows the same picture. Change both numbers together.
        var pass = Tween.Sequence().Insert(0, MoveX(_clouds, -710, 8).SetEase(Ease.Linear));
        // Four moves of 2 seconds go to 45, 38, 45 and 38. The count has to stay even for the
        // brain to finish at 38, its height in PrepareAnimation.
        for (var i = 0; i < 4; i++)
        {
            pass.Insert(i * 2, MoveY(_brain, i % 2 == 0 ? 45 : 38, 2).SetEase(Ease.Linear));
        }

        Loop(pass, 10);
    }
}

/// <summary>The brain keels over with a gasp, catches itself on one leg and rights itself.</summary>
public sealed class LoseBrainAnimation : ABrainAnimation
{
    public Transform _rotationPart = null!;
    public Transform _shadow = null!;
    public Transform _mouth = null!;
    public Transform _leg = null!;
    public Transform _bottomLeg = null!;
    public GameObject[] _eyes = [];

    /// <summary>
    /// Shared by the rest pose and the way back in StartAnimation. It repeats the leg's position in
    /// BrainTemplates.Lose, which is also the point the body turns about.
    /// </summary>
    private static readonly Vector2 LegRest = new(25.5f, -80);

    public override void PrepareAnimation()
    {
        SetRotation(_rotationPart, 0);
        _shadow.LocalScale = Vector3.One;
        ((RectTransform)_leg).AnchoredPosition = LegRest;
        SetRotation(_bottomLeg, -3);
        _mouth.LocalScale = new Vector3(1.5f, 0.55f, 1);
        SetActive(_eyes, true);
    }

    /// <remarks>The leg moves by one tween per axis: a tween of the whole anchored position allocates in every frame.</remarks>
    public override void StartAnimation()
    {
        // The fall takes 1.2 seconds, the tilt of 38 degrees is held until 1.55, and the return
        // ends at 2.35. The mouth keeps its own time: it stretches until 1.5, shrinks until 1.8
        // and is back at rest at 2.2. The eyes are hidden for exactly the return, and body, shadow
        // and both legs share its start and length so that they arrive together.
        var pass = Tween.Sequence()
            .Insert(0, ScaleTo(_mouth, new Vector3(0.7f, 1.5f, 1), 1.5f).SetEase(Ease.Linear))
            .Insert(1.5f, ScaleTo(_mouth, new Vector3(0.7f, 0.75f, 1), 0.3f).SetEase(Ease.Linear))
            .Insert(1.8f, ScaleTo(_mouth, new Vector3(1.5f, 0.55f, 1), 0.4f).SetEase(Ease.Linear))
            .Insert(0, RotateTo(_rotationPart, 38, 1.2f).SetEase(Ease.InCubic))
            .Insert(0, ScaleX(_shadow, 1.7f, 1.2f).SetEase(Ease.InCubic))
            .Insert(0, MoveX(_leg, 26.6f, 1.2f).SetEase(Ease.Linear))
            .Insert(0, MoveY(_leg, -74.3f, 1.2f).SetEase(Ease.Linear))
            .Insert(0, RotateTo(_bottomLeg, -16, 1.2f).SetEase(Ease.Linear))
            .InsertCallback(1.55f, () => SetActive(_eyes, false))
            .Insert(1.55f, RotateTo(_rotationPart, 0, 0.8f).SetEase(Ease.InCubic))
            .Insert(1.55f, ScaleX(_shadow, 1f, 0.8f).SetEase(Ease.InCubic))
            .Insert(1.55f, MoveX(_leg, LegRest.X, 0.8f).SetEase(Ease.Linear))
            .Insert(1.55f, MoveY(_leg, LegRest.Y, 0.8f).SetEase(Ease.Linear))
            .Insert(1.55f, RotateTo(_bottomLeg, -3, 0.8f).SetEase(Ease.Linear))
            .InsertCallback(2.35f, () => SetActive(_eyes, true));
        // The last tween ends at 1.55 + 0.8 = 2.35, so this length leaves 0.7 seconds in the rest
        // pose.
        Loop(pass, 3.05f);
    }
}

/// <summary>The brain presses a barbell over its head, eyes shut with the effort, and looks up proudly at the top.</summary>
public sealed class ShtangaBrainAnimation : ABrainAnimation
{
    private const float WaitTimeout = 0.7f;
    /// <summary>
    /// Length of the lift and equally of the lowering; WaitTimeout is the hold between them.
    /// </summary>
    private const float DoneTime = 0.45f;

    public Transform _shatangaObject = null!;
    public Transform _brainObject = null!;
    public Transform _shadow = null!;
    public Transform[] _arms = [];
    public GameObject[] _eyes = [];

    /// <summary>
    /// The rest pose has the bar low, the arms squeezed to 0.6 of their height and the open eyes
    /// inactive, which leaves the closed lids of the body picture in view.
    /// </summary>
    public override void PrepareAnimation()
    {
        ((RectTransform)_brainObject).AnchoredPosition = Vector2.Zero;
        SetY(_shatangaObject, 73);
        foreach (var arm in _arms)
        {
            arm.LocalScale = new Vector3(1, 0.6f, 1);
        }

        foreach (var eye in _eyes)
        {
            eye.Transform.LocalScale = Vector3.One;
            eye.SetActive(false);
        }

        _shadow.LocalScale = Vector3.One;
    }

    public override void StartAnimation()
    {
        var pass = Tween.Sequence()
            .Insert(0, MoveY(_shatangaObject, 93, DoneTime).SetEase(Ease.Linear))
            .Insert(0, ScaleX(_shadow, 1.2f, DoneTime).SetEase(Ease.Linear));
        foreach (var arm in _arms)
        {
            pass.Insert(0, ScaleY(arm, 1f, DoneTime).SetEase(Ease.Linear));
        }

        // The callback at the end of the hold leaves the eyes at 0.6 height, so they are brought
        // back to full height in the 0.1 seconds before they are activated.
        foreach (var eye in _eyes)
        {
            pass.Insert(DoneTime, ScaleY(eye.Transform, 1f, 0.1f));
        }

        // The moment the bar starts down: 0.45 + 0.1 + 0.7 = 1.25 seconds. The lowering ends at
        // 1.7, and the pass length of 2.7 adds one second of rest.
        var top = DoneTime + 0.1f + WaitTimeout;
        pass.InsertCallback(DoneTime + 0.1f, () => SetActive(_eyes, true))
            .InsertCallback(top, () =>
            {
                foreach (var eye in _eyes)
                {
                    eye.Transform.LocalScale = new Vector3(1, 0.6f, 1);
                    eye.SetActive(false);
                }
            })
            .Insert(top, MoveY(_shatangaObject, 73, DoneTime).SetEase(Ease.Linear))
            .Insert(top, ScaleX(_shadow, 1f, DoneTime).SetEase(Ease.Linear));
        foreach (var arm in _arms)
        {
            pass.Insert(top, ScaleY(arm, 0.6f, DoneTime).SetEase(Ease.Linear));
        }

        Loop(pass, top + DoneTime + 1f);
    }

    /// <summary>The brain's own bob under the bar, which the pass leaves out.</summary>
    public Sequence BrainBob() =>
        Tween.Sequence()
            .Append(MoveY(_brainObject, -6, DoneTime).SetEase(Ease.Linear))
            .AppendInterval(WaitTimeout)
            .Append(MoveY(_brainObject, 0, DoneTime).SetEase(Ease.Linear))
            .SetTarget(this);
}

/// <summary>Stars burst round the brain one after another, then it waves with a big smile.</summary>
public sealed class StarBrainAnimation : ABrainAnimation
{
    /// <summary>
    /// Stretches the growth and the fade of a star but not the 0.3 seconds between two stars, so a
    /// larger factor makes the bursts overlap more.
    /// </summary>
    private const float StarFactor = 1.3f;

    public List<Graphic> _stars = [];
    public Transform _arm = null!;
    public Transform _mouth = null!;
    public GameObject[] _eyes = [];

    public override void PrepareAnimation()
    {
        // A pass leaves each star at scale 2 and alpha 0, so both values have to be set here.
        foreach (var star in _stars)
        {
            star.SetAlpha(1f);
            star.Transform.LocalScale = Vector3.Zero;
        }

        SetRotation(_arm, 5);
        _mouth.LocalScale = new Vector3(1, 0.7f, 1);
        SetActive(_eyes, true);
    }

    public override void StartAnimation()
    {
        var pass = Tween.Sequence();
        var n = _stars.Count;
        var grow = 0.4f * StarFactor;
        // A star grows for 0.52 seconds, and its fade starts 0.325 in and lasts 0.195, so both end
        // together. The third star (i = 2) starts at 0.6, begins to fade at 0.925 and is gone at
        // 1.12.
        for (var i = 0; i < n; i++)
        {
            var start = 0.3f * i;
            pass.Insert(start, ScaleTo(_stars[i].Transform, new Vector3(2, 2, 1), grow))
                .Insert(start + (0.25f * StarFactor), _stars[i].TweenFade(0f, 0.15f * StarFactor));
        }

        // The wave waits for the last star to finish: with five stars, 0.3 * 4 + 0.52 = 1.72. An
        // empty list is handled apart, as the formula would otherwise give 0.22 instead of an
        // immediate start.
        var s = n == 0 ? 0f : (0.3f * (n - 1)) + grow;
        // The arm swings to -8, back to -4, to -8 again and then to its rest angle of 5 within one
        // second. The eyes are hidden during the two short middle swings, from s + 0.3 to s + 0.7.
        pass.Insert(s, RotateTo(_arm, -8, 0.3f).SetEase(Ease.Linear))
            .Insert(s, ScaleY(_mouth, 1f, 0.3f).SetEase(Ease.Linear))
            .InsertCallback(s + 0.3f, () => SetActive(_eyes, false))
            .Insert(s + 0.3f, RotateTo(_arm, -4, 0.2f).SetEase(Ease.Linear))
            .Insert(s + 0.5f, RotateTo(_arm, -8, 0.2f).SetEase(Ease.Linear))
            .InsertCallback(s + 0.7f, () => SetActive(_eyes, true))
            .Insert(s + 0.7f, RotateTo(_arm, 5, 0.3f).SetEase(Ease.Linear))
            .Insert(s + 0.7f, ScaleY(_mouth, 0.7f, 0.3f).SetEase(Ease.Linear));
        Loop(pass, s + 3f);
    }
}

/// <summary>The brain holds a dumbbell up, tipping it this way and that, taps its foot and winks.</summary>
public sealed class WeighBrainAnimation : ABrainAnimation
{
    public Transform _weigh = null!;
    public Transform _bottomLeg = null!;
    public Transform _eye = null!;

    public override void PrepareAnimation()
    {
        SetRotation(_weigh, -1);
        SetRotation(_bottomLeg, 0);
        _eye.LocalScale = Vector3.One;
        _eye.GameObject.SetActive(true);
    }

    public override void StartAnimation()
    {
        var pass = Tween.Sequence();
        // Each tap lifts the foot for 0.17 seconds and lowers it for 0.17, so the three follow one
        // another without a gap and end at 1.02.
        for (var i = 0; i < 3; i++)
        {
            pass.Insert(i * 0.34f, RotateTo(_bottomLeg, 22, 0.17f).SetEase(Ease.Linear))
                .Insert((i * 0.34f) + 0.17f, RotateTo(_bottomLeg, 0, 0.17f).SetEase(Ease.Linear));
        }

        // The tilt runs -1, 5, -7, -1 and so closes on its rest angle at 4, the pass length. The
        // wink squeezes the eye to 0.4 before hiding it at 2.65 and reverses that from 2.95, which
        // softens the switch to the closed lid beneath.
        pass.Insert(0, RotateTo(_weigh, 5, 1).SetEase(Ease.Linear))
            .Insert(1, RotateTo(_weigh, -7, 2).SetEase(Ease.Linear))
            .Insert(3, RotateTo(_weigh, -1, 1).SetEase(Ease.Linear))
            .Insert(2.5f, ScaleY(_eye, 0.4f, 0.15f))
            .InsertCallback(2.65f, () => _eye.GameObject.SetActive(false))
            .InsertCallback(2.95f, () => _eye.GameObject.SetActive(true))
            .Insert(2.95f, ScaleY(_eye, 1f, 0.15f));
        Loop(pass, 4);
    }
}

/// <summary>Two brains give each other a high five with a burst where their hands meet, look at each other and wink in turn.</summary>
public sealed class HighFiveBrainAnimation : ABrainAnimation
{
    public const int Passes = int.MaxValue;

    public Transform _leftBrainyBoby = null!;
    public Transform _leftBrainyArm1 = null!;
    public Transform _leftBrainyArm2 = null!;
    public Transform _leftBrainyEye1Main = null!;
    public Transform _leftBrainyEye2Main = null!;
    public Transform _leftBrainyEye2Fg = null!;
    public Transform _rightBrainyBoby = null!;
    public Transform _rightBrainyArm1 = null!;
    public Transform _rightBrainyArm2 = null!;
    public Transform _rightBrainyEye1Main = null!;
    public Transform _rightBrainyEye2Main = null!;
    public Transform _rightBrainyEye2Fg = null!;
    public CanvasGroup _splash = null!;

    /// <summary>
    /// One pair of rest positions serves both brains, because the right one is mirrored by the
    /// scale of its parent. They repeat the eye positions in BrainTemplates.Brainy.
    /// </summary>
    private static readonly Vector3 Eye1Rest = new(-51, 31, 0);
    private static readonly Vector3 Eye2Rest = new(13, 11, 0);

    /// <summary>
    /// The pass ends with the eyes shifted and the burst at scale 1.5, so this pose is what returns
    /// them to their starting values.
    /// </summary>
    public override void PrepareAnimation()
    {
        SetRotation(_leftBrainyBoby, -4);
        SetRotation(_leftBrainyArm1, -2);
        SetRotation(_leftBrainyArm2, 0);
        SetRotation(_rightBrainyBoby, -5);
        SetRotation(_rightBrainyArm1, -15);
        SetRotation(_rightBrainyArm2, -7);
        _leftBrainyEye1Main.LocalPosition = Eye1Rest;
        _rightBrainyEye1Main.LocalPosition = Eye1Rest;
        _leftBrainyEye2Main.LocalPosition = Eye2Rest;
        _rightBrainyEye2Main.LocalPosition = Eye2Rest;
        _leftBrainyEye2Fg.LocalScale = Vector3.One;
        _rightBrainyEye2Fg.LocalScale = Vector3.One;
        _splash.Alpha = 0f;
        _splash.Transform.LocalScale = Vector3.Zero;
    }

    public override void StartAnimation()
    {
        base.StartAnimation();
        // Both swing back until 0.3, strike from 0.4 to 0.7 and settle by 1.0, with the burst
        // fading in from 0.5 to peak as the hands meet. The eyes then shift by about 7 units;
        // equal offsets make the two look at each other, since one is mirrored. The left brain
        // winks at 2.2 and the right at 3.6.
        var pass = Tween.Sequence()
            .Insert(0, RotateTo(_leftBrainyBoby, -6, 0.3f)).Insert(0, RotateTo(_leftBrainyArm1, 0, 0.3f)).Insert(0, RotateTo(_leftBrainyArm2, -23, 0.3f))
            .Insert(0, RotateTo(_rightBrainyBoby, -6, 0.3f)).Insert(0, RotateTo(_rightBrainyArm1, -35, 0.3f)).Insert(0, RotateTo(_rightBrainyArm2, -10, 0.3f))
            .Insert(0.4f, RotateTo(_leftBrainyBoby, -4, 0.3f)).Insert(0.4f, RotateTo(_leftBrainyArm1, -2, 0.3f)).Insert(0.4f, RotateTo(_leftBrainyArm2, 17, 0.3f))
            .Insert(0.4f, RotateTo(_rightBrainyBoby, -5, 0.3f)).Insert(0.4f, RotateTo(_rightBrainyArm1, -15, 0.3f)).Insert(0.4f, RotateTo(_rightBrainyArm2, 0, 0.3f))
            .Insert(0.7f, RotateTo(_leftBrainyArm2, 0, 0.3f)).Insert(0.7f, RotateTo(_rightBrainyArm2, -7, 0.3f))
            .Insert(0.5f, _splash.TweenFade(1f, 0.2f)).Insert(0.5f, ScaleTo(_splash.Transform, new Vector3(1.5f, 1.5f, 1), 0.3f))
            .Insert(0.8f, _splash.TweenFade(0f, 0.2f))
            .Insert(1f, MoveLocal(_leftBrainyEye1Main, new Vector3(-44, 28, 0), 0.2f)).Insert(1f, MoveLocal(_rightBrainyEye1Main, new Vector3(-44, 28, 0), 0.2f))
            .Insert(1f, MoveLocal(_leftBrainyEye2Main, new Vector3(21, 8, 0), 0.2f)).Insert(1f, MoveLocal(_rightBrainyEye2Main, new Vector3(21, 8, 0), 0.2f))
            .Insert(2.2f, ScaleY(_leftBrainyEye2Fg, 0f, 0.2f)).Insert(2.4f, ScaleY(_leftBrainyEye2Fg, 1f, 0.2f))
            .Insert(3.6f, ScaleY(_rightBrainyEye2Fg, 0f, 0.2f)).Insert(3.8f, ScaleY(_rightBrainyEye2Fg, 1f, 0.2f));
        Loop(pass, 5f, Passes);
    }

    /// <summary>Stops the two where they stand.</summary>
    public override void StopAnimation()
    {
        // Does nothing when no animation is held. The parts keep the pose they had at the kill,
        // since PrepareAnimation is not called here.
        _animation?.Kill();
        _animation = null;
    }
}
