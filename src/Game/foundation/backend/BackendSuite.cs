using Engine;
using Platform.Backend;

namespace Dravolt.FirebaseManagers;

/// <summary>
/// The backend suite the facades talk to: the one given to <see cref="Use"/>, or on first use the desktop suite
/// writing its crash log to the host's persistent data folder.
/// </summary>
public static class BackendSuite
{
    private static IBackendSuite? _current;

    static BackendSuite() => HostState.Register(typeof(BackendSuite), ResetForTests);

    public static IBackendSuite Current => _current ??= CreateDefault();

    /// <summary>Chooses the suite; call it before the first use.</summary>
    public static void Use(IBackendSuite suite)
    {
        ArgumentNullException.ThrowIfNull(suite);
        _current = suite;
    }

    internal static void ResetForTests() => _current = null;

    private static DesktopBackendSuite CreateDefault()
    {
        var host = GameHost.Current;
        return new DesktopBackendSuite(host?.Options.PersistentDataPath, host?.Time.WallClock);
    }
}
