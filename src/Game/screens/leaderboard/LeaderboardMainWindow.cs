using Dravolt.Leaderboard;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>The weekly board reached from the main menu; its info button swaps the menu for the league map and back to the Challenge tab.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LeaderboardMainWindow : BaseWindowAnimatedMultiple
{
    private LeaderboardManager? _leaderboardManager;
    private WindowsManager? _windowsManagerTemp;

    public LeaderboardView? _leaderboardView;

    private Sequence? _autoScrollAnimation;

    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _leaderboardManager = scope.TryResolve<LeaderboardManager>(out var manager) ? manager : LeaderboardManager.Instance;
        _windowsManagerTemp = scope.TryResolve<WindowsManager>(out var windows) ? windows : null;
    }

    /// <summary>Draws the current board with the league map behind its info button.</summary>
    public void Initialize()
    {
        var info = (_leaderboardManager ?? LeaderboardManager.Instance)?.LeaderboardInfo;
        if (info is not null)
        {
            _leaderboardView?.Initialize(info, OpenLeaderboardMapWindow);
        }
    }

    /// <summary>Lets the content take input again, for a menu page shown without the window's own show.</summary>
    public void TurnOnContentCanvasGroup()
    {
        if (_contentCanvasGroup is not null)
        {
            _contentCanvasGroup.BlocksRaycasts = true;
        }
    }

    /// <summary>Scrolls to the player's row first; the window takes input once the scroll has ended.</summary>
    public override void OnShowed()
    {
        _autoScrollAnimation?.Kill();
        var scroll = _leaderboardView?.GetAutoScrollAnimation() ?? Tween.Sequence();
        _autoScrollAnimation = scroll.OnComplete(() =>
        {
            _autoScrollAnimation = null;
            base.OnShowed();
        });
        if (!scroll.IsActive)
        {
            _autoScrollAnimation = null;
            base.OnShowed();
        }
    }

    public override void OnHided()
    {
        _autoScrollAnimation?.Kill();
        _autoScrollAnimation = null;
        base.OnHided();
        _leaderboardView?.Dispose();
    }

    /// <summary>Slides the main menu out to the left and the league map in from the right; the map's back returns to the Challenge tab.</summary>
    public void OpenLeaderboardMapWindow()
    {
        var windows = _windowsManagerTemp ?? WindowsManager;
        if (windows is null)
        {
            return;
        }

        var menu = windows.GetWindow<MainMenuWindow>();
        menu.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
        // The map goes on the stack before the menu leaves it, so the window layer stays on.
        windows.OpenWindow<LeaderboardMapWindow>(map =>
        {
            map.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
            map.Initialize(() =>
            {
                map.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Right);
                menu.PreInitializeAnimation(AnimationWindowType.pos, Side.Left, Side.Left);
                menu.SilentChangeTab(Tabs.Challenge, needIgnoreEvent: false, force: true);
                windows.ShowWindow(menu);
                windows.Close(map);
            });
        });
        windows.Close(menu);
    }

    /// <summary>The board on the game's backdrop; the manager keeps the one instance.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<LeaderboardMainWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<LeaderboardMainWindow>();
            window.IsDestroyAfterClose = false;
            window.IsNeedShadow = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            window.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
            CanvasGroup content = null!;
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                    parts.Node("Board", b => b.Anchor(Anchors.Stretch).Margin(40, 120, 40, 60).Children(inner =>
                        window._leaderboardView = inner.Template(LeaderboardTemplates.CreateViewTemplate()).Get<LeaderboardView>()))));
            });
            window._contentCanvasGroup = content;
        }).Template;
}
