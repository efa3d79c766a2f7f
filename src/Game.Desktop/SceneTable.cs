using Engine;
using Game.Desktop.Bench;
using Game.Desktop.Gallery;
using Game.Desktop.Localisation;
using Game.Desktop.Periphery;
using Game.Desktop.UiKit;
using Game.Desktop.WindowsDemo;

namespace Game.Desktop;

/// <summary>One scene the program opens: its name for <c>--scene</c>, its builder and the line <c>--help</c> shows.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build, string Description);

/// <summary>
/// The scenes of the desktop program, each named once: the option parser accepts these names, the usage lists them
/// with their descriptions, and the composition root registers their builders. The first is the default.
/// </summary>
public static class SceneTable
{
    public static IReadOnlyList<SceneEntry> Entries { get; } =
    [
        new(DesktopOptions.DefaultScene, StartScene.Build, "the start screen (the default)"),
        new(GalleryScene.Name, GalleryScene.Build, "every element of the theme on one scrolling page"),
        new(LocalisationGallery.SceneName, LocalisationGallery.Build, "localised texts, switching through every language"),
        new(WindowsDemoScene.Name, WindowsDemoScene.Build, "a demo window of each animated base over the shared shadow"),
        new(UiKitScene.Name, UiKitScene.Build, "the currency counters, the tab bar and the shared widgets"),
        new(PeripheryScene.Name, PeripheryScene.Build, "a pooled grid of category tiles and the skeleton demo"),
        new(BenchStandInScene.Name, BenchStandInScene.Build, "typical menu UI for the frame benchmark"),
    ];

    /// <summary>The scene names in table order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Entries.Select(e => e.Name)];

    /// <summary>Registers the builder of every scene of the table that <paramref name="scenes"/> does not have yet.</summary>
    public static void Register(SceneService scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var entry in Entries)
        {
            if (!scenes.IsRegistered(entry.Name))
            {
                scenes.Register(entry.Name, entry.Build);
            }
        }
    }
}
