namespace Dravolt.Wrappers.Android;

/// <summary>
/// The current activity, its window and the API level, each read through <see cref="AndroidBridge"/> on first
/// use and kept; one instance per helper that keeps its own handles. Written without a lock: first use happens on
/// the main thread.
/// </summary>
internal sealed class AndroidHandles
{
    private object? _activity;
    private object? _window;
    private int _currentSdk = -1;

    /// <summary>A failed read keeps nothing, so the next use reads again.</summary>
    public object Activity => _activity ??= AndroidBridge.Current.ReadCurrentActivity();

    public object Window => _window ??= AndroidBridge.Current.GetWindow(Activity);

    public int AndroidSDKInt
    {
        get
        {
            if (_currentSdk == -1)
            {
                _currentSdk = AndroidBridge.Current.ReadSdkInt();
            }

            return _currentSdk;
        }
    }

    public void RunOnAndroidUiThread(Action target)
    {
        ArgumentNullException.ThrowIfNull(target);
        AndroidBridge.Current.RunOnUiThread(Activity, target);
    }

    public void Reset()
    {
        _activity = null;
        _window = null;
        _currentSdk = -1;
    }
}
