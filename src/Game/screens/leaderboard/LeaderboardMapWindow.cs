/*
 * Shows the league map opened from a board, with a stars counter and a way back that the opener
 * supplies. The opener passes its back action to Initialize, which also draws the map, and the
 * button wired in Awake later runs that action; the click handler itself closes nothing.
 * OnStartShow activates the stars panel, while OnHided deactivates it and disposes the map view,
 * so Initialize has to run again for each new show.
 */
using Dravolt.Analytics;
using Dravolt.Leaderboard;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>The map of all leagues with the player's stars; its back button runs the callback of the latest <see cref="Initialize"/>.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LeaderboardMapWindow : BaseWindowAnimatedMultiple
{
    public const string BackButtonName = "Back";

    private LeaderboardManager? _leaderboardManager;

    public StarsPanel? _starsPanel;
    public LeaderboardMapView? _leaderboardMapView;
    public Button? _backButton;

    /// <summary>
    /// Replaced by each Initialize, as different boards open this window and each needs its own way
    /// back.
    /// </summary>
    private Action? _onBackBtn;

    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        // Can still be null when neither the scope nor the singleton has a manager, which is why
        // Initialize asks the singleton again.
        _leaderboardManager = scope.TryResolve<LeaderboardManager>(out var manager) ? manager : LeaderboardManager.Instance;
        if (scope.TryResolve<ICurrencyShop>(out var shop) && shop is not null)
        {
            _starsPanel?.Construct(shop);
        }
    }

    /// <summary>Keeps <paramref name="onBack"/> for the back button and draws the current board's leagues.</summary>
    public void Initialize(Action? onBack)
    {
        // Stored before the board check, so the back button works even when there is no board to
        // draw.
        _onBackBtn = onBack;
        var info = (_leaderboardManager ?? LeaderboardManager.Instance)?.LeaderboardInfo;
        if (info is not null)
        {
            _leaderboardMapView?.Initialize(info);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Added once in Awake; the handler reads the field on each click, so a new callback needs
        // no new listener.
        _backButton?.OnClick.AddListener(OnClickBackButton);
    }

    public void OnClickBackButton() => _onBackBtn?.Invoke();

    public override void OnStartShow()
    {
        base.OnStartShow();
        _starsPanel?.OnActivate();
        AnalyticsManager.SkillLevelsShow();
    }

    public override void OnHided()
    {
        base.OnHided();
        _starsPanel?.OnDeactivate();
        _leaderboardMapView?.Dispose();
    }

    /// <summary>The stars counter and back button over the league map; the manager keeps the one instance.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<LeaderboardMapWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<LeaderboardMapWindow>();
            window.IsDestroyAfterClose = false;
            window.IsNeedShadow = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            // Starting sides: in from the right, out to the left. The boards set them again when
            // they open the map, and switch the exit to the right before going back.
            window.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
            CanvasGroup content = null!;
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                {
                    SettingsLook.Localized(parts.Label("Title", "Leagues", Theme.Text.Title).Anchor(Anchors.StretchTop).Height(100).Margin(40, 240, 40, 0)
                        .Align(TextAlignment.Center).Wrap(false).AutoSize(40, 64), LockitKey.leaderboard_map_title);
                    // The top margin of 360 leaves 20 units under the title, which starts at 240
                    // and is 100 high.
                    parts.Node("Map", m => m.Anchor(Anchors.Stretch).Margin(40, 360, 40, 60).Rounded(Theme.Radius.Large).Fill(Theme.Color.SurfaceAlt)
                        .Shadow().Children(card => card.Node("Inside", i => i.Anchor(Anchors.Stretch).Margin(28).Children(inner =>
                            window._leaderboardMapView = inner.Template(LeaderboardTemplates.CreateMapTemplate()).Get<LeaderboardMapView>()))));
                    window._backButton = parts.Button(BackButtonName, "Back", ButtonStyle.Secondary)
                        .Anchor(Anchors.TopLeft).Size(240, 110).Position(160, -100).Get<Button>();
                    window._starsPanel = parts.Template(StarsPanel.CreateTemplate()).Anchor(Anchors.TopRight).Position(-220, -100).Get<StarsPanel>();
                }));
            });
            // Read only after the children are built, because Ref fills the local during that
            // build.
            window._contentCanvasGroup = content;
        }).Template;
}
