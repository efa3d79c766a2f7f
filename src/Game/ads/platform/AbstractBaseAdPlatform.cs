using Engine;

namespace Dravolt.Ads;

/// <summary>
/// The root of every ad platform. A platform is a plain object, so it exists before any host runs; on a running
/// host it lives on a persistent scene object named after its class (<see cref="AdPlatformObject"/>), which relays
/// the application's resume.
/// </summary>
public abstract class AbstractBaseAdPlatform
{
    /// <summary>The fixed platform name; the suffix of its timer keys.</summary>
    public abstract string Name { get; }

    /// <summary>The application came back from the background.</summary>
    internal abstract void OnApplicationResumed();
}

/// <summary>The scene object of an ad platform on the current host.</summary>
public sealed class AdPlatformObject : Component
{
    public AbstractBaseAdPlatform? Platform { get; internal set; }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Platform?.OnApplicationResumed();
        }
    }
}
