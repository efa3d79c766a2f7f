/*
 * Builds the window manager from its registered template in a headless host and checks its initial
 * wiring and state after one frame. Both canvases must exist but be disabled, and the shadow's
 * image, canvas and raycaster must sit on one object.
 */
using System.Numerics;
using Dravolt.Shell;
using Dravolt.Windows;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Shell;

/// <summary>The shell's window manager template (every table entry is built by <see cref="TemplateTablesTests"/>).</summary>
public sealed class ShellTemplatesTests
{
    [Fact]
    public void The_window_manager_template_starts_with_its_layer_off_above_the_scene_ui()
    {
        using var host = new HeadlessHost();
        ShellTemplates.Register(host.Host.Assets);
        var manager = EngineObject.Instantiate<WindowsManager>(Engine.Assets.Resources.Load<Template>(ShellTemplates.WindowsManagerPath)!);
        host.RunFrame();

        var canvas = manager._mainCanvas!;
        Assert.Same(manager.GameObject, canvas.GameObject);
        Assert.NotNull(canvas.GetComponent<CanvasScaler>());
        Assert.True(canvas.SortingOrder >= WindowsManager.MIN_ORDER);
        Assert.False(canvas.Enabled);
        Assert.False(manager._mainRaycaster!.Enabled);
        var shadow = manager._shadow!;
        // The shadow starts fully transparent yet is a raycast target stretched over its whole
        // parent, so the disabled canvas and raycaster are what keep it inactive.
        Assert.Equal((0f, 0f, 0f, 0f), (shadow.Color.R, shadow.Color.G, shadow.Color.B, shadow.Color.A));
        Assert.True(shadow.RaycastTarget);
        Assert.Equal((Vector2.Zero, Vector2.One), (shadow.RectTransform.AnchorMin, shadow.RectTransform.AnchorMax));
        Assert.Same(manager.ShadowCanvas, shadow.GetComponent<Canvas>());
        Assert.True(manager.ShadowCanvas!.OverrideSorting);
        Assert.False(manager.ShadowCanvas.Enabled);
        Assert.Same(shadow.GameObject, manager._shadowRaycaster!.GameObject);
        // Nothing may be drawn until a window is opened.
        Assert.Empty(host.VisibleGraphics());
    }
}
