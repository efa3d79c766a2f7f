using System.Collections;
using System.Numerics;
using Client.Core;
using Client.Shop;
using Dravolt.Tools;
using Engine;
using Engine.Routines;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The Home page's bonus-gift button: a countdown to the next bonus gift, or, while one can be taken, an attention
/// animation of the gift and its sparkles. Its badge marks that the shop was not opened today.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class GiftMenuButton : Component
{
    /// <summary>The settings key of the date the shop was last opened.</summary>
    public const string PrefsKeyLastShopWindowOpen = "last_opened_show_time";

    /// <summary>The angle of the clock hand below an hour.</summary>
    public const int LastHourArrowAngle = -90;

    public GameObject? _badge;

    public RectTransform? _gift;

    public RectTransform? _blick1;
    public RectTransform? _blick2;
    public RectTransform? _blick3;
    public RectTransform? _blick4;
    public RectTransform? _blick5;

    public Label? _timer;

    public GameObject? _timerObject;

    public RectTransform? _arrow;

    public List<int> _arrowsAngles = [0, -90, -180, 90];

    public int _indexArrowState;

    private Sequence? _animation;
    private Routine? _timerRoutine;
    private bool _isTimerWorked;

    /// <summary>The date the shop was last opened; the minimum date (then written) before the first time.</summary>
    public static DateTime LastOpenedShopWindowTime
    {
        get => PrefsExtensions.GetDate(PrefsKeyLastShopWindowOpen, DateTime.MinValue);
        set => PrefsExtensions.SetDate(PrefsKeyLastShopWindowOpen, value);
    }

    /// <summary>The running attention animation; none while the countdown shows.</summary>
    public Sequence? Animation => _animation;

    /// <summary>Whether the countdown is meant to run.</summary>
    public bool IsTimerWorked => _isTimerWorked;

    /// <summary>Stores today's date as the date the shop was last opened.</summary>
    public static void UpdateLastOpenedShopWindowTime() => LastOpenedShopWindowTime = Time.Now.Date;

    /// <summary>Shows the button (with the remote bonus gift on), its badge, and the countdown or the attention animation.</summary>
    public void UpdateView()
    {
        GameObject.SetActive(RemoteInfo.GetInt(RemoteKey.bonus_gift_enabled) == 1);
        _badge?.SetActive(LastOpenedShopWindowTime != Time.Now.Date);
        _indexArrowState = 0;
        UpdateTimer();
        if (RewardsAfterShopLogic.IsCanShowReward())
        {
            StopTimerRoutine();
            _timerObject?.SetActive(false);
            _isTimerWorked = false;
            ResetScales();
            _animation?.Kill(complete: true);
            _animation = AttentionAnimation();
            return;
        }

        _isTimerWorked = true;
        StopTimerRoutine();
        if (GameObject.ActiveInHierarchy)
        {
            _timerRoutine = RoutineHost.StartRoutineStatic(TimerRoutine());
        }

        _timerObject?.SetActive(true);
        _animation?.Kill(complete: true);
        _animation = null;
        ResetScales();
    }

    /// <summary>The countdown's text and clock hand; the countdown stops with less than a second left.</summary>
    public void UpdateTimer()
    {
        var last = RewardsAfterShopLogic.LastWatchedTime;
        var target = RewardsAfterShopLogic.CountRewardsForToday != 0 ? last + TimeSpan.FromHours(1) : last.Date.AddDays(1);
        var remaining = target - Time.Now;
        if (_timer is not null)
        {
            _timer.Text = remaining.TotalHours >= 1
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, AppData.GetHoursFormat(), (int)remaining.TotalHours, remaining.Minutes)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, AppData.GetMinutesFormat(), Math.Max(0, remaining.Minutes), Math.Max(0, remaining.Seconds));
        }

        if (_arrow is not null)
        {
            float angle = LastHourArrowAngle;
            if (remaining.TotalHours >= 1 && _arrowsAngles.Count > 0)
            {
                angle = _arrowsAngles[_indexArrowState % _arrowsAngles.Count];
                _indexArrowState = (_indexArrowState + 1) % _arrowsAngles.Count;
            }

            _arrow.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }

        if (remaining.TotalSeconds < 1)
        {
            _isTimerWorked = false;
            _timerObject?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        StopTimerRoutine();
        _animation?.Kill();
        _animation = null;
    }

    private IEnumerator TimerRoutine()
    {
        while (_isTimerWorked)
        {
            yield return new WaitForSeconds(1);
            if (IsDestroyed)
            {
                yield break;
            }

            UpdateTimer();
        }

        _timerRoutine = null;
    }

    private void StopTimerRoutine()
    {
        if (_timerRoutine is not null)
        {
            RoutineHost.StopRoutineStatic(_timerRoutine);
            _timerRoutine = null;
        }
    }

    private void ResetScales()
    {
        foreach (var rect in new[] { _gift, _blick1, _blick2, _blick3, _blick4, _blick5 })
        {
            if (rect is not null)
            {
                rect.LocalScale = Vector3.One;
            }
        }

        if (_gift is not null)
        {
            _gift.LocalEulerAngles = Vector3.Zero;
        }
    }

    // Every 8 seconds: a wait, the gift grows, rocks and shrinks back, then the sparkles twinkle one after another.
    private Sequence AttentionAnimation()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendInterval(4f);
        if (_gift is { } gift)
        {
            sequence.Append(gift.TweenLocalScale(1.1f, 0.4f))
                .Append(gift.TweenLocalRotation(new Vector3(0, 0, 8), 0.1f))
                .Append(gift.TweenLocalRotation(new Vector3(0, 0, -8), 0.2f))
                .Append(gift.TweenLocalRotation(new Vector3(0, 0, 8), 0.2f))
                .Append(gift.TweenLocalRotation(Vector3.Zero, 0.1f))
                .Append(gift.TweenLocalScale(1f, 0.4f));
        }
        else
        {
            sequence.AppendInterval(1.4f);
        }

        var twinkle = sequence.Duration(includeLoops: false);
        (RectTransform? Blick, float Delay)[] sparkles = [(_blick1, 0f), (_blick3, 0.2f), (_blick2, 0.4f), (_blick4, 0.4f), (_blick5, 0.6f)];
        foreach (var (blick, delay) in sparkles)
        {
            if (blick is not null)
            {
                sequence.Insert(twinkle + delay, Tween.Sequence()
                    .Append(blick.TweenLocalScale(0f, 0.5f))
                    .Append(blick.TweenLocalScale(1f, 0.5f))
                    .Append(blick.TweenLocalScale(0f, 0.5f))
                    .Append(blick.TweenLocalScale(1f, 0.5f)));
            }
        }

        // One pass lasts 8 seconds whatever the sparkles take.
        var length = sequence.Duration(includeLoops: false);
        if (length < 8f)
        {
            sequence.AppendInterval(8f - length);
        }

        return sequence.SetLoops(-1);
    }
}
