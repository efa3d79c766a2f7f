namespace Dravolt.Windows;

/// <summary>
/// The window templates of the game, looked up by window name. The first lookup of a name binds it for the life of
/// the configuration; templates handed over later by the live events do not replace it.
/// </summary>
public sealed class WindowsConfig
{
    /// <summary>The templates of the game's windows.</summary>
    public WindowTemplate[] _windows;

    private readonly Dictionary<string, WindowTemplate> _windowsById = new(StringComparer.Ordinal);

    /// <summary>Templates handed over by the live events at run time; empty until then.</summary>
    public WindowTemplate[] _windowsEvent = [];

    public WindowsConfig(params WindowTemplate[] windows)
    {
        ArgumentNullException.ThrowIfNull(windows);
        _windows = windows;
    }

    /// <summary>The template of <paramref name="windowName"/> when it builds a <typeparamref name="T"/>; otherwise null.</summary>
    public WindowTemplate? GetWindow<T>(string windowName)
        where T : BaseWindow
    {
        ArgumentNullException.ThrowIfNull(windowName);
        if (!_windowsById.TryGetValue(windowName, out var entry))
        {
            if (FirstOf<T>(_windows) is { } window)
            {
                _windowsById[windowName] = window;
            }

            if (FirstOf<T>(_windowsEvent) is { } eventWindow)
            {
                _windowsById.TryAdd(windowName, eventWindow);
            }

            if (!_windowsById.TryGetValue(windowName, out entry))
            {
                return null;
            }
        }

        return entry.Is<T>() ? entry : null;
    }

    public void AddWindowsFromLifeOpsModule(WindowTemplate[] windowsEvent) => _windowsEvent = windowsEvent ?? [];

    private static WindowTemplate? FirstOf<T>(WindowTemplate[]? templates)
        where T : BaseWindow
    {
        if (templates is null)
        {
            return null;
        }

        foreach (var template in templates)
        {
            if (template is not null && template.Is<T>())
            {
                return template;
            }
        }

        return null;
    }
}
