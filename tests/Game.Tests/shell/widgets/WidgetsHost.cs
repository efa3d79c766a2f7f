using System.Numerics;
using Dravolt.Localizations;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Shell.Widgets;

/// <summary>
/// A headless host (the game's static services, the localisation tables among them, fresh) with one full-screen
/// canvas for widgets, and an English table that tests fill with <see cref="Texts"/>.
/// </summary>
internal sealed class WidgetsHost : IDisposable
{
    public WidgetsHost()
    {
        Host = new HeadlessHost();
        Canvas = Ui.CreateCanvas("Widgets");
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    /// <summary>Sets the English texts the widgets translate.</summary>
    public void Texts(params (string Key, string Text)[] rows) =>
        LocalizationManager.Lockit["en"] = rows.ToDictionary(r => r.Key, r => r.Text, StringComparer.Ordinal);

    /// <summary>A centred rect under the canvas.</summary>
    public UiNode Node(string name, Action<UiNode>? build = null) => Ui.Build(Canvas).Node(name, build);

    /// <summary>A new object under the canvas with a component, for widgets configured by the test.</summary>
    public T Add<T>(string name)
        where T : Component => Node(name).GameObject.AddComponent<T>();

    /// <summary>Runs frames for <paramref name="seconds"/>.</summary>
    public void Run(double seconds) => Host.Advance(seconds);

    /// <summary>The centre of an element in canvas units.</summary>
    public static Vector2 CentreOf(GameObject element) => UiQuery.CanvasRect(element).Center;

    public void Dispose() => Host.Dispose();
}
