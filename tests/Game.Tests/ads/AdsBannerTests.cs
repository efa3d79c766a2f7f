/*
 * Pins down when the banner is shown or hidden and how its height is computed, by driving the
 * static ads facade and a counting controller against a scripted platform. Most tests begin with
 * AdsHost.Start, which reports the platform ready, activates ads, sets the banner switch and then
 * clears the recorded calls, so later comparisons see only what the test itself caused. The facade
 * is static state, so each test holds its host in a using declaration that resets it at the end.
 */
using Dravolt.Ads;

namespace Game.Tests.Ads;

public sealed class AdsBannerTests
{
    [Fact]
    public void TheBannerIsDecidedOnlyOnceThePlatformIsReadyAndTheAdsSwitchWasApplied()
    {
        using var ads = new AdsHost();
        // Installs the controller alone, because Start would already do the two steps whose effect
        // is examined here.
        ads.Install();

        AdsManager.SetBannerActive(true);
        Assert.Empty(BannerCalls(ads));

        ads.Platform.RaiseInited();
        AdsManager.SetBannerActive(true);
        // True is the value that lets the banner show, and also the one the flag starts with. It
        // is moved away and back because setting the value it already has would skip the
        // evaluation.
        AdsManager.SetWindowsHidden(false);
        AdsManager.SetWindowsHidden(true);
        Assert.Empty(BannerCalls(ads));

        AdsManager.ActivateAds();
        Assert.Equal(["ShowBanner"], BannerCalls(ads));
    }

    public static TheoryData<bool, bool, bool, bool> Switches()
    {
        var data = new TheoryData<bool, bool, bool, bool>();
        foreach (var active in new[] { false, true })
        {
            foreach (var windows in new[] { false, true })
            {
                foreach (var enabled in new[] { false, true })
                {
                    foreach (var fullScreen in new[] { false, true })
                    {
                        data.Add(active, windows, enabled, fullScreen);
                    }
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void TheBannerShowsOnlyWhenActiveAllowedByTheWindowsEnabledAndNoFullScreenAdCoversIt(
        bool active, bool windowsAllow, bool enabled, bool fullScreen)
    {
        using var ads = new AdsHost();
        // Starting from the opposite value makes the next SetBannerActive a real change in every
        // row.
        var controller = ads.Start(bannerActive: !active);

        AdsManager.SetBannerActive(active);
        AdsManager.SetWindowsHidden(windowsAllow);
        controller.OnAdsChanged(enabled);
        controller.SetBannerHiddenCauseFullScreenAds(fullScreen);

        // Of the 16 rows only true, true, true, false gives a visible banner, so the block at the
        // end runs for that row alone.
        var visible = active && windowsAllow && enabled && !fullScreen;
        Assert.Equal(visible, ads.Platform.BannerShown);
        Assert.Equal(visible, controller.IsBannerVisible);
        Assert.Equal(enabled, AdsManager.IsBannerEnabled);

        // Any one switch turned against it hides it; turned back, it shows again.
        if (visible)
        {
            controller.SetBannerHiddenCauseFullScreenAds(true);
            Assert.False(ads.Platform.BannerShown);
            controller.SetBannerHiddenCauseFullScreenAds(false);
            Assert.True(ads.Platform.BannerShown);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWindowFlagWithTheValueItHasDoesNotEvenReevaluate(bool visibleBefore)
    {
        using var ads = new AdsHost();
        var controller = ads.Start(bannerActive: visibleBefore);
        var updates = controller.BannerUpdates;

        AdsManager.SetWindowsHidden(true);

        Assert.Equal(updates, controller.BannerUpdates);
        Assert.Empty(ads.Platform.Calls);

        AdsManager.SetWindowsHidden(false);
        AdsManager.SetWindowsHidden(false);
        // Two calls but one evaluation: the first false changes the flag, the second finds it
        // already false and is dropped.
        Assert.Equal(updates + 1, controller.BannerUpdates);
        // The platform hears HideBanner only if the banner was showing; one already hidden is not
        // hidden again.
        Assert.Equal(visibleBefore ? ["HideBanner"] : [], BannerCalls(ads));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBannerSwitchWithTheSameValueReevaluatesButTellsThePlatformNothing(bool active)
    {
        using var ads = new AdsHost();
        var controller = ads.Start(bannerActive: active);
        var updates = controller.BannerUpdates;

        AdsManager.SetBannerActive(active);

        // Unlike the window flag, this switch has no early exit for an equal value; the repeated
        // call is stopped later, where the wanted visibility is compared with the current one.
        Assert.Equal(updates + 1, controller.BannerUpdates);
        Assert.Empty(ads.Platform.Calls);
    }

    [Theory]
    [InlineData(150f, 2400f, 1920f, 187.5f)]
    [InlineData(150f, 1920f, 1920f, 150f)]
    [InlineData(90f, 1080f, 2160f, 45f)]
    [InlineData(0f, 1920f, 1920f, 0f)]
    public void TheBannerHeightIsThePlatformsPixelsScaledToTheCanvas(float pixels, float canvasHeight, float screenHeight, float expected)
    {
        using var ads = new AdsHost(screenHeight);
        ads.Start();
        ads.Platform.BannerHeightPixels = pixels;

        // Pixels times canvas height over screen height: 150 * 2400 / 1920 = 187.5, and 90 * 1080
        // / 2160 = 45.
        Assert.Equal(expected, AdsManager.GetBannerHeight(canvasHeight), 3);
    }

    [Fact]
    public void TheBannerHeightIsZeroWhileTheBannerIsSwitchedOff()
    {
        using var ads = new AdsHost();
        var controller = ads.Start();
        ads.Platform.BannerHeightPixels = 150f;

        // The platform still reports 150 pixels, so the zero comes from the switch and not from
        // the measured height.
        controller.OnAdsChanged(false);
        Assert.Equal(0f, AdsManager.GetBannerHeight(1920f));

        controller.OnAdsChanged(true);
        Assert.Equal(150f, AdsManager.GetBannerHeight(1920f), 3);
    }

    [Fact]
    public void SwitchingAdsOffRaisesTheChangeOnceAndHidesTheBanner()
    {
        using var ads = new AdsHost();
        var controller = ads.Start();
        var changes = new List<bool>();
        // Subscribed after Start, so the change raised by the activation is not in the list.
        AdsManager.OnBannerEnableChange += changes.Add;

        controller.OnAdsChanged(false);
        controller.OnAdsChanged(false);
        controller.OnAdsChanged(true);

        Assert.Equal([false, true], changes);
        Assert.Equal(["HideBanner", "ShowBanner"], BannerCalls(ads));
        // The repeated false raises no event and no banner call, yet each of the three calls
        // recaches the ads.
        Assert.Equal(3, ads.Platform.Count("RecacheAds"));
    }

    /// <summary>
    /// Keeps the order but drops other recorded calls such as RecacheAds, which would otherwise
    /// break the exact comparisons.
    /// </summary>
    private static List<string> BannerCalls(AdsHost ads) =>
        [.. ads.Platform.Calls.Where(c => c is "ShowBanner" or "HideBanner")];
}
