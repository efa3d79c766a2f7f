/*
 * Checks how safe area adapters turn the screen's pixel insets into canvas units and apply them to
 * their rectangles. The constructor scripts insets of 40 at the bottom and 25 at the top, and
 * ScreenHost.Add gives each adapter a rectangle of 300 by 200 at (10, 20). A frame then starts the
 * adapter and applies the insets once; several tests call UpdateSafeArea again to show that a
 * repeat changes nothing.
 */
using System.Numerics;
using Dravolt.Screen;
using Engine;
using Engine.UI;

namespace Game.Tests.Foundation.ScreenMetrics;

public sealed class SafeAreaTests : IDisposable
{
    private readonly ScreenHost _host = new();

    public SafeAreaTests()
    {
        // 1920 pixels on a root canvas 1920 units high: one pixel per unit.
        _host.Metrics.Set(1080, 1920, bottom: 40, top: 25);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheInsetsArePixelsScaledToTheRootCanvas()
    {
        // The scale is 1920/2400 = 0.8. The top inset is the status bar's 100 pixels, giving 80
        // units, and the bottom one is the 50 set by hand, giving 40.
        _host.Metrics.Set(1350, 2400);
        _host.StatusBar.Height = 100;
        Screen.BottomOffset = 50;
        var area = _host.Add<RecordingSafeArea>("Area");

        _host.Host.RunFrame();

        Assert.Equal([(40f, 80f)], area.Applied);
    }

    [Theory]
    [InlineData("height", true, 300f, 225f, 10f, 20f)]
    [InlineData("height", false, 300f, 240f, 10f, 20f)]
    [InlineData("offset", true, 300f, 200f, 10f, -5f)]
    [InlineData("offset", false, 300f, 200f, 10f, 60f)]
    public void HeightAndOffsetAddTheInsetToTheOriginOnce(string variant, bool isTop, float width, float height, float x, float y)
    {
        // Height adds to the size only (200 + 25 or 200 + 40). Offset moves the position only:
        // down from the top (20 - 25 = -5) or up from the bottom (20 + 40 = 60).
        RectTransform rect = variant == "height"
            ? _host.Add<SafeAreaHeight>("Area", configure: a => a.IsTop = isTop).RectTransform
            : _host.Add<SafeAreaOffset>("Area", configure: a => a.IsTop = isTop).RectTransform;
        _host.Host.RunFrame();

        // A second application must start from the remembered origin; adding to the current value
        // would give 250 instead of 225.
        rect.GetComponent<ASafeArea>()!.UpdateSafeArea();

        Assert.Equal(new Vector2(width, height), rect.SizeDelta);
        Assert.Equal(new Vector2(x, y), rect.AnchoredPosition);
    }

    [Fact]
    public void TheFlagsDefaultToTheTopForHeightAndTheBottomForOffset()
    {
        var height = _host.Add<SafeAreaHeight>("Height");
        var offset = _host.Add<SafeAreaOffset>("Offset");
        _host.Host.RunFrame();

        // No flag is set here, so 225 shows the top inset of 25 in use and 60 the bottom inset of
        // 40.
        Assert.Equal(225f, height.RectTransform.SizeDelta.Y);
        Assert.Equal(60f, offset.RectTransform.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(false, 40f, 25f)]
    [InlineData(true, 40f, 40f)]
    public void TheResizerInsetsBothEdgesAndNoSides(bool useMax, float bottom, float top)
    {
        var resizer = _host.Add<SafeAreaResizer>("Area", configure: a =>
        {
            // With UseMax the larger inset, 40, goes to both edges; without it each edge keeps its
            // own.
            a.UseMax = useMax;
            a.RectTransform.Stretch();
            // A side offset that must be gone afterwards: the resizer writes zero for both sides.
            a.RectTransform.OffsetMin = new Vector2(30, 0);
        });
        _host.Host.RunFrame();

        resizer.UpdateSafeArea();

        var rect = resizer.RectTransform;
        Assert.Equal(new Vector2(0, bottom), rect.OffsetMin);
        // The upper corner's offset is negative because it points inwards from the top edge. The
        // height left is 1920 - 40 - 25 = 1855, or 1840 with UseMax.
        Assert.Equal(new Vector2(0, -top), rect.OffsetMax);
        Assert.Equal(new Vector2(1080, 1920 - bottom - top), rect.Size);
    }

    [Fact]
    public void WithoutARootRectangleNothingIsAppliedOrRaised()
    {
        // Passing a parent keeps Add from making the root canvas, so the adapter finds no
        // rectangle to scale by, either at its start or on the explicit update.
        var loose = new GameObject("Loose");
        var area = _host.Add<RecordingSafeArea>("Area", loose);
        var raised = 0;
        area.OnUpdated += () => raised++;
        _host.Host.RunFrame();

        area.UpdateSafeArea();

        Assert.Empty(area.Applied);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void ARootRectangleFromTheSceneIsKept()
    {
        var other = new GameObject("Other").AddComponent<RectTransform>();
        // Half as many units as the screen has pixels in height, so 40 and 25 pixels become 20 and
        // 12.5.
        other.SizeDelta = new Vector2(480, 960);
        var area = _host.Add<RecordingSafeArea>("Area", configure: a => a.RootRect = other);

        _host.Host.RunFrame();

        Assert.Equal([(20f, 12.5f)], area.Applied);
    }
}
