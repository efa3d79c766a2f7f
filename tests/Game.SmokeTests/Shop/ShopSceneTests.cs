/*
 * Starts the shop scene through the composition root in a host without a window, then drives it by
 * clicks and simulated time. The constructor does the start-up for both tests, so each begins with
 * the shop as the top window. Every click is followed by Advance, because windows are read only
 * after they have had time to open or close.
 */
using Client.Shop;
using Client.Views;
using Dravolt.Store;
using Dravolt.Windows;
using Engine.Testing;
using Game.Desktop;
using Game.Desktop.Shop;

namespace Game.SmokeTests.Shop;

/// <summary>The shop scene in a headless host: the shop opens with the desktop store's prices, its purchases are refused, and the bonus gift opens.</summary>
public sealed class ShopSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ShopSceneTests()
    {
        CompositionRoot.Start(_host.Host, ShopScene.Name);
        _host.RunFrames(2);
        _host.Advance(2);
    }

    private WindowsManager Windows => _host.FindComponent<WindowsManager>()!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_shop_opens_by_itself_with_every_pack_priced_and_a_refused_purchase_leaves_it_usable()
    {
        var shop = Assert.IsType<ShopWindow>(Windows.TopWindow);
        Assert.Equal(ShopScene.Placement, shop.Placement);
        Assert.All(shop._productViews, v => Assert.StartsWith("$", v._price!.Text, StringComparison.Ordinal));
        Assert.StartsWith("$", shop._removeAdsProductView!._price!.Text, StringComparison.Ordinal);
        Assert.True(StoreManager.IsInitialized);

        // Needs at least one pack view; the first stands for the rest in the purchase check.
        var pack = shop._productViews[0];
        _host.Click(pack._button!);
        _host.Advance(1);

        // Offline, the connection popup; online, the desktop store refuses and the overlay closes.
        if (Windows.TopWindow is OopsWindow oops)
        {
            _host.Click(oops._closeButton!);
            _host.Advance(1);
        }

        // Same instead of a type check: the shop must be the very window opened at start, not one
        // opened anew after the refusal.
        Assert.Same(shop, Windows.TopWindow);
        Assert.False(pack.IsBuying);
        Assert.False(Windows.IsOpened<LoadingWindow>());
    }

    [Fact]
    public void The_pages_button_opens_the_bonus_gift_whose_video_answers_with_the_connection_popup()
    {
        _host.Click(((ShopWindow)Windows.TopWindow!)._closeBtn!);
        _host.Advance(1);
        // With the shop closed and nothing else open, the gift found below can only come from the
        // click on the card.
        Assert.False(Windows.IsOpenedAny());

        _host.Click(ShopScene.CanvasName + "/Shop Demo/Card/BonusGift");
        _host.Advance(1);
        var gift = Assert.IsType<BonusGiftWindow>(Windows.TopWindow);
        Assert.NotEqual("", gift._rewardBtnTitle!.Text);

        _host.Click(gift._rewardBtn!);
        _host.Advance(1);
        Assert.IsType<OopsWindow>(Windows.TopWindow);
    }
}
