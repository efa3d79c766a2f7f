/*
 * Builds the currency row alone on a canvas and watches its counters frame by frame. Each test
 * starts from 5 lives and 50 crystals and calls the demo's reward and spend methods directly. The
 * settings store in use before the build is kept, so that the tests can show the demo neither
 * writes to it nor leaves another in its place.
 */
using Client.Core;
using Client.Shop;
using Dravolt.Windows;
using Engine;
using Engine.Storage;
using Engine.Testing;
using Engine.UI;
using Game.Desktop.UiKit;

namespace Game.SmokeTests.UiKit;

/// <summary>The UI kit's currency row in a headless host: rewards fly in and count up, spends shake, taps open the shop.</summary>
public sealed class CurrencyDemoTests : IDisposable
{
    /// <summary>
    /// With a step of 0.01 seconds, a frame number reads as hundredths of a second.
    /// </summary>
    private readonly HeadlessHost _host = new() { FixedStep = 0.01 };
    private readonly ISettingsStore _store;
    private readonly CurrencyDemo _demo;

    public CurrencyDemoTests()
    {
        // Must be read before Build, since Dispose compares the store left behind with this one.
        _store = Prefs.Store;
        var canvas = Ui.CreateCanvas("Kit");
        _demo = CurrencyDemo.Build(canvas.Transform);
        _host.RunFrames(2);
    }

    public void Dispose()
    {
        EngineObject.Destroy(_demo.GameObject);
        // The frame lets the destruction take effect before the store is compared, while the host
        // still runs.
        _host.RunFrame();
        Assert.Same(_store, Prefs.Store);
        _host.Dispose();
    }

    [Fact]
    public void A_crystal_reward_flies_gems_in_then_counts_up_to_the_new_total_without_touching_the_players_settings()
    {
        Assert.Equal(("5", "50"), (_demo.Lives._text!.Text, _demo.Crystals._text!.Text));

        var countUp = _demo.RewardCrystals(20);
        var texts = new List<string>();
        while (countUp.IsActive)
        {
            _host.RunFrame();
            texts.Add(_demo.Crystals._text.Text);
        }

        Assert.Contains("51", texts);
        Assert.Equal("70", texts[^1]);
        // Index 45 is the text after the 46th frame, so the first 0.45 seconds must pass without a
        // count.
        Assert.True(texts.IndexOf("51") >= 45, "the count-up began before the first gem landed");
        Assert.Equal(70, _demo.Shop.GetCurrencyCount(CurrencyType.Crystals, isVisible: true));
        Assert.False(_store.HasKey("ccp"));
    }

    [Fact]
    public void Spending_what_is_not_there_shakes_the_counter_and_a_tap_opens_the_shop()
    {
        var x = _demo.Crystals.Transform.LocalPosition.X;
        // One more than the 50 held, so the spend is refused.
        Assert.False(_demo.SpendCrystals(51));
        _host.Advance(0.1);
        Assert.NotEqual(x, _demo.Crystals.Transform.LocalPosition.X);
        _host.Advance(0.5);
        // The comparison is exact: the shake has to put the counter back where it was, not just
        // near it.
        Assert.Equal(x, _demo.Crystals.Transform.LocalPosition.X);

        Assert.True(_demo.SpendLife());
        Assert.Equal("4", _demo.Lives._text!.Text);
        Assert.True(_demo.Lives._restoreTimerWrapper!.ActiveSelf);

        _host.Advance(1);
        _host.Click(_demo.Lives._button!);
        _host.Advance(1);
        Assert.IsType<ShopWindow>(_host.FindComponent<WindowsManager>()!.TopWindow);
    }
}
