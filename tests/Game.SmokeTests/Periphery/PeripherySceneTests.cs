using System.Numerics;
using Engine.Testing;
using Engine.UI;
using Game.Desktop;
using Game.Desktop.Periphery;
using Platform.Skeleton;

namespace Game.SmokeTests.Periphery;

/// <summary>The periphery scene in a headless host: the grid scrolls by itself over 500 tiles with the pool's views only.</summary>
public sealed class PeripherySceneTests : IDisposable
{
    private const string Page = "Periphery Canvas/Periphery/";

    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        PeripheryScene.AddSkeletonDemo = SkeletonDemo.Build;
        _host.Dispose();
    }

    [Fact]
    public void The_grid_scrolls_by_itself_and_only_the_pools_views_ever_exist()
    {
        var demo = Load();
        _host.RunFrames(30);
        var before = demo.VisibleRange();
        var status = Status;

        _host.RunFrames(300);

        var after = demo.VisibleRange();
        Assert.NotNull(before);
        Assert.NotNull(after);
        Assert.Equal(1, before.Value.First);
        Assert.True(after.Value.First > before.Value.Last, $"the grid did not scroll past its first screen: {before} then {after}");
        Assert.NotEqual(status, Status);
        Assert.Equal($"Showing #{after.Value.First:D3}–#{after.Value.Last:D3} of 500 · 14 views", Status);
        Assert.Equal(BaseDynamicLibrary<CategoryTile, CategoryTileView>.PoolSize + 1, _host.FindComponents<CategoryTileView>().Count);
        Assert.Equal(500, demo.Grid!.Infos.Count);
        Assert.InRange(after.Value.Last - after.Value.First + 1, 8, 14);
    }

    [Fact]
    public void Each_view_in_sight_shows_its_own_tile_and_every_ninth_is_marked_new()
    {
        var demo = Load();
        _host.RunFrames(200);

        var views = demo.Grid!.PoolImageViews!.Where(v => v.GameObject.ActiveSelf).ToList();
        var numbers = views.Select(v => v.Info!.Number).ToList();
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
        Assert.All(views, v => Assert.Equal(v.Info!.Label, v._number!.Text));
        Assert.All(views, v => Assert.Equal(v.Info!.Number % PeripheryScene.NewEvery == 0, v._newMark!.ActiveSelf));
    }

    [Fact]
    public void A_drag_holds_the_auto_scroll_and_a_tap_names_the_tile_under_last_tap()
    {
        var demo = Load();
        _host.RunFrames(30);
        var viewport = UiQuery.CanvasRect(demo.Scroll!.ViewRect);

        _host.Drag(viewport.Center, viewport.Center + new Vector2(0, 300), steps: 6);
        _host.RunFrames(90);
        var held = demo.Scroll.Content!.AnchoredPosition.Y;
        _host.RunFrames(30);
        Assert.True(demo.Scroll.Velocity != Vector2.Zero || demo.Scroll.Content.AnchoredPosition.Y == held,
            "the grid moved by itself while the player's flick was still running or right after it");

        var tile = demo.Grid!.PoolImageViews!.First(v => v.GameObject.ActiveSelf && IsInside(UiQuery.CanvasRect((RectTransform)v.Transform), viewport));
        _host.Click(tile);
        Assert.Equal($"{tile.Info!.Category} {tile.Info.Label}", Text("Body/Side/Pool Card/Last tap/Value"));
    }

    [Fact]
    public void The_skeleton_stage_shows_the_mascot_and_a_placeholder_without_a_builder()
    {
        Load();
        var stage = _host.Get(Page + "Body/Side/Skeleton Card/Stage");
        Assert.NotNull(stage.GetComponentInChildren<SkeletonGraphic>());
        Assert.Null(_host.Find(Page + "Body/Side/Skeleton Card/Stage/Placeholder"));
        _host.Dispose();

        using var second = new HeadlessHost();
        PeripheryScene.AddSkeletonDemo = null;
        CompositionRoot.Start(second.Host, PeripheryScene.Name);
        second.RunFrames(2);

        Assert.NotNull(second.Find(Page + "Body/Side/Skeleton Card/Stage/Placeholder"));
    }

    private string Status => Text("Body/Grid Card/Status");

    private PeripheryDemo Load()
    {
        CompositionRoot.Start(_host.Host, PeripheryScene.Name);
        _host.RunFrames(2);
        return _host.FindComponent<PeripheryDemo>()!;
    }

    private string Text(string path) => _host.Get(Page + path).GetComponent<Label>()!.Text;

    private static bool IsInside(Engine.Rect inner, Engine.Rect outer) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;
}
