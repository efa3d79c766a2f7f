using Client.Core;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Game.Tests.Ads;
using Game.Tests.Marketing.Analytics;
using Game.Tests.Screens.Leaderboard;

namespace Game.Tests.Screens.EndLevel;

/// <summary>
/// The leaderboard windows' scope with three categories (opening at levels 0, 4 and 9), a recording analytics sink
/// and scripted ads; the end-of-level window opens on a finished level as the end of a level leaves it: points and
/// rewards stored, the counters still showing the values before.
/// </summary>
internal sealed class EndLevelHost : IDisposable
{
    public EndLevelHost(params (RemoteKey Key, object Value)[] remote)
    {
        Board = new LeaderboardWindowsHost(remote);
        AdsManager.SetController(Ads);
        Sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        var info = new CategoriesInfo();
        foreach (var (key, opened) in new[] { ("history", 0), ("science", 4), ("music", 9) })
        {
            info.Categories[key] = new CategoryInfo { Key = key, Name = "Name of " + key, ColorHEX = "#3E8EDE", OpenedFrom = opened };
        }

        Board.Choice.Categories.UseCategories(info);
        AppData.PlayerLevel = 3;
        Board.Choice.Currency.Host.RunFrame();
    }

    public LeaderboardWindowsHost Board { get; }

    public ScriptedEndLevelAds Ads { get; } = new();

    public RecordingSink Sink { get; }

    public Engine.Testing.HeadlessHost Host => Board.Choice.Currency.Host;

    public Client.Shop.ShopContainer Shop => Board.Choice.Currency.Shop;

    public Dravolt.Windows.BaseWindow? Top => Board.Windows.TopWindow;

    /// <summary>Stores the level's points and rewards without showing them and opens the window on the level.</summary>
    public EndLevelWindow Open(Reward[]? rewards, int points = 12, bool isEvent = false)
    {
        Shop.AddCurrencyCount(CurrencyType.Star, points, false);
        foreach (var reward in rewards ?? [])
        {
            Shop.AddCurrencyCount(reward.CurrencyType, reward.Count, false);
        }

        var level = GameCore.GameManagerHost.Level(5, "history", rewards);
        level.Points = points;
        return Board.Windows.OpenWindow<EndLevelWindow>(w => w.Initialize(level, points, rewards, true, isEvent));
    }

    /// <summary>Runs until the show sequence has ended.</summary>
    public void RunShow(EndLevelWindow window)
    {
        Host.RunUntil(() => window.IsShowing && window.ShowSequence is null && window._tapZone!.Interactable, 2000, "the end of the show");
        Run(0.1);
    }

    public void Run(double seconds) => Board.Choice.Run(seconds);

    public int Shown(CurrencyType type) => Shop.GetCurrencyCount(type, isVisible: true);

    public int Stored(CurrencyType type) => Shop.GetCurrencyCount(type);

    public void Click(Engine.UI.Button? button)
    {
        Assert.NotNull(button);
        Host.Click(button);
        Host.RunFrame();
    }

    /// <summary>The events named <paramref name="name"/>, each as its parameters.</summary>
    public List<Dictionary<string, object?>> Events(string name) =>
        [.. Sink.Events.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Key, p => p.Value))];

    public void Dispose() => Board.Dispose();
}

/// <summary>Ads of the end of a level: a rewarded video ready or not, its shows answered by the test, interstitials recorded and closed at once.</summary>
internal sealed class ScriptedEndLevelAds : NullAdsController
{
    private readonly Queue<Action<RewardResult>?> _pending = new();

    public bool RewardedReady { get; set; } = true;

    public List<string> Rewarded { get; } = [];

    public List<string> ReadyAsks { get; } = [];

    public List<string> Interstitials { get; } = [];

    /// <summary>Interstitials wait for <see cref="CloseInterstitial"/> instead of closing at once.</summary>
    public bool HoldInterstitials { get; set; }

    public Action<bool>? PendingInterstitial { get; private set; }

    public int Pending => _pending.Count;

    public override bool IsRewardedReady() => RewardedReady;

    public override void ShowRewardedOrInter(string placement, Action<RewardResult>? closeRewardCallback)
    {
        Rewarded.Add(placement);
        _pending.Enqueue(closeRewardCallback);
    }

    public override bool IsInterstitialReady(string placement)
    {
        ReadyAsks.Add(placement);
        return false;
    }

    public override bool ShowInterstitial(string placement, Action<bool>? closeCallback, bool withPopup)
    {
        Interstitials.Add(placement);
        if (HoldInterstitials)
        {
            PendingInterstitial = closeCallback;
            return true;
        }

        closeCallback?.Invoke(false);
        return false;
    }

    public void CloseInterstitial()
    {
        var pending = PendingInterstitial;
        PendingInterstitial = null;
        Assert.NotNull(pending);
        pending(true);
    }

    /// <summary>Answers the oldest rewarded show.</summary>
    public void Answer(RewardResult result)
    {
        Assert.True(_pending.Count > 0, "no rewarded show is waiting");
        _pending.Dequeue()?.Invoke(result);
    }
}
