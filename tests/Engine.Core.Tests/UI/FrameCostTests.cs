/*
 * Guards what a UI frame costs on a realistic screen. BuildScreen creates the screen and collects
 * its graphics in _graphics, and both tests let some frames pass before they measure. The first
 * compares MeshRebuildCount around changes: colour and position must leave a mesh alone, while
 * size, pivot and fill amount rebuild it once. The second demands that an unchanged screen
 * allocates nothing and needs fewer draw calls than it has meshes.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.UI;

public sealed class FrameCostTests : UiTest
{
    /// <summary>
    /// Filled by BuildScreen, which each test calls once. Graphics are looked up by name with
    /// Single, so a name used that way must occur once; the badges all share theirs.
    /// </summary>
    private readonly List<Graphic> _graphics = [];

    /// <summary>A screen with the usual parts: a masked, laid-out list of sliced rows, shapes, a line, a faded group, a popup canvas.</summary>
    private void BuildScreen()
    {
        var canvas = NewCanvas();
        var background = Ui.Create<Image>("Background", canvas.Transform);
        background.RectTransform.Stretch();
        _graphics.Add(background);
        var viewport = NewRect("Viewport", canvas.Transform, 0, 200, 1080, 1400);
        viewport.GameObject.AddComponent<RectMask>();
        var content = Ui.CreateRect("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 10;
        // Rows keep their preferred height, so the content is 20 × 120 + 19 × 10 = 2590 high in a
        // viewport of 1400, and the lower rows lie beyond the mask.
        list.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var sprite = new Sprite(new Texture2D(64, 64), border: new Vector4(16, 16, 16, 16));
        for (var i = 0; i < 20; i++)
        {
            var row = Ui.Create<Image>($"Row{i}", content);
            row.Sprite = sprite;
            row.Type = ImageType.Sliced;
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 120;
            _graphics.Add(row);
            var badge = Ui.Create<RoundedRect>("Badge", row.Transform, new Vector2(80, 40));
            badge.Radius = 12;
            badge.GameObject.AddComponent<Gradient>();
            _graphics.Add(badge);
        }

        var group = NewRect("Hud", canvas.Transform, 0, 0, 1080, 200).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        _graphics.Add(Ui.Create<Ellipse>("Dot", group.Transform, new Vector2(50, 50)));
        var line = Ui.Create<UiLineRenderer>("Line", group.Transform, new Vector2(400, 100));
        line.Points = [new(0, 0), new(100, 80), new(200, 20), new(400, 100)];
        line.RoundJoins = true;
        _graphics.Add(line);
        var timer = Ui.Create<Image>("Timer", group.Transform, new Vector2(100, 100));
        timer.Type = ImageType.Filled;
        timer.FillAmount = 0.4f;
        _graphics.Add(timer);
        var popup = NewCanvas("Popup", 5);
        _graphics.Add(NewImage("Dialog", popup.Transform, 100, 600, 880, 700));
    }

    [Fact]
    public void Meshes_are_built_once_and_only_rebuilt_when_their_shape_changes()
    {
        BuildScreen();
        Host.RunFrames(2);
        var counts = _graphics.Select(g => g.MeshRebuildCount).ToArray();
        // One build after two frames means that layout has settled before the meshes are made;
        // building first and resizing afterwards would count 2.
        Assert.All(counts, c => Assert.Equal(1, c));

        Host.RunFrames(10);
        var timer = (Image)_graphics.Single(g => g.Name == "Timer");
        var dialog = _graphics.Single(g => g.Name == "Dialog");
        timer.Color = Color.Red;
        dialog.Color = dialog.Color.WithAlpha(0.3f);
        dialog.RectTransform.AnchoredPosition += new Vector2(10, 10);
        Host.RunFrames(3);
        Assert.Equal(counts, _graphics.Select(g => g.MeshRebuildCount));

        timer.FillAmount = 0.5f;
        dialog.RectTransform.SizeDelta += new Vector2(10, 0);
        Host.RunFrames(3);
        Assert.Equal(2, timer.MeshRebuildCount);
        Assert.Equal(2, dialog.MeshRebuildCount);

        // A new pivot moves the rect against its own origin without resizing it: the mesh follows.
        var before = UiQuery.CanvasRect(dialog.RectTransform);
        // The dialog is 890 by 700 by now and its pivot was at the lower left, so the rect shifts
        // by 445 and 350 while its size stays the same. Watching the size alone would miss this.
        dialog.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        Host.RunFrame();
        Assert.Equal(3, dialog.MeshRebuildCount);
        var moved = UiQuery.CanvasRect(dialog.RectTransform);
        // The count shows only that a rebuild took place; this shows that the drawn piece lies
        // where the layout puts the dialog.
        Assert.Contains(Renderer.Meshes.SelectMany(m => m.Pieces), p => Vector2.Distance(p.Position, moved.Position) < 1e-3f && Vector2.Distance(p.Size, moved.Size) < 1e-3f);
        Assert.NotEqual(before, UiQuery.CanvasRect(dialog.RectTransform));
        Assert.Equal(1, _graphics.Single(g => g.Name == "Row3").MeshRebuildCount);
    }

    [Fact]
    public void A_frame_in_which_nothing_changes_allocates_nothing()
    {
        BuildScreen();
        Renderer.CountOnly = true;
        // The first frames build meshes and lay out the screen, which may allocate, so they stay
        // out of the measurement.
        Host.RunFrames(5);
        var drawn = Renderer.Stats.DrawCalls;
        var submitted = UiSystem.For(Host.Host).Batcher.MeshCount;

        // Counts this thread's allocations, including those of the test renderer during the
        // frames. The difference is taken before the assertions, whose messages allocate strings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Rules out a pass on an empty screen, where no allocations would prove nothing.
        Assert.True(submitted > 20, $"Only {submitted} meshes were drawn.");
        Assert.True(drawn < submitted, $"{submitted} meshes made {drawn} draws.");
        Assert.Equal(drawn, Renderer.Stats.DrawCalls);
    }
}
