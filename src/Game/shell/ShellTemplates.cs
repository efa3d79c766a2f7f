using Dravolt.Audio;
using Dravolt.Windows;
using Dravolt.Wrappers.Android;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace Dravolt.Shell;

/// <summary>
/// The shell's built-in templates: the root scope and the screens load them from the asset registry by these paths.
/// The templates of other subsystems' windows are in their own tables (<see cref="ITemplateTable"/>).
/// </summary>
public sealed class ShellTemplates : ITemplateTable
{
    /// <summary>The window manager's template: its canvas, the shadow and their raycasters.</summary>
    public const string WindowsManagerPath = "WindowsManager";

    private static readonly TemplateEntry[] Entries =
    [
        new(WindowsManagerPath, _ => WindowsManager()),
        new(AudioTemplates.HelperPath, AudioTemplates.Helper),
        new(Windows.WindowsManager.ResourcesFolder + nameof(NativeDialogWindow), _ => NativeDialogWindow.Template()),
    ];

    /// <summary>Every path <see cref="Register"/> fills.</summary>
    public static IReadOnlyList<string> Paths { get; } = [.. Entries.Select(e => e.Path)];

    /// <summary>Registers every template of the shell in <paramref name="registry"/>.</summary>
    public static void Register(AssetRegistry registry) => TemplateTables.Register(registry, new ShellTemplates());

    IReadOnlyList<TemplateEntry> ITemplateTable.Entries => Entries;

    /// <summary>
    /// The window manager on a main canvas (scaled to the reference size, sorted above the scene's UI) with a
    /// raycaster, and a full-screen black shadow on a canvas of its own whose raycaster stops taps to what lies
    /// beneath while a window is open.
    /// </summary>
    /// <param name="windowsConfig">The window templates; none takes them from the asset registry.</param>
    /// <param name="shadowAlphaValue">The shadow's alpha while it dims, when it differs from 1.</param>
    public static Template WindowsManager(WindowsConfig? windowsConfig = null, float shadowAlphaValue = 1f) =>
        new(WindowsManagerPath, () =>
        {
            var canvas = Ui.CreateCanvas(WindowsManagerPath, Windows.WindowsManager.MIN_ORDER);
            var shadow = Ui.Create<Image>("Shadow", canvas.Transform);
            shadow.RectTransform.Stretch();
            shadow.Color = Color.Black;
            var shadowCanvas = shadow.GameObject.AddComponent<Canvas>();
            shadowCanvas.OverrideSorting = true;
            shadowCanvas.SortingOrder = Windows.WindowsManager.MIN_ORDER + 1;

            var manager = canvas.GameObject.AddComponent<WindowsManager>();
            manager._mainCanvas = canvas;
            manager._mainRaycaster = canvas.GetComponent<GraphicRaycaster>();
            manager._shadow = shadow;
            manager._shadowRaycaster = shadow.GameObject.AddComponent<GraphicRaycaster>();
            manager._windowsConfig = windowsConfig;
            manager._shadowAlphaValue = shadowAlphaValue;
            return canvas.GameObject;
        });
}
