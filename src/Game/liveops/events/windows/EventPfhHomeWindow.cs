using Dravolt.Windows;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace DravoltLifeOpsModule.Windows;

/// <summary>
/// The running event's screen: its scene of decorations, the stage cells, the countdown to its end and the buttons
/// to play the next level, see the tutorial again or leave. Play and Close hand the window to the game through
/// <see cref="LifeOpsManager"/>; the game switches its input back on with <see cref="ActiveInput"/> when a level
/// start is abandoned. <see cref="Initialize"/> builds the view before every show.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class EventPfhHomeWindow : BaseWindowAnimatedMultiple
{
    /// <summary>Opens the tutorial popup again.</summary>
    public Button? _buttonTutorial;

    /// <summary>Shown while the event runs.</summary>
    public Button? _buttonComeBack;

    /// <summary>Plays the next level.</summary>
    public Button? _buttonPlayGame;

    /// <summary>Shown only for a completed event; closes the window.</summary>
    public Button? _buttonMainClick;

    // _panelTimeEvent (TimerView) and _scrollView (MilestonesScrollView) go here with the event's countdown and stage cells.

    /// <summary>The parent of the scene's decoration elements.</summary>
    public RectTransform? _parent;

    // _elementViewTemplate (PfhViewImage) goes here with the scene elements.

    /// <summary>The background gradient.</summary>
    public Gradient? _gradient;

    public Label? _titleNameEvent;

    public Label? _titleCompletedEvent;

    public Label? _buttonTextStartGame;

    public Label? _buttonTextMain;

    /// <summary>Played when a stage gift opens.</summary>
    public AudioSource? _audio;

    /// <summary>The scale of every scene element's size and position.</summary>
    private const float _deltaSize = 1.2f;

    // _elements (decoration id to PfhViewImage) goes here with the scene elements.
    private CancellationTokenSource? _closeToken;

    /// <summary>Builds the view for the next show; input stays off until the show has ended.</summary>
    public virtual void Initialize()
    {
        ActiveInput(false);
        _closeToken?.Dispose();
        _closeToken = new CancellationTokenSource();

        // The running event's gradient, countdown, texts, buttons, scene (scaled by _deltaSize) and stage cells are set here.
    }

    /// <summary>Switches the window's input on or off.</summary>
    public void ActiveInput(bool isActive)
    {
        if (_canvasRaycaster is not null)
        {
            _canvasRaycaster.Enabled = isActive;
        }
    }

    public override void OnShowed()
    {
        // The countdown starts here.
        UpdateView();
        base.OnShowed();
    }

    public override void OnHided()
    {
        _closeToken?.Cancel();

        // The countdown stops and the scene and stage cells are torn down here.
        base.OnHided();
    }

    /// <summary>Opens the tutorial popup in place of this window.</summary>
    protected virtual void OnClickShowTutorial()
    {
        ActiveInput(false);
        LifeOpsManager.ClickButton();
        Close();

        // The tutorial popup slides in here with the running event's record.
    }

    protected override void OnCloseButtonClicked()
    {
        LifeOpsManager.ClickButton();
        LifeOpsManager.CloseHomePfh(this);
    }

    protected override void Start()
    {
        _buttonTutorial?.OnClick.AddListener(OnClickShowTutorial);
        _buttonPlayGame?.OnClick.AddListener(OnClickPlayGame);
        _buttonMainClick?.OnClick.AddListener(OnCloseButtonClicked);
    }

    protected override void OnDestroy()
    {
        _buttonTutorial?.OnClick.RemoveListener(OnClickShowTutorial);
        _buttonPlayGame?.OnClick.RemoveListener(OnClickPlayGame);
        _buttonMainClick?.OnClick.RemoveListener(OnCloseButtonClicked);
        _closeToken?.Cancel();
        _closeToken?.Dispose();
        _closeToken = null;
    }

    /// <summary>Plays what the last level left to animate, with input off until it ends.</summary>
    private void UpdateView()
    {
        ActiveInput(false);

        // The ring of the current stage, the stage change or the completed state plays here.
        ActiveInput(true);
    }

    private void OnClickPlayGame()
    {
        ActiveInput(false);
        LifeOpsManager.ClickButton();
        LifeOpsManager.StartGameInHomePfh(this);
    }

    /// <summary>
    /// The window's template: a full-screen gradient backdrop, the scene's parent, the two titles and a row of
    /// buttons (tutorial, come back, play, main) and a close button. The window manager keeps the one instance.
    /// </summary>
    public static Template CreateTemplate() =>
        Ui.Template(nameof(EventPfhHomeWindow), root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<EventPfhHomeWindow>();
            window.IsDestroyAfterClose = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            var space = Theme.Current.Spacing;
            var text = Theme.Current.Typography;
            CanvasGroup content = null!;
            root.Children(c =>
            {
                window._gradient = c.Node("Background", b => b.Anchor(Anchors.Stretch).Fill(Color.White).Add<Gradient>())
                    .Get<Gradient>();
                window._parent = c.Node("Scene", s => s.Anchor(Anchors.Stretch)).Rect;
                c.Panel("Content", panel => panel
                    .Width(900).Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
                    .CanvasGroup().Ref(out content)
                    .Children(parts =>
                    {
                        window._titleNameEvent = parts.Label("Title", "", text.Heading).Get<Label>();
                        window._titleCompletedEvent = parts.Label("CompletedTitle", "", text.Heading).Get<Label>();
                        parts.Row("Buttons", space.Medium, row => row
                            .HorizontalLayout(space.Medium, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false)
                            .Height(ButtonStyle.Primary.Height).Children(buttons =>
                            {
                                window._buttonTutorial = buttons.Button("Tutorial", "?", ButtonStyle.Ghost).Get<StyledButton>();
                                window._buttonComeBack = buttons.Button("ComeBack", "", ButtonStyle.Ghost).Get<StyledButton>();
                                var play = buttons.Button("Play", "", ButtonStyle.Primary).Get<StyledButton>();
                                (window._buttonPlayGame, window._buttonTextStartGame) = (play, play.Label);
                                var main = buttons.Button("Main", "", ButtonStyle.Primary).Get<StyledButton>();
                                (window._buttonMainClick, window._buttonTextMain) = (main, main.Label);
                            }));
                        window._closeButton = parts.Button("Close", "X", ButtonStyle.Ghost).Get<StyledButton>();
                    }));
            });
            window._contentCanvasGroup = content;
        });
}
