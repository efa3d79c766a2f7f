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

    /// <summary>Shows the current tab again and leaves the analytics game mode.</summary>
    public void Initialize()
    {
        _tabSystem?.NowTab?.Activate();
        AnalyticsManager.GameMode = GameMode.None;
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
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                    window._title = parts.Label("Title", "Trivia", Theme.Text.Display.WithColor(Theme.Color.TextOnPrimary))
                        .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Get<Label>()));
            });
            window._contentCanvasGroup = content;
        }).Template;
}
