#if DEVELOPMENT_BUILD
using Dravolt.Ads;
using Dravolt.Legal;
using Dravolt.Tools;
using Engine;
using Engine.UI;
using Engine.Vector;
using Platform.Device;

namespace Game.Desktop.Ads;

/// <summary>
/// The "ads" scene of development builds: the ad facade on the development platform with the default controller,
/// fixed consent answers, the network counted as up and the banner on, and buttons that show an interstitial, a rewarded video and switch the
/// banner, each result on the status line. At <see cref="AutoOpenFrame"/> a rewarded video opens by itself, so a
/// screenshot after it shows the card.
/// </summary>
[DevelopmentOnly]
public static class AdsScene
{
    public const string Name = "ads";

    public const string CanvasName = "Ads Canvas";

    public const string Placement = "ads_scene";

    /// <summary>The frame at which the rewarded video opens by itself.</summary>
    public const int AutoOpenFrame = 10;

    private const float HeaderHeight = 208f;

    private static ThemeSpacing Space => Theme.Space;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Theme.Current.Typography.Fonts.RegisterMissing();
        StartAds();

        var canvas = Ui.CreateCanvas(CanvasName);
        var demo = canvas.GameObject.AddComponent<AdsDemo>();
        Ui.Build(canvas).Node("Ads", page => page.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Panel("Header", h => h
                .Anchor(Anchors.StretchTop).Height(HeaderHeight)
                .Rounded(new CornerRadii(0, 0, Theme.Radius.Large, Theme.Radius.Large)).Shadow()
                .Children(bar => bar.Column("Titles", 0, t => t.Anchor(Anchors.Stretch).Margin(Space.XLarge, Space.Large).Children(titles =>
                {
                    titles.Label("Title", "Test ads", Theme.Text.Title).Wrap(false);
                    titles.Label("Subtitle", "The development ad platform under the default controller", Theme.Text.Caption).Wrap(false).Ellipsis();
                }))));
            c.Panel("Card", card => card
                .Anchor(Anchors.StretchTop).Margin(Space.XLarge, HeaderHeight + Space.XLarge, Space.XLarge, 0)
                .Rounded(Theme.Radius.Large).Shadow().Padding(Space.XLarge).VerticalLayout(Space.Large).FitHeight()
                .Children(s =>
                {
                    s.Label("Heading", "Show an ad", Theme.Text.Heading);
                    s.Label("Caption", "Each answer of the ad layer shows on the line below.", Theme.Text.Caption);
                    s.Button("Interstitial", "Interstitial", ButtonStyle.Primary, demo.ShowInterstitial);
                    s.Button("Rewarded", "Rewarded", ButtonStyle.Primary, demo.ShowRewarded);
                    s.Button("Banner", "Banner on/off", ButtonStyle.Secondary, demo.ToggleBanner);
                    demo.Status = s.Label("Status", "Ads started", Theme.Text.Strong).Align(TextAlignment.Center).Get<Label>();
                }));
        }));
    }

    /// <summary>
    /// The default controller on the facade's platform (once per host), consent answered, the network counted as up,
    /// ads and the banner on.
    /// </summary>
    private static void StartAds()
    {
        // The test ads need no network, but the controller refuses a rewarded video offline.
        if (NetworkConnectionChecker.Reachability is DesktopNetworkReachability reachability)
        {
            reachability.Forced = true;
        }

        if (AdsManager.GetController<IAdsController>() is null)
        {
            AdsManager.SetController(null);
        }

        DravoltLegal.SetConsentAnswers(false, false);
        AdsManager.Initialize();
        AdsManager.ActivateAds();
        AdsManager.SetBannerActive(true);
    }
}

/// <summary>The scene's buttons and status line; it opens a rewarded video by itself once.</summary>
[DevelopmentOnly]
public sealed class AdsDemo : Component
{
    private int _frames;
    private bool _isBannerActive = true;
    private bool _isTouched;

    public Label? Status { get; set; }

    public void ShowInterstitial()
    {
        _isTouched = true;
        var answered = false;
        var started = AdsManager.ShowInterstitial(AdsScene.Placement, shown =>
        {
            answered = true;
            SetStatus($"Interstitial: {shown}");
        });
        if (started && !answered)
        {
            SetStatus("Interstitial: showing");
        }
    }

    public void ShowRewarded()
    {
        _isTouched = true;
        var answered = false;
        AdsManager.ShowRewarded(AdsScene.Placement, result =>
        {
            answered = true;
            SetStatus($"Rewarded: {result}");
        });
        if (!answered)
        {
            SetStatus("Rewarded: showing");
        }
    }

    public void ToggleBanner()
    {
        _isTouched = true;
        _isBannerActive = !_isBannerActive;
        AdsManager.SetBannerActive(_isBannerActive);
        SetStatus(_isBannerActive ? "Banner: on" : "Banner: off");
    }

    protected override void Update()
    {
        _frames++;
        if (_frames == AdsScene.AutoOpenFrame && !_isTouched)
        {
            ShowRewarded();
        }
    }

    private void SetStatus(string text)
    {
        if (Status.IsAlive())
        {
            Status.Text = text;
        }
    }
}
#endif
