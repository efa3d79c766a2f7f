using Dravolt.Wrappers.Android;
using Engine;

namespace Dravolt.Tools;

/// <summary>
/// The toolbox's own copy of the native helper: the current Android activity, its window and the API level, each
/// read once and kept (in handles of its own, apart from the global helper's), and a way to run an action on the
/// Android user-interface thread.
/// </summary>
public static class AndroidNativeHelper
{
    /// <summary>The activity method that runs a task on the Android user-interface thread.</summary>
    public const string RUN_ON_UI_THREAD = "runOnUiThread";

    private static readonly AndroidHandles Handles = new();

    static AndroidNativeHelper() => HostState.Register(typeof(AndroidNativeHelper), ResetForTests);

    /// <summary>The current activity; a failed first read reaches the caller and is tried again next time.</summary>
    public static object Activity => Handles.Activity;

    /// <summary>The activity's window.</summary>
    public static object Window => Handles.Window;

    /// <summary>The Android API level, read once.</summary>
    public static int AndroidSDKInt => Handles.AndroidSDKInt;

    /// <summary>Hands <paramref name="target"/> to the Android user-interface thread; returns at once.</summary>
    public static void RunOnAndroidUiThread(Action target) => Handles.RunOnAndroidUiThread(target);

    internal static void ResetForTests() => Handles.Reset();
}
