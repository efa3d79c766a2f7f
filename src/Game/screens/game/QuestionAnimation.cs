/*
 * Builds and runs the tweens of a pop-up banner that fades and scales in over the question card.
 * GetAnimation returns a self-contained sequence for one answer result, while ShowTimerAnimation
 * and HideTimerAnimation bracket a waiting state with a looping hourglass. Both paths share the
 * icon, title, canvas group and scale, so each sets up what the other may have changed before it
 * fades in. A non-null _timerTween marks the waiting banner as shown, and _arrowTween holds the
 * hourglass loop that starts once the entrance completes.
 */
using System.Numerics;
using Dravolt.Localizations;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>The banner that pops up over the question card after an answer: a star for a fast answer, a broken heart for a lost life; and the hourglass of a wait.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class QuestionAnimation : Component
{
    public const float HiddenScale = 0.5f;
    public const float FadeSeconds = 0.4f;
    public const float HoldSeconds = 2f;
    public const float TitleFontSize = 78f;
    public const float TimerTitleFontSize = 60f;

    public Image? _icon;
    public Label? _title;
    public CanvasGroup? _canvasGroup;
    public RectTransform? _rectTransform;
    public Sprite? _starSprite;
    public Sprite? _heartSprite;
    public Sprite? _timeSprite;
    public Color _starTitleColor = Color.White;
    public Color _heartTitleColor = Color.White;
    public Color _timeTitleColor = Color.White;
    public Color _timerTitleColor = Color.White;
    public GameObject? _timerObject;
    public Image? _sand1;
    public Image? _sand2;
    public RectTransform? _timer;

    /// <summary>
    /// Set by ShowTimerAnimation and kept after the entrance ends, since HideTimerAnimation reads
    /// null as nothing to hide; cleared when the exit completes.
    /// </summary>
    private Sequence? _timerTween;
    private Sequence? _arrowTween;

    public enum QuestionAnimationType
    {
        none = 0,
        brokeHeart = 1,
        star = 2,
        time_over = 3,
    }

    /// <summary>The banner's group alpha (0 while hidden).</summary>
    public float Alpha => _canvasGroup?.Alpha ?? 0f;

    /// <summary>
    /// Falls back to the component's own transform when the template sets no rect.
    /// </summary>
    private Transform Moving => (Transform?)_rectTransform ?? Transform;

    /// <summary>Hidden and small, with the hourglass reset.</summary>
    public void PrepareAnimation()
    {
        Moving.LocalScale = new Vector3(HiddenScale, HiddenScale, 1f);
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
        }

        PrepareTimerAnimation();
    }

    /// <summary>The banner of <paramref name="type"/>: in over 0.4 seconds, held 2, out over 0.4; empty for none.</summary>
    public Sequence GetAnimation(QuestionAnimationType type)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (type == QuestionAnimationType.none)
        {
            return sequence;
        }

        // The sprite and colour are picked when the sequence is built, the title is translated
        // only when it plays. Values other than the two named arms, time_over included, take the
        // time look.
        var (sprite, key, color) = type switch
        {
            QuestionAnimationType.brokeHeart => (_heartSprite, LockitKey.game_wnd_lose_animation_title, _heartTitleColor),
            QuestionAnimationType.star => (_starSprite, LockitKey.game_wnd_fast_answer_animation_title, _starTitleColor),
            _ => (_timeSprite, LockitKey.battle_game_wnd_timer_animation_title, _timeTitleColor),
        };
        // Setup waits in a callback so that building the sequence leaves the banner untouched
        // until playback reaches it.
        sequence.AppendCallback(() =>
        {
            PrepareAnimation();
            _timerObject?.SetActive(false);
            if (_icon is not null)
            {
                _icon.GameObject.SetActive(true);
                _icon.Sprite = sprite;
            }

            if (_title is not null)
            {
                // ShowTimerAnimation leaves the smaller timer size on this same label, so the size
                // is set again here.
                _title.FontSize = TitleFontSize;
                _title.Text = key.Translate();
                _title.Color = color;
            }
        });
        // Join runs the scale alongside the fade, so the whole banner takes 0.4 + 2 + 0.4 = 2.8
        // seconds.
        sequence.Append(FadeTo(1f)).Join(Moving.TweenLocalScale(1f, FadeSeconds).SetEase(Ease.OutBack));
        sequence.AppendInterval(HoldSeconds);
        sequence.Append(FadeTo(0f)).Join(Moving.TweenLocalScale(HiddenScale, FadeSeconds).SetEase(Ease.OutQuad));
        return sequence;
    }

    /// <summary>The hourglass at rest: upper sand full, lower half, upright.</summary>
    public void PrepareTimerAnimation()
    {
        if (_sand1 is not null)
        {
            _sand1.FillAmount = 0f;
            _sand1.FillOrigin = 1;
        }

        if (_sand2 is not null)
        {
            _sand2.FillAmount = 0.5f;
            _sand2.FillOrigin = 1;
        }

        if (_timer is not null)
        {
            _timer.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>The waiting banner with the turning hourglass, looping until <see cref="HideTimerAnimation"/>.</summary>
    public void ShowTimerAnimation()
    {
        PrepareAnimation();
        if (_title is not null)
        {
            _title.Text = LockitKey.battle_game_wait_bots_tittle.Translate();
            _title.Color = _timerTitleColor;
            _title.FontSize = TimerTitleFontSize;
        }

        _timerObject?.SetActive(true);
        _icon?.GameObject.SetActive(false);
        _timerTween?.Kill();
        _timerTween = Tween.Sequence().SetTarget(this)
            .Append(FadeTo(1f)).Join(Moving.TweenLocalScale(1f, FadeSeconds).SetEase(Ease.OutBack))
            .OnComplete(StartHourglass);
    }

    /// <summary>The waiting banner leaves; empty when none is shown.</summary>
    public Sequence HideTimerAnimation()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (_timerTween is null)
        {
            return sequence;
        }

        // Completing the entrance can run StartHourglass, which assigns _arrowTween, so the loop
        // has to be killed after it and not before.
        _timerTween.Kill(complete: true);
        _arrowTween?.Kill(complete: true);
        _arrowTween = null;
        sequence.Append(FadeTo(0f)).Join(Moving.TweenLocalScale(HiddenScale, FadeSeconds).SetEase(Ease.OutQuad))
            .OnComplete(() => _timerTween = null);
        return sequence;
    }

    private void StartHourglass()
    {
        // With any of the three parts absent the waiting banner still shows, only without the
        // turning hourglass.
        if (_timer is null || _sand1 is null || _sand2 is null)
        {
            return;
        }

        var sand1 = _sand1;
        var sand2 = _sand2;
        // One loop lasts 2.1 seconds: the turn runs from 0 to 0.8, the inserted fill from 0.5 to
        // 0.9, then both sands move for 1.2. The fill origin flips at 0.9, after the turn, so
        // _sand2 drains from the other end. The closing callback restores the rest pose, from
        // which the next loop starts.
        _arrowTween = Tween.Sequence().SetTarget(this)
            .Append(_timer.TweenLocalRotation(new Vector3(0, 0, -180), 0.8f, RotateMode.FastBeyond360).SetEase(Ease.InOutBack))
            .Insert(0.5f, sand2.TweenFillAmount(1f, 0.4f))
            .AppendCallback(() => sand2.FillOrigin = 0)
            .Append(sand1.TweenFillAmount(0.5f, 1.2f))
            .Join(sand2.TweenFillAmount(0.5f, 1.2f))
            .AppendCallback(PrepareTimerAnimation)
            .SetLoops(-1);
    }

    /// <summary>
    /// Without a canvas group an empty interval of the same length stands in, so the joined scaling
    /// and the steps after it keep their timing.
    /// </summary>
    private Tween FadeTo(float alpha) =>
        _canvasGroup is not null ? _canvasGroup.TweenFade(alpha, FadeSeconds) : Tween.Sequence().AppendInterval(FadeSeconds);
}
