using Client.Popups;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Engine.Vector;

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

    /// <summary>
    /// The popup's template: a card with a clock, the title, the description and the continue button, and above it
    /// the window's own broken-heart banner; it slides down and fades.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<TimeOverWindow>(root =>
        {
            PopupTemplates.Card<TimeOverWindow>(root, (window, parts) =>
            {
                var vectors = UiSystem.Current.VectorSprites;
                FieldArt.EnsureRegistered(vectors);
                window.BackButtonEnabled = false;
                parts.Node("Clock", clock => clock.Height(150).Children(c =>
                    c.Node("Icon").Size(150).Image(FieldArt.Sprite(vectors, FieldArt.Clock), preserveAspect: true).Raycast(false)
                        .Get<Image>().Color = Theme.Color.Danger));
                window._title = parts.Label("Title", "", Theme.Text.Title.WithColor(Theme.Color.Danger)).Align(TextAlignment.Center).Get<Label>();
                window._description = parts.Label("Description", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                    .Align(TextAlignment.Center).Get<Label>();
                var button = parts.Button("Continue", "", ButtonStyle.Primary).Get<StyledButton>();
                (window._closeButton, window._btnTitle) = (button, button.Label);
                window._animation = Banner(parts, vectors);
            });
        }).Template;

    /// <summary>The banner just above the card: a pill with the broken heart and its title, hidden until it plays.</summary>
    private static QuestionAnimation Banner(UiChildren parts, VectorSpriteCache vectors)
    {
        QuestionAnimation animation = null!;
        parts.Node("Banner", banner => banner.Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(720, 170).Position(0, 135).IgnoreLayout()
            .CanvasGroup(alpha: 0f, interactable: false, blocksRaycasts: false).Children(inside =>
            {
                animation = banner.GameObject.AddComponent<QuestionAnimation>();
                RectTransform pop = null!;
                inside.Node("Pop", p => p.Anchor(Anchors.Stretch).Ref(out pop).Children(popped =>
                {
                    popped.Panel("Bg", bg => bg.Anchor(Anchors.Stretch).Pill().Shadow(Theme.Elevation.High).Raycast(false));
                    animation._icon = popped.Node("Icon").Anchor(Anchors.Left).Size(120).Position(36, 0)
                        .Image(FieldArt.Sprite(vectors, FieldArt.BrokenHeart), preserveAspect: true).Raycast(false).Get<Image>();
                }));
                animation._title = inside.Label("Title", "", Theme.Text.Display with { FontName = Theme.Text.Fonts.Title })
                    .Anchor(Anchors.Stretch).Margin(170, 0, 36, 0).Align(TextAlignment.Center).Wrap(false).AutoSize(36, 64).Get<Label>();
                animation._canvasGroup = banner.Get<CanvasGroup>();
                animation._rectTransform = pop;
                animation._heartSprite = FieldArt.Sprite(vectors, FieldArt.BrokenHeart);
                animation._heartTitleColor = Theme.Color.Danger;
            }));
        return animation;
    }
}
