using System.Collections;
using Engine;
using Engine.DI;
using Engine.Routines;
using Engine.UI;
using Engine.Vector;

namespace Game.Desktop.UiKit;

/// <summary>
/// The "ui-kit" scene: the lives and crystals counters across the top, the tab bar with its pages below them and the
/// shared widgets on the "Play" page. The scene builds the root services the counters' shop needs (the
/// instantiation helper and the window manager from its template); a <see cref="UiKitShow"/> plays rewards and
/// spends on the counters by itself.
/// </summary>
public static class UiKitScene
{
    public const string Name = "ui-kit";

    public const string CanvasName = "Ui Kit Canvas";

    /// <summary>The height of the bar that holds the counters.</summary>
    public const float TopBarHeight = 216f;

    private static ThemeSpacing Space => Theme.Space;

    public static void Build(Scene scene, Scope rootScope)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(rootScope);
        Theme.Current.Typography.Fonts.RegisterMissing();

        var canvas = Ui.CreateCanvas(CanvasName);
        UiNode tabs = null!;
        UiNode top = null!;
        UiNode source = null!;
        var root = Ui.Build(canvas).Node("Ui Kit", n => n.Anchor(Anchors.Stretch).Children(c =>
        {
            // The pages' backdrop runs up under the bar's rounded corners.
            tabs = c.Node("Tabs").Anchor(Anchors.Stretch).Margin(0, TopBarHeight - Theme.Radius.Large, 0, 0);
            top = c.Panel("Top Bar", bar => bar
                .Anchor(Anchors.StretchTop).Height(TopBarHeight)
                .Rounded(new CornerRadii(0, 0, Theme.Radius.Large, Theme.Radius.Large)).Shadow());
            source = c.Node("Reward Source").Size(8);
        }));

        WidgetsShowcase showcase = null!;
        var widgets = new HostedPage(DemoTab.Play, "Widgets at play", "Switchers, a level\u2019s answers, loaders, the gift bar and categories.",
            content => showcase = WidgetsDemo.Build(content));
        var bar = TabsDemo.Build(tabs.Rect, widgets);
        var currency = CurrencyDemo.Build(top.Rect, rootScope, source.Rect, isolateSettings: true);
        ((RectTransform)currency.Transform).AnchoredPosition = new(0, Space.XSmall);

        var show = root.GameObject.AddComponent<UiKitShow>();
        (show.Currency, show.Bar, show.Widgets) = (currency, bar, showcase);
    }
}

/// <summary>
/// Plays the counters by itself, over and over: a crystals reward that flies gems
/// in and counts up, a life spent and given back, then the crystals spent again.
/// </summary>
public sealed class UiKitShow : Component
{
    /// <summary>
    /// The frame of the first reward: counted in frames, as the first frames of a window take longer while the
    /// scene loads, so a screenshot a hundred frames in finds the count going up.
    /// </summary>
    public const int FirstRewardFrame = 45;

    public const int CrystalsReward = 120;

    public const float LifeSpendDelay = 1f;

    public const float LifeRestoreDelay = 2.5f;

    public const float CrystalsSpendDelay = 2.5f;

    public const float RoundPause = 2f;

    public CurrencyDemo? Currency { get; set; }

    public TabsDemoBar? Bar { get; set; }

    public WidgetsShowcase? Widgets { get; set; }

    protected override void Start()
    {
        if (Currency is not null)
        {
            StartRoutine(Play(Currency));
        }
    }

    private static IEnumerator Play(CurrencyDemo currency)
    {
        for (var frame = 1; frame < FirstRewardFrame; frame++)
        {
            yield return null;
        }

        while (true)
        {
            var countUp = currency.RewardCrystals(CrystalsReward);
            yield return new WaitWhile(() => countUp.IsActive);
            yield return new WaitForSeconds(LifeSpendDelay);
            currency.SpendLife();
            yield return new WaitForSeconds(LifeRestoreDelay);
            var lives = currency.RewardLives(1);
            yield return new WaitWhile(() => lives.IsActive);
            yield return new WaitForSeconds(CrystalsSpendDelay);
            currency.SpendCrystals(CrystalsReward);
            yield return new WaitForSeconds(RoundPause);
        }
    }
}
