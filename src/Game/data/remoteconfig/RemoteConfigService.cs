using Platform;
using Platform.RemoteConfig;

namespace Dravolt.RemoteConfig;

/// <summary>
/// The remote-configuration service of the current host: the one given to <see cref="Use"/>, else the one the
/// platform installed (on the desktop, the service over <see cref="RemoteConfigSettings"/> caching into the host's
/// persistent data folder).
/// </summary>
public static class RemoteConfigService
{
    /// <exception cref="InvalidOperationException">No service is installed on the current host.</exception>
    public static IRemoteConfigService Current => PlatformServices.Get<IRemoteConfigService>();

    /// <summary>Chooses the current host's service; call it before the first use.</summary>
    public static void Use(IRemoteConfigService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        PlatformServices.Set(service);
    }
}
