namespace Dravolt.Wrappers.Android;

/// <summary>
/// The engine's bridge to the Android side, as far as the native helpers use it. Handles are opaque objects; a
/// class handle a call opens is released by the bridge before the call returns, also when it fails.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The static field "currentActivity" of the engine's player class.</summary>
    object ReadCurrentActivity();

    /// <summary>"getWindow" on the activity.</summary>
    object GetWindow(object activity);

    /// <summary>The static int "SDK_INT" of "android.os.Build$VERSION".</summary>
    int ReadSdkInt();

    /// <summary>Wraps the task in a runnable and calls "runOnUiThread" on the activity with it; returns at once.</summary>
    void RunOnUiThread(object activity, Action task);
}
