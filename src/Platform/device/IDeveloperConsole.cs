namespace Platform.Device;

/// <summary>The in-game developer console of test builds: it tells when the player opens and closes it.</summary>
public interface IDeveloperConsole
{
    event Action Opened;

    event Action Closed;
}

/// <summary>The desktop has no developer console: handlers are not kept and nothing is ever raised.</summary>
public sealed class DesktopDeveloperConsole : IDeveloperConsole
{
    public event Action Opened
    {
        add { }
        remove { }
    }

    public event Action Closed
    {
        add { }
        remove { }
    }
}
