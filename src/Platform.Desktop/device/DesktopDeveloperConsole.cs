namespace Platform.Device;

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
