using Client.Shop;
using Dravolt.Ads;
using Game.Tests.Ads;
using Game.Tests.Economy.Shop;

namespace Game.Tests.Economy.Bonus;

/// <summary>
/// The shop's services with a started ad controller whose rewarded video is loaded (either kind may show), on a
/// wall clock set to a known day.
/// </summary>
internal sealed class BonusGiftHost : IDisposable
{
    /// <summary>The first day of the tests, at midnight (local time equals the clock's UTC here).</summary>
    public static readonly DateTime Day = new(2025, 3, 10, 0, 0, 0, DateTimeKind.Utc);

    public BonusGiftHost(params (string Key, string Value)[] remote)
    {
        Shop = new ShopHost();
        At(1, "10:00:00");
        if (remote.Length > 0)
        {
            ShopHost.UseRemoteValues(Shop.Host, remote);
        }

        Ads = new AdsHost();
        Ads.Start(bannerActive: false);
        Ads.Online = true;
        Ads.Platform.RewardedLoaded = true;
        AdsManager.SetCustomRewardOrInterCondition(() => new Dictionary<AdType, bool> { [AdType.Rewarded] = true, [AdType.Interstitial] = true });
    }

    public ShopHost Shop { get; }

    public AdsHost Ads { get; }

    public List<string> Continued { get; } = [];

    /// <summary>Sets the wall clock to <paramref name="time"/> ("HH:mm:ss") of test day <paramref name="day"/> (1 is the first).</summary>
    public void At(int day, string time) => Shop.Host.WallClock.Set(Day.AddDays(day - 1) + TimeSpan.Parse(time, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Runs the leaving-the-shop decision (with a video loaded unless told) and a second; the window it opened, if any.</summary>
    public Dravolt.Windows.BaseWindow? Leave(bool adReady = true)
    {
        Ads.Platform.RewardedLoaded = adReady;
        var before = Shop.Windows.TopWindow;
        ShopLeaving.Leave(Shop.Windows, () => Continued.Add("continued"));
        Shop.Run(1);
        var top = Shop.Windows.TopWindow;
        return top == before ? null : top;
    }

    /// <summary>Opens the bonus gift as the shop's back button would and lets it show.</summary>
    public BonusGiftWindow Open() => Assert.IsType<BonusGiftWindow>(Leave());

    /// <summary>The network plays the rewarded video to the reward and closes it.</summary>
    public void Watch()
    {
        Ads.Platform.RaiseRewardedShown();
        Ads.Platform.Reward();
        Ads.Platform.CloseRewarded();
    }

    public void Dispose()
    {
        try
        {
            Ads.Dispose();
        }
        finally
        {
            Shop.Dispose();
        }
    }
}
