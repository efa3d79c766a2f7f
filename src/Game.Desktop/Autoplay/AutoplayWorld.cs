using Client.Core;
using Client.Managers;
using Dravolt.Windows;
using Engine;

namespace Game.Desktop.Autoplay;

/// <summary>What the scripted player reads of the running game: the window stack, its top window and the level in progress.</summary>
public sealed class AutoplayWorld(GameHost host)
{
    private WindowsManager? _windows;
    private GameManager? _game;
    private WhiteScreen? _fade;

    public GameHost Host => host;

    /// <summary>The root scope's window stack; null until the start has built the scope.</summary>
    public WindowsManager? Windows => _windows.IsAlive() ? _windows : _windows = Resolve<WindowsManager>();

    /// <summary>The root scope's game manager; null until the start has built the scope.</summary>
    public GameManager? Game => _game.IsAlive() ? _game : _game = Resolve<GameManager>();

    /// <summary>The window on top of the stack, or null.</summary>
    public BaseWindow? Top => Windows?.TopWindow;

    /// <summary>The classic level in progress, or null.</summary>
    public CurrentLevelProgress? Level => Game?.LevelProgress;

    /// <summary>
    /// True when the top window is shown and takes taps, no show or hide of the stack runs and the full-screen fade is
    /// off: the state in which a player taps.
    /// </summary>
    public bool IsIdle => Windows is { IsAnimating: false, TopWindow: { IsShowing: true } top }
        && top._contentCanvasGroup?.BlocksRaycasts != false && !IsFadeShown;

    /// <summary>True while the screens' full-screen fade is on.</summary>
    public bool IsFadeShown
    {
        get
        {
            if (!_fade.IsAlive())
            {
                _fade = null;
                foreach (var root in host.Scenes.DontDestroyOnLoadScene.GetRootGameObjects())
                {
                    if (root.GetComponentInChildren<WhiteScreen>(includeInactive: true) is { } fade)
                    {
                        _fade = fade;
                        break;
                    }
                }
            }

            return _fade is { IsShown: true };
        }
    }

    /// <summary>True when the top window is a <typeparamref name="T"/>.</summary>
    public bool TopIs<T>()
        where T : BaseWindow => Top is T;

    /// <summary>The first active object named <paramref name="name"/> under the top window, breadth first; null for none.</summary>
    public GameObject? InTop(string name) => Top is { } top ? Find(top.Transform, name) : null;

    /// <summary>The first active object named <paramref name="name"/> under <paramref name="root"/>, breadth first.</summary>
    public static GameObject? Find(Transform root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        var queue = new Queue<Transform>();
        queue.Enqueue(root);
        while (queue.TryDequeue(out var t))
        {
            if (!t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!ReferenceEquals(t, root) && t.GameObject.Name == name)
            {
                return t.GameObject;
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                queue.Enqueue(t.GetChild(i));
            }
        }

        return null;
    }

    private static T? Resolve<T>()
        where T : class =>
        CompositionRoot.FindRootScope()?.Container is { } scope && scope.TryResolve<T>(out var found) ? found : null;
}
