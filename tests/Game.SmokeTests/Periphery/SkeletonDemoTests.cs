using System.Numerics;
using Engine.Testing;
using Engine.UI;
using Game.Desktop;
using Game.Desktop.Periphery;
using Platform.Skeleton;

namespace Game.SmokeTests.Periphery;

/// <summary>The mascot panel in a headless host: it plays idle twice, a wave and a jump, then starts over in the other skin.</summary>
public sealed class SkeletonDemoTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FixedStep = 0.125 };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_mascot_cycles_its_animations_and_changes_skin_after_each_jump()
    {
        CompositionRoot.InstallFrameSystems(_host.Host);
        var canvas = Ui.CreateCanvas("Canvas");
        var panel = Ui.CreateRect("Panel", canvas.Transform);
        panel.SizeDelta = new Vector2(600, 500);
        SkeletonDemo.Build(panel);
        _host.RunFrame();

        var graphic = _host.FindComponent<SkeletonGraphic>()!;
        var state = graphic.AnimationState!;
        var seen = new List<string>();
        state.Start += e => seen.Add($"{e.TrackIndex}:{e.Animation.Name}");
        Assert.Equal(MascotSkeleton.SunnySkin, graphic.Skeleton!.Skin?.Name);
        Assert.Equal(MascotSkeleton.Blink, state.GetCurrent(1)!.Animation.Name);
        Assert.True(graphic.RectTransform.LocalScale.X * 460 <= 500 + 0.01f, "the mascot is fitted to the panel");

        _host.Advance(6.75);

        Assert.Equal(["0:idle", "0:wave", "0:jump", "0:idle", "1:blink"], seen);
        Assert.Equal(MascotSkeleton.MintySkin, graphic.Skeleton.Skin?.Name);
        Assert.Empty(_host.Log.Errors);
    }
}
