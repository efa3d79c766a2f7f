using Client.Core;
using Client.MiniGames;
using Client.Views;
using Engine.Testing;
using Game.Desktop;
using Game.Desktop.Mascot;

namespace Game.SmokeTests.Mascot;

/// <summary>The mascot and wheel scenes in a headless host: every mascot loops, and a spin grants what the wheel lands on.</summary>
public sealed class MascotSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_mascot_scene_is_on_the_page_and_looping()
    {
        CompositionRoot.Start(_host.Host, MascotScene.Name);
        _host.RunFrames(2);
        _host.Advance(6);

        var demo = _host.FindComponent<MascotDemo>()!;
        Assert.Equal(MascotScene.Cards.Count, demo.Mascots.Count);
        Assert.Equal(BrainTemplates.All.Count, demo.Mascots.Select(m => m.GetType()).Distinct().Count());
        Assert.All(demo.Mascots, m => Assert.True(m.IsPlaying, m.GetType().Name));
    }

    [Fact]
    public void A_spin_lands_on_a_sector_and_its_reward_goes_to_the_currencies()
    {
        CompositionRoot.Start(_host.Host, WheelScene.Name);
        _host.RunFrames(2);
        var demo = _host.FindComponent<WheelDemo>()!;
        var wheel = demo.Wheel;
        Assert.Equal(8, wheel.CurrentRewards.Count);
        Assert.Single(wheel.CurrentRewards, r => r.IsGreatReward);

        for (var round = 0; round < 2; round++)
        {
            var before = Enum.GetValues<CurrencyType>().ToDictionary(t => t, t => demo.Shop.GetCurrencyCount(t));
            _host.Click(WheelScene.CanvasName + "/Wheel Demo/Spin");
            _host.RunFrames(2);
            Assert.Equal(GameState.IsPlaying, wheel.GameState);
            Assert.False(demo.SpinButton.Interactable);

            _host.Advance(8);
            var won = Assert.Single(demo.Won.Skip(round));
            var landed = MGFortune<CurrencyType, FortuneReward>.SectorUnderPointer(wheel._wheel!.LocalEulerAngles.Z, wheel.SectorSize, 8);
            Assert.Same(wheel.CurrentRewards[landed], won);
            Assert.Equal(before[won.Type] + won.Count, demo.Shop.GetCurrencyCount(won.Type));
            Assert.Equal(GameState.ReadyToPlay, wheel.GameState);
            Assert.True(demo.SpinButton.Interactable);
            Assert.Contains(won.CountToShow, demo.Result.Text, StringComparison.Ordinal);
        }
    }
}
