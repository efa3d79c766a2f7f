/*
 * Checks the components that make room for an ad banner by changing a RectTransform by the
 * banner's height. The scripted controller supplies that height and raises the switch event, and
 * AdsManager connects it to the areas. An area applies the height in the first frame after it is
 * added and again on each switch, so tests run a frame before they read the rect or raise the
 * event.
 */
using System.Numerics;
using Dravolt.Ads;
using Dravolt.Screen;
using Engine;
using Engine.UI;

namespace Game.Tests.Foundation.ScreenMetrics;

public sealed class BannerAreaTests : IDisposable
{
    private readonly ScreenHost _host = new();
    private readonly ScriptedAdsController _ads = new() { BannerHeight = 150 };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The area starts 300 by 200 at (10, 20). The height variant grows to 200 + 150 = 350 in
    /// place, and the offset variant keeps its size and moves up to 20 + 150 = 170.
    /// </summary>
    [Theory]
    [InlineData("height", 300f, 350f, 10f, 20f)]
    [InlineData("offset", 300f, 200f, 10f, 170f)]
    public void HeightAndOffsetAddTheBannerToTheOrigin(string variant, float width, float height, float x, float y)
    {
        AdsManager.SetController(_ads);
        RectTransform rect = variant == "height"
            ? _host.Add<BannerAreaHeight>("Area").RectTransform
            : _host.Add<BannerAreaOffset>("Area").RectTransform;

        _host.Host.RunFrame();

        Assert.Equal(new Vector2(width, height), rect.SizeDelta);
        Assert.Equal(new Vector2(x, y), rect.AnchoredPosition);
        // A single entry shows that the controller was asked for the height just once.
        Assert.Equal([1920f], _ads.Asked);
    }

    [Fact]
    public void TheResizerRaisesTheBottomEdgeAndKeepsTheTop()
    {
        AdsManager.SetController(_ads);
        var area = _host.Add<BannerAreaResizer>("Area", configure: a =>
        {
            a.RectTransform.Stretch();
            a.RectTransform.OffsetMax = new Vector2(-5, -60);
        });

        _host.Host.RunFrame();

        // The bottom offset takes the banner's 150, while the top right offset set above stays as
        // it was.
        Assert.Equal(new Vector2(0, 150), area.RectTransform.OffsetMin);
        Assert.Equal(new Vector2(-5, -60), area.RectTransform.OffsetMax);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSwitchAppliesTheReportedHeightWhateverItsFlag(bool enabled)
    {
        AdsManager.SetController(_ads);
        var area = _host.Add<BannerAreaHeight>("Area");
        _host.Host.RunFrame();

        // The height changes before the event, because the area reads it again when told. The
        // result is 200 + 90 = 290 and not 350 + 90, so the new height is added to the original
        // size and does not pile up. Both flag values give the same result.
        _ads.BannerHeight = 90;
        _ads.RaiseBannerEnableChange(enabled);

        Assert.Equal(new Vector2(300, 290), area.RectTransform.SizeDelta);
    }

    [Fact]
    public void WithoutAnAdControllerTheBannerHeightIsZero()
    {
        var area = _host.Add<RecordingBannerArea>("Area");

        _host.Host.RunFrame();

        Assert.Equal([0f], area.Applied);
    }

    [Fact]
    public void ABannerAreaStartedBeforeTheControllerIsInstalledHearsItsSwitch()
    {
        var area = _host.Add<RecordingBannerArea>("Area");
        _host.Host.RunFrame();

        // Installing the controller applies nothing by itself; the 150 comes with the switch,
        // after the 0 from the start.
        AdsManager.SetController(_ads);
        _ads.RaiseBannerEnableChange(true);

        Assert.Equal([0f, 150f], area.Applied);
    }

    [Fact]
    public void ADestroyedBannerAreaNoLongerHearsTheSwitch()
    {
        AdsManager.SetController(_ads);
        var gone = _host.Add<RecordingBannerArea>("Gone");
        var kept = _host.Add<RecordingBannerArea>("Kept");
        _host.Host.RunFrame();

        EngineObject.Destroy(gone);
        // Destroy is deferred, so a frame has to pass before the event is raised. The one value
        // left in gone dates from its start, while kept has a second one from the switch.
        _host.Host.RunFrame();
        _ads.RaiseBannerEnableChange(true);

        Assert.Single(gone.Applied);
        Assert.Equal(2, kept.Applied.Count);
    }
}
