using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.Views;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using Tools.Extensions;

namespace UI;

/// <summary>
/// The counter of one currency at the top of a screen: it shows the currency's shown value (so a reward can be
/// stored first and counted up afterwards), plays the counter animations (count-up, pulse, shake, fly-in of reward
/// icons) and opens the shop when tapped. The window that holds it calls <see cref="OnActivate"/> when it starts to
/// show and <see cref="OnDeactivate"/> when it closes. At most one animation of its own runs at a time: each new
/// one completes and replaces the last (the count-up belongs to its caller).
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class CurrencyItemPanel : Component, Dravolt.Tools.IObserver<CurrencyType>
{
    /// <summary>A countdown under an hour: minutes and seconds.</summary>
    public const string TIMER_TEMPLATE_MINUTES = "{0:D2}:{1:D2}";

    /// <summary>A countdown of an hour or more: hours, minutes and seconds.</summary>
    public const string TIMER_TEMPLATE_HOURS = "{0:D2}:{1:D2}:{2:D2}";

    /// <summary>The pulse's peak scale.</summary>
    public static readonly Vector3 RESTORE_ANIM_SCALE = new(1.1f, 1.1f, 1f);

    /// <summary>The icons of a fly-in.</summary>
    public const int FlyInIcons = 4;

    /// <summary>Seconds between two icons of a fly-in.</summary>
    public const float FlyInInterval = 0.1f;

    /// <summary>Seconds each icon of a fly-in flies.</summary>
    public const float FlyInDuration = 0.5f;

    /// <summary>Seconds each unit of a count-up shows.</summary>
    public const float CountUpStep = 0.01f;

    private WindowsManager? _windowsManager;
    private IGameplayPause? _gameManager;

    /// <summary>Not read by the panels.</summary>
    public bool _isNeedPlusObject;

    /// <summary>The currency shown (the lives and crystals panels always show their own).</summary>
    public CurrencyType _currencyType;

    /// <summary>The placement handed to the shop.</summary>
    public string _placement = "";

    public Button? _button;

    /// <summary>The count.</summary>
    public Label? _text;

    /// <summary>The plus sign that invites a purchase.</summary>
    public GameObject? _plusObject;

    /// <summary>What holds the countdown.</summary>
    public GameObject? _restoreTimerWrapper;

    public Label? _restoreTimerText;

    /// <summary>Whether the plus sign shows.</summary>
    public bool _isEnabledPlusObject = true;

    /// <summary>Where reward icons start; the panel itself when not set.</summary>
    public Transform? _moveFrom;

    /// <summary>Where reward icons land; the panel itself when not set.</summary>
    public Transform? _moveTo;

    /// <summary>The running animation of the panel's own, or none.</summary>
    protected Sequence? _animation;

    /// <summary>The currency shown.</summary>
    public virtual CurrencyType CurrencyType => _currencyType;

    /// <summary>The end point of the fly-in.</summary>
    public Transform MoveTo => _moveTo ?? Transform;

    /// <summary>Takes the window manager that opens the shop and the game controller that holds the gameplay.</summary>
    [Inject]
    public void Construct(WindowsManager windowsManager, IGameplayPause gameManager)
    {
        _windowsManager = windowsManager;
        _gameManager = gameManager;
    }

    /// <summary>Disables the button, holds the gameplay and opens the shop; closing the shop undoes both.</summary>
    public virtual void OnClick()
    {
        SetActiveInput(false);
        _gameManager?.SetPauseGameplay(true);
        if (_windowsManager is null)
        {
            return;
        }

        CurrencyShop.Current?.OpenShop(_windowsManager, _placement, () =>
        {
            _gameManager?.SetPauseGameplay(false);
            SetActiveInput(true);
        });
    }

    /// <summary>Makes the button take taps or not.</summary>
    public virtual void SetActiveInput(bool state)
    {
        if (_button is not null)
        {
            _button.Interactable = state;
        }
    }

    /// <summary>The holding window starts to show: redraw.</summary>
    public virtual void OnActivate() => UpdateView(CurrencyType);

    /// <summary>Redraws for a change of <paramref name="type"/>; the base draws nothing.</summary>
    public virtual void UpdateView(CurrencyType type)
    {
    }

    /// <summary>The holding window closes.</summary>
    public virtual void OnDeactivate()
    {
    }

    /// <summary>
    /// A count-up from <paramref name="startCount"/> by <paramref name="additionalCount"/>, one unit every
    /// <see cref="CountUpStep"/> seconds in plain digits, ending with the facade's shown value brought up to the
    /// stored one. The caller owns it (and may nest it in a sequence of its own).
    /// </summary>
    public Sequence IncreaseCounterAnimation(int startCount, int additionalCount)
    {
        var sequence = Tween.Sequence();
        for (var i = 1; i <= additionalCount; i++)
        {
            var count = startCount + i;
            sequence.AppendCallback(() => SetText(count.ToString(CultureInfo.InvariantCulture)));
            sequence.AppendInterval(CountUpStep);
        }

        var type = CurrencyType;
        sequence.AppendCallback(() => CurrencyShop.Current?.UpdateVisible(type));
        return sequence.SetTarget(this);
    }

    /// <summary>A short horizontal shake: there is not enough of the currency.</summary>
    public void NotEnoughAnimation()
    {
        StopAnimation();
        var x = Transform.LocalPosition.X;
        _animation = Tween.Sequence()
            .Append(Transform.TweenLocalPositionX(x - 15f, 0.05f))
            .AppendInterval(0.01f)
            .Append(Transform.TweenLocalPositionX(x + 15f, 0.1f))
            .AppendInterval(0.01f)
            .Append(Transform.TweenLocalPositionX(x - 5f, 0.1f))
            .AppendInterval(0.01f)
            .Append(Transform.TweenLocalPositionX(x + 5f, 0.1f))
            .AppendInterval(0.01f)
            .Append(Transform.TweenLocalPositionX(x, 0.05f))
            .SetTarget(this);
    }

    /// <summary>A pulse: units have come back.</summary>
    public virtual void RestoreAnimation()
    {
        StopAnimation();
        _animation = Tween.Sequence()
            .Append(Transform.TweenLocalScale(RESTORE_ANIM_SCALE, 0.2f))
            .AppendInterval(0.1f)
            .Append(Transform.TweenLocalScale(1f, 0.2f))
            .SetTarget(this);
    }

    /// <summary>
    /// Flies <see cref="FlyInIcons"/> icons from the pool to the panel, <see cref="FlyInInterval"/> seconds apart,
    /// <see cref="FlyInDuration"/> seconds each; together they carry <paramref name="addingCount"/> (each a quarter,
    /// rounded up, of what is left). As each lands, <paramref name="onStepComplete"/> hears its amount and the icon
    /// goes back to the pool.
    /// </summary>
    public virtual Sequence MoveCoinsAnimation<T>(int addingCount, IObjectPool<T> pool, Action<int>? onStepComplete)
        where T : AItemMover
    {
        ArgumentNullException.ThrowIfNull(pool);
        StopAnimation();
        var sequence = Tween.Sequence();
        _animation = sequence;
        var share = (int)Math.Ceiling(addingCount / (double)FlyInIcons);
        var rest = addingCount;
        var from = (_moveFrom ?? Transform).Position;
        var to = MoveTo.Position;
        for (var i = 0; i < FlyInIcons; i++)
        {
            var icon = pool.Spawn();
            sequence.Insert(i * FlyInInterval, icon.Move(from.X, from.Y, to.X, to.Y, FlyInDuration));
            icon.Value = Math.Max(0, Math.Min(share, rest));
            rest -= icon.Value;
            sequence.AppendCallback(() =>
            {
                onStepComplete?.Invoke(icon.Value);
                pool.Despawn(icon);
                icon.Value = 0;
            });
        }

        return sequence.SetTarget(this);
    }

    /// <summary>Writes the unlimited period's countdown: the game's hours text from an hour on, else its minutes text.</summary>
    public virtual void UpdateUnlimitedTimer(TimeSpan remaining)
    {
        var (hours, minutes, seconds) = Parts(remaining);
        SetTimerText(hours >= 1
            ? CurrencyShop.Current?.FormatHours(hours, minutes) ?? ""
            : CurrencyShop.Current?.FormatMinutes(minutes, seconds) ?? "");
    }

    /// <summary>Writes the countdown to the next restore: hours:minutes:seconds from an hour on, else minutes:seconds.</summary>
    public virtual void UpdateRestoreTimer(TimeSpan remaining)
    {
        var (hours, minutes, seconds) = Parts(remaining);
        SetTimerText(hours >= 1
            ? string.Format(CultureInfo.InvariantCulture, TIMER_TEMPLATE_HOURS, hours, minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, TIMER_TEMPLATE_MINUTES, minutes, seconds));
    }

    protected override void Start() => _button?.OnClick.AddListener(OnClick);

    /// <summary>The count in its short form (thousands as "K" from 10,000).</summary>
    protected void SetCountText(int count) => SetText(count.ToKString());

    /// <summary>Shows or hides the plus sign as the template says and answers whether it shows.</summary>
    protected bool ShowPlusObject()
    {
        _plusObject?.SetActive(_isEnabledPlusObject);
        return _isEnabledPlusObject;
    }

    /// <summary>The right padding of a row: 12 beside the plus sign, else 36.</summary>
    protected static void SetRightPadding(LayoutGroup? row, bool plusShown)
    {
        if (row is not null)
        {
            row.Padding = row.Padding with { Right = plusShown ? 12f : 36f };
        }
    }

    protected void SetText(string text)
    {
        if (_text is not null)
        {
            _text.Text = text;
        }
    }

    /// <summary>Completes and forgets the running animation.</summary>
    protected void StopAnimation()
    {
        var running = _animation;
        _animation = null;
        if (running is { IsActive: true })
        {
            running.Complete();
            running.Kill();
        }
    }

    // Whole hours (a span of a day or more keeps all of them), then the minutes and seconds of the hour.
    private static (int Hours, int Minutes, int Seconds) Parts(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero)
        {
            remaining = TimeSpan.Zero;
        }

        return ((int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);
    }

    private void SetTimerText(string text)
    {
        if (_restoreTimerText is not null)
        {
            _restoreTimerText.Text = text;
        }
    }
}
