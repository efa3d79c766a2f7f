using Client.Core;
using Client.Managers;
using Client.Shop;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Storage;

namespace Game.Desktop.EndLevel;

/// <summary>
/// The "endlevel" scene: the end-of-level window over demo state (settings in memory, level 6 just completed, the
/// next category opening at level 8). It opens on a level with three crystals and a life and a rewarded video
/// ready, and plays its show sequence; at <see cref="OfferFrame"/> the sequence is completed, so the double offer
/// stands; at <see cref="DoubleFrame"/> the offer is taken (the demo's video finishes at once) and the doubling is
/// completed; at <see cref="PlainFrame"/> a level without rewards opens and its sequence is completed too.
/// </summary>
public static class EndLevelScene
{
    public const string Name = "endlevel";

    public const int OpenFrame = 20;

    /// <summary>From here the show with rewards has run to its end: the double offer stands.</summary>
    public const int OfferFrame = OpenFrame + 200;

    /// <summary>From here the rewards are doubled and have flown to the counters.</summary>
    public const int DoubleFrame = OfferFrame + 60;

    /// <summary>From here a level without rewards shows.</summary>
    public const int PlainFrame = DoubleFrame + 60;

    /// <summary>From here the level without rewards has run its show to the end.</summary>
    public const int PlainShownFrame = PlainFrame + 40;

    public const int PlayerLevel = 6;
    public const int Stars = 240;
    public const int Points = 36;

    private const int Seed = 8;

    /// <summary>The demo categories: key, title, colour, opening level.</summary>
    public static IReadOnlyList<(string Key, string Name, string Color, int OpenedFrom)> DemoCategories { get; } =
    [
        ("history", "History", "#E8505B", 0),
        ("geographic", "Geography", "#3FB68E", 3),
        ("science", "Science", "#3E8EDE", 8),
        ("music", "Music", "#8E5CD9", 14),
    ];

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var previousStore = LevelDemo.Prepare(root);
        IEnumerableExtensions.UseSeed(Seed);

        AppData.PlayerLevel = PlayerLevel;
        var shop = root.Resolve<ShopContainer>();
        shop.AddCurrencyCount(CurrencyType.Crystals, 40);
        shop.AddCurrencyCount(CurrencyType.Star, Stars);
        var info = Categories();
        var scope = LevelDemo.CreateScope(root, info);
        AdsManager.SetController(new DemoVideoAds(AdsManager.Platform));
        var demo = new GameObject("End Level Demo").AddComponent<EndLevelDemo>();
        demo.PreviousStore = previousStore;
        demo.Scope = scope;
        demo.Windows = scope.Resolve<WindowsManager>();
        demo.Shop = shop;
        demo.Categories = scope.Resolve<CategoriesManager>();
    }

    /// <summary>
    /// A fresh record of the demo categories, newer than any on the servers, so no check merges others into it (the
    /// game's own categories, loaded from the content files, may replace it: each level puts it back).
    /// </summary>
    public static CategoriesInfo Categories()
    {
        var info = new CategoriesInfo { LastUpdate = long.MaxValue };
        foreach (var (key, title, color, opened) in DemoCategories)
        {
            info.Categories[key] = new CategoryInfo { Key = key, Name = title, ColorHEX = color, OpenedFrom = opened };
        }

        return info;
    }

    /// <summary>A finished level of five questions in the first demo category.</summary>
    public static CurrentLevelProgress Level(Reward[]? rewards)
    {
        var questions = Enumerable.Range(0, 5).Select(i => new QuestionInfo { Key = "demo_q" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Question = "Question " + i }).ToArray();
        return new CurrentLevelProgress(questions, DemoCategories[0].Key, false, rewards) { Points = Points };
    }
}

/// <summary>Opens the scene's end-of-level window and moves it through its states.</summary>
public sealed class EndLevelDemo : Component
{
    private int _frame;

    public ISettingsStore? PreviousStore { get; set; }

    public Scope? Scope { get; set; }

    public WindowsManager Windows { get; set; } = null!;

    public ShopContainer Shop { get; set; } = null!;

    public EndLevelWindow? Window { get; private set; }

    public CategoriesManager Categories { get; set; } = null!;

    protected override void Update()
    {
        _frame++;
        switch (_frame)
        {
            case EndLevelScene.OpenFrame:
                Open([new Reward(CurrencyType.Crystals, 3), new Reward(CurrencyType.Life, 1)]);
                break;
            case EndLevelScene.OfferFrame:
                Window?.ShowSequence?.Complete();
                break;
            case EndLevelScene.DoubleFrame:
                Window?.ShowRewardBtnListener();
                Window?.RewardSequence?.Complete();
                break;
            case EndLevelScene.PlainFrame:
                if (Window is not null)
                {
                    Windows.CloseFast(Window);
                }

                Open(null);
                break;
            case EndLevelScene.PlainShownFrame:
                Window?.ShowSequence?.Complete();
                break;
        }
    }

    protected override void OnDestroy()
    {
        Scope?.Dispose();
        if (PreviousStore is not null)
        {
            Prefs.Store = PreviousStore;
        }
    }

    // The stars are stored with the level's points and shown without them, as at a level's end.
    private void Open(Reward[]? rewards)
    {
        Categories.UseCategories(EndLevelScene.Categories());
        Shop.UpdateVisible(CurrencyType.Star);
        Shop.AddCurrencyCount(CurrencyType.Star, EndLevelScene.Points, false);
        foreach (var reward in rewards ?? [])
        {
            Shop.AddCurrencyCount(reward.CurrencyType, reward.Count, false);
        }

        Window = Windows.OpenWindow<EndLevelWindow>(w => w.Initialize(EndLevelScene.Level(rewards), EndLevelScene.Points, rewards, true, false));
    }
}

/// <summary>The demo's ads: a rewarded video is always ready and finishes at once; interstitials close at once.</summary>
internal sealed class DemoVideoAds(IAdsPlatform platform) : AdsDefaultController(platform)
{
    public override bool IsRewardedReady() => true;

    public override void ShowRewardedOrInter(string placement, Action<RewardResult>? closeRewardCallback) =>
        closeRewardCallback?.Invoke(RewardResult.Finished);

    public override bool ShowInterstitial(string placement, Action<bool>? closeCallback, bool withPopup)
    {
        closeCallback?.Invoke(false);
        return false;
    }
}
