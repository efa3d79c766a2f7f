using Client.Core;
using Dravolt.Analytics;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The main menu: the window that holds the game's tab bar. A level's end and its quit come back here on the Home
/// tab, switched to silently before the menu shows.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class MainMenuWindow : BaseWindowAnimatedMultiple
{
    /// <summary>The tab bar; a menu without one only remembers the tab.</summary>
    public TabSystem<Tabs>? _tabSystem;

    public Label? _title;

    /// <summary>The tab shown, or the one the last silent change asked for.</summary>
    public Tabs CurrentTab { get; private set; } = Tabs.Home;

    /// <summary>The name of the Home page's play button.</summary>
    public const string PlayButtonName = "Play";

    public Label? _levelLabel;

    /// <summary>Shows the current tab again and leaves the analytics game mode.</summary>
    public void Initialize()
    {
        _tabSystem?.NowTab?.Activate();
        AnalyticsManager.GameMode = GameMode.None;
        RefreshLevel();
    }

    public override void OnShowed()
    {
        base.OnShowed();
        RefreshLevel();
    }

    /// <summary>The Home page's play: the category choice for the next classic level.</summary>
    public void OnClickPlay() =>
        WindowsManager?.OpenWindow<ChooseCategoryWindow>(choice => choice.Initialize(null, onStartHideNeedOnlyIfStartGame: false));

    private void RefreshLevel()
    {
        if (_levelLabel is not null)
        {
            _levelLabel.Text = $"Level {AppData.PlayerLevel + 1}";
        }
    }

    /// <summary>
    /// Switches to <paramref name="tab"/> without a transition or a tab event (to the current tab again only with
    /// <paramref name="force"/>); the Home tab with <paramref name="needIgnoreEvent"/> reports the ignored first show.
    /// </summary>
    public void SilentChangeTab(Tabs tab, bool needIgnoreEvent, bool force)
    {
        AnalyticsManager.GameMode = GameMode.None;
        if (tab != CurrentTab || force)
        {
            CurrentTab = tab;
            _tabSystem?.SilentChangeTab(tab, force);
        }

        if (tab == Tabs.Home && needIgnoreEvent)
        {
            AnalyticsManager.ABTestIgnor("menu_first_show");
        }
    }

    /// <summary>The menu's template: the game's backdrop with its title; the manager keeps the one instance.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<MainMenuWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<MainMenuWindow>();
            window.IsDestroyAfterClose = false;
            window.IsNeedShadow = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            window.PreInitializeAnimation(AnimationWindowType.alpha, Side.Top, Side.Bottom);
            CanvasGroup content = null!;
            var space = Theme.Space;
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                    parts.Panel("Card", card => card
                        .Width(820).Position(0, 80).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                        .Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
                        .Children(items =>
                        {
                            items.Label("Maker", "POLLYWINK", Theme.Text.Title).Align(TextAlignment.Center);
                            window._title = items.Label("Title", "QUIZBOX", Theme.Text.Display.WithColor(Theme.Color.Primary))
                                .Align(TextAlignment.Center).Get<Label>();
                            window._levelLabel = items.Label("Level", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                                .Align(TextAlignment.Center).Get<Label>();
                            items.Button(PlayButtonName, "Play", ButtonStyle.Primary, window.OnClickPlay);
                        }))));
            });
            window._contentCanvasGroup = content;
        }).Template;
}
