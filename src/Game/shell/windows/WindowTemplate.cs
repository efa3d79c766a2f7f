using Engine;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>
/// A window's template together with the window class it builds, so a configuration can pick a template by class
/// without building it.
/// </summary>
public sealed class WindowTemplate
{
    public WindowTemplate(Type windowType, Template template)
    {
        ArgumentNullException.ThrowIfNull(windowType);
        ArgumentNullException.ThrowIfNull(template);
        if (!typeof(BaseWindow).IsAssignableFrom(windowType))
        {
            throw new ArgumentException($"{windowType.Name} is not a window", nameof(windowType));
        }

        WindowType = windowType;
        Template = template;
    }

    /// <summary>The class of the window component the template builds.</summary>
    public Type WindowType { get; }

    public Template Template { get; }

    /// <summary>The window's name: its class's simple name.</summary>
    public string Name => WindowType.Name;

    /// <summary>The template of a <typeparamref name="T"/>.</summary>
    public static WindowTemplate Of<T>(Template template)
        where T : BaseWindow => new(typeof(T), template);

    /// <summary>A UI template named after <typeparamref name="T"/>, built by <paramref name="build"/>.</summary>
    public static WindowTemplate Of<T>(Action<UiNode> build)
        where T : BaseWindow => new(typeof(T), Ui.Template(typeof(T).Name, build));

    /// <summary>Whether the template builds a <typeparamref name="T"/>.</summary>
    public bool Is<T>()
        where T : BaseWindow => typeof(T).IsAssignableFrom(WindowType);

    public override string ToString() => $"{Name} ({Template.Name})";
}
