#if DEVELOPMENT_BUILD
using System.Globalization;
using Engine;
using Engine.UI;

namespace Dravolt.Ads;

/// <summary>
/// The templates of the development platform's views, drawn with the UI kit: two full-screen test cards that
/// cover the game and a strip at the bottom of the window. All sit below the platform overlay's dialogs.
/// </summary>
[DevelopmentOnly]
public static class MockupAdsViews
{
    public const string Folder = "MockupAds/";
    public const string BannerPath = Folder + nameof(MockupAdsBanner);
    public const string InterstitialPath = Folder + nameof(MockupAdsInterstitial);
    public const string RewardPath = Folder + nameof(MockupAdsReward);

    /// <summary>The full-screen cards' canvas order: above the game and its windows, below the overlay (20000).</summary>
    public const int FullScreenSortingOrder = 19500;

    public const int BannerSortingOrder = 19000;

    public static Template Interstitial() =>
        new(InterstitialPath, () =>
        {
            var canvas = Ui.CreateCanvas(nameof(MockupAdsInterstitial), FullScreenSortingOrder);
            var view = canvas.GameObject.AddComponent<MockupAdsInterstitial>();
            Card(canvas, "Test interstitial", "A stand-in for a full-screen ad. Nothing was loaded from a network.", (parts, placement) =>
            {
                view._placementText = placement;
                view._countdownText = parts.Label("Countdown", "", Theme.Text.Strong).Align(TextAlignment.Center).Get<Label>();
                view._closeButton = parts.Button("Close", "Close", ButtonStyle.Primary).Get<Button>();
            });
            return canvas.GameObject;
        });

    public static Template Reward() =>
        new(RewardPath, () =>
        {
            var canvas = Ui.CreateCanvas(nameof(MockupAdsReward), FullScreenSortingOrder);
            var view = canvas.GameObject.AddComponent<MockupAdsReward>();
            Card(canvas, "Test rewarded video", "The reward is granted only when the countdown finishes.", (parts, placement) =>
            {
                view._placementText = placement;
                view._statusText = parts.Label("Status", "", Theme.Text.Strong).Align(TextAlignment.Center).Get<Label>();
                parts.Row("Buttons", Theme.Space.Medium, row => row
                    .HorizontalLayout(Theme.Space.Medium, TextAnchor.MiddleCenter, expandWidth: true, expandHeight: false)
                    .Height(ButtonStyle.Primary.Height).Children(buttons =>
                    {
                        view._closeButton = buttons.Button("Close", "Close", ButtonStyle.Ghost).Get<Button>();
                        view._rewardButton = buttons.Button("Reward", "Get reward", ButtonStyle.Primary).Get<Button>();
                    }));
            });
            return canvas.GameObject;
        });

    public static Template Banner() =>
        new(BannerPath, () =>
        {
            var canvas = Ui.CreateCanvas(nameof(MockupAdsBanner), BannerSortingOrder);
            canvas.GameObject.AddComponent<MockupAdsBanner>();
            Ui.Build(canvas).Node("Strip", strip => strip
                .Anchor(Anchors.StretchBottom).Height(MockupAdsPlatform.BannerHeightPixels).Pivot(0.5f, 0f)
                .Gradient(Theme.Color.PrimaryDark, Theme.Color.Shadow)
                .Children(s => s.Label("Text", "Test banner", Theme.Text.Strong.WithColor(Theme.Color.TextOnPrimary))
                    .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false))
                .Add<MockupAdsBannerHeight>());
            return canvas.GameObject;
        });

    /// <summary>An opaque backdrop that takes every tap, under a card filling the screen with a badge, a title and the placement.</summary>
    private static void Card(Canvas canvas, string title, string caption, Action<UiChildren, Label> body) =>
        Ui.Build(canvas).Node("Ad", ad => ad.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.Shadow, Theme.Color.TextPrimary);
            c.Panel("Card", card => card
                .Anchor(Anchors.Stretch).Margin(Theme.Space.XLarge, 160, Theme.Space.XLarge, 160)
                .Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                .Padding(Theme.Space.XLarge).VerticalLayout(Theme.Space.Large, TextAnchor.MiddleCenter)
                .Children(parts =>
                {
                    parts.Label("Badge", "TEST AD", Theme.Text.Strong.WithColor(Theme.Color.PrimaryDark)).Align(TextAlignment.Center);
                    parts.Label("Title", title, Theme.Text.Display).Align(TextAlignment.Center);
                    parts.Label("Caption", caption, Theme.Text.Body.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center);
                    var placement = parts.Label("Placement", "", Theme.Text.Caption).Align(TextAlignment.Center).Get<Label>();
                    body(parts, placement);
                }));
        }));
}

/// <summary>Texts shared by the development views.</summary>
internal static class MockupAdsText
{
    public static string PlacementLine(string placement) =>
        string.Create(CultureInfo.InvariantCulture, $"Placement: {(placement.Length > 0 ? placement : "none")}");
}

/// <summary>Keeps its rect a fixed number of screen pixels high, through window resizes.</summary>
[DevelopmentOnly]
public sealed class MockupAdsBannerHeight : UIBehaviour
{
    public float Pixels { get; set; } = MockupAdsPlatform.BannerHeightPixels;

    protected override void Start()
    {
        Screen.Screen.OnMetricsChanged += Apply;
        Apply();
    }

    protected override void OnDestroy() => Screen.Screen.OnMetricsChanged -= Apply;

    private void Apply()
    {
        var canvas = RectTransform.Parent as RectTransform;
        var screenHeight = Screen.Screen.ScreenHeight;
        if (canvas is null || screenHeight <= 0f)
        {
            return;
        }

        RectTransform.SizeDelta = RectTransform.SizeDelta with { Y = Pixels * canvas.Rect.Height / screenHeight };
    }
}
#endif
