namespace Platform.Device;

/// <summary>The in-game developer console of test builds: it tells when the player opens and closes it.</summary>
public interface IDeveloperConsole
{
    event Action Opened;

    event Action Closed;
}
