using Platform;
using Platform.Backend;

namespace Dravolt.FirebaseManagers;

/// <summary>
/// The backend suite the facades talk to: the one given to <see cref="Use"/>, else the one the platform installed
/// on the current host (on the desktop, the suite writing its crash log to the host's persistent data folder).
/// </summary>
public static class BackendSuite
{
    /// <exception cref="InvalidOperationException">No suite is installed on the current host.</exception>
    public static IBackendSuite Current => PlatformServices.Get<IBackendSuite>();

    /// <summary>Chooses the current host's suite; call it before the first use.</summary>
    public static void Use(IBackendSuite suite)
    {
        ArgumentNullException.ThrowIfNull(suite);
        PlatformServices.Set(suite);
    }
}
