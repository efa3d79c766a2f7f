#if DEVELOPMENT_BUILD
namespace Dravolt.Ads;

public static partial class AdsManager
{
    /// <summary>
    /// Puts a development platform in the facade's place of the shipped one; the default controller is then built
    /// on it. Only before a controller is installed.
    /// </summary>
    /// <exception cref="InvalidOperationException">A controller is installed already.</exception>
    public static void UseDevelopmentPlatform(IAdsPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (_controller is not null)
        {
            throw new InvalidOperationException("[AdsManager] a development platform must be set before SetController");
        }

        _platform = platform;
    }
}
#endif
