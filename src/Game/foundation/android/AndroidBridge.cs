using Platform;

namespace Dravolt.Wrappers.Android;

/// <summary>The bridge the native helpers use: the one installed on the current host (the desktop's in the
/// executable, a double in tests), unless a test puts another in place.</summary>
public static class AndroidBridge
{
    /// <exception cref="InvalidOperationException">No bridge is installed on the current host.</exception>
    public static IAndroidBridge Current
    {
        get => PlatformServices.Get<IAndroidBridge>();
        internal set => PlatformServices.Set(value);
    }
}
