using Client.Popups;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// Tells the player that the countdown ran out on a question. Its one button closes it and continues to the end of
/// the question; the continue callback runs once.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class TimeOverWindow : BaseWindowAnimatedPosAlpha
{
    /// <summary>The window's own banner; the template may leave it out.</summary>
    public QuestionAnimation? _animation;

    public Label? _title;

    public Label? _description;

    public Label? _btnTitle;

    private Action? _onContinue;
    private Sequence? _animationTween;
    private bool _withAnimation;

    /// <summary>Whether the banner plays once the window has shown.</summary>
    public bool WithAnimation => _withAnimation;

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _closeButton?.OnClick.AddListener(OnContinue);
    }

    /// <summary>Keeps the callback, sets the three texts and reports a given placement as an interrupted game.</summary>
    public void Initialize(Action? onContinue, bool withAnimation, LockitKey title, LockitKey description, LockitKey button, string? placement)
    {
        _onContinue = onContinue;
        _withAnimation = withAnimation;
        SetText(_title, title);
        SetText(_description, description);
        SetText(_btnTitle, button);
        if (placement is not null)
        {
            AnalyticsManager.InterruptBattleShow(placement, title.ToString());
        }
    }

    /// <summary>Once shown, the broken-heart banner plays when asked for.</summary>
    public override void OnShowed()
    {
        base.OnShowed();
        if (_withAnimation && _animation is not null)
        {
            _animationTween?.Kill();
            _animation.PrepareAnimation();
            _animationTween = _animation.GetAnimation(QuestionAnimation.QuestionAnimationType.brokeHeart);
        }
    }

    /// <summary>Ends a running banner at once, then runs the continue callback once.</summary>
    public void OnContinue()
    {
        if (_animationTween is { IsActive: true } running)
        {
            running.Complete();
        }

        _animationTween = null;
        var onContinue = _onContinue;
        _onContinue = null;
        onContinue?.Invoke();
    }

    protected override void OnDestroy()
    {
        _animationTween?.Kill();
        _onContinue = null;
    }

    private static void SetText(Label? label, LockitKey key)
    {
        if (label is not null)
        {
            label.Text = key.Translate();
        }
    }

    /// <summary>The popup's template: a card with the title, the description and the continue button; it slides down and fades.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<TimeOverWindow>(root =>
        {
            PopupTemplates.Card<TimeOverWindow>(root, (window, parts) =>
            {
                window.BackButtonEnabled = false;
                window._title = parts.Label("Title", "", Theme.Text.Title.WithColor(Theme.Color.Danger)).Align(TextAlignment.Center).Get<Label>();
                window._description = parts.Label("Description", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                    .Align(TextAlignment.Center).Get<Label>();
                var button = parts.Button("Continue", "", ButtonStyle.Primary).Get<StyledButton>();
                (window._closeButton, window._btnTitle) = (button, button.Label);
            });
        }).Template;
}
