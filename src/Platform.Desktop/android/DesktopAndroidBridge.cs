using Engine;

namespace Dravolt.Wrappers.Android;

/// <summary>
/// The desktop's stand-in for the Android side: one activity object with one window, API level 0 (no Android),
/// and the engine's main thread as the user-interface thread, so a task handed to it runs in a later frame.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public object ReadCurrentActivity() => DesktopActivity.Instance;

    public object GetWindow(object activity) =>
        activity is DesktopActivity desktop
            ? desktop.Window
            : throw new ArgumentException($"[{nameof(DesktopAndroidBridge)}] not a desktop activity: {activity}", nameof(activity));

    public int ReadSdkInt() => 0;

    public void RunOnUiThread(object activity, Action task)
    {
        ArgumentNullException.ThrowIfNull(activity);
        ArgumentNullException.ThrowIfNull(task);
        GameHost.RequireCurrent().MainThreadQueue.Enqueue(task);
    }
}

/// <summary>The desktop's one activity and its window.</summary>
public sealed class DesktopActivity
{
    private DesktopActivity()
    {
    }

    public static DesktopActivity Instance { get; } = new();

    public object Window { get; } = new DesktopWindow();

    public override string ToString() => nameof(DesktopActivity);

    private sealed class DesktopWindow
    {
        public override string ToString() => "DesktopWindow";
    }
}
