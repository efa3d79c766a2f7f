using System.Text.Json;
using Client.Core;
using Client.Store;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.RemoteConfig;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Windows;
using Game.Tests.Ads;
using Game.Tests.Economy.Store;
using Game.Tests.Foundation;
using Game.Tests.Marketing.Analytics;
using Game.Tests.Shell.Currency;
using Platform;
using Platform.Store;

namespace Game.Tests.Economy.Popups;

/// <summary>
/// The currency services with the screens' popups, the game's store controller over the scripted store, a
/// controller whose rewarded ads the test answers, a recording analytics sink, and the network up.
/// </summary>
internal sealed class PopupsHost : IDisposable
{
    public PopupsHost()
    {
        Currency = new CurrencyHost(step: 0.05);
        ScreensTemplates.Register(Currency.Host.Host.Assets);
        Store = (ScriptedPurchaseService)PlatformServices.Get<IPurchaseService>();
        Store.Prices["lives_small_pack"] = ("$0.99", 0.99m);
        Store.Prices["unlim_today"] = ("$1.49", 1.49m);
        StoreManager.Initialize(new IapController(StoreManager.Platform));
        AdsManager.SetController(Ads);
        Sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        Online = true;
    }

    public CurrencyHost Currency { get; }

    public ScriptedPurchaseService Store { get; }

    public AnsweredRewardsController Ads { get; } = new();

    public RecordingSink Sink { get; }

    public WindowsManager Windows => Currency.Windows;

    public bool Online
    {
        get => ((ScriptedReachability)NetworkConnectionChecker.Reachability).Reachable;
        set => ((ScriptedReachability)NetworkConnectionChecker.Reachability).Reachable = value;
    }

    public int Crystals => Currency.Shop.GetCurrencyCount(CurrencyType.Crystals);

    public int ShownCrystals => Currency.Shop.GetCurrencyCount(CurrencyType.Crystals, isVisible: true);

    public int Lives => Currency.Shop.GetCurrencyCount(CurrencyType.Life);

    /// <summary>Opens <typeparamref name="T"/>, initialises it and lets it show.</summary>
    public T Open<T>(Action<T> initialize)
        where T : BaseWindow
    {
        var window = Windows.OpenWindow<T>();
        initialize(window);
        Run(1);
        return window;
    }

    public void Run(double seconds) => Currency.Run(seconds);

    public void Click(Engine.UI.Button? button)
    {
        Assert.NotNull(button);
        Currency.Host.Click(button);
    }

    /// <summary>The open connection-failure popup, if any.</summary>
    public OopsWindow? Oops => Windows.Windows.OfType<OopsWindow>().FirstOrDefault();

    public bool IsOpen<T>()
        where T : BaseWindow => Windows.IsOpened<T>();

    /// <summary>Puts the game's remote table in place with these values in force (the others at their defaults).</summary>
    public static void Remote(params (RemoteKey Key, object Value)[] values)
    {
        var table = RemoteInfo.defaults.ToDictionary(p => p.Key, p => p.Value);
        foreach (var (key, value) in values)
        {
            table[key] = new RemoteConfigValue(value, key.ToString(), couldBeEmptyString: true);
        }

        RemoteConfigManager<RemoteKey>.Initialize(table);
    }

    /// <summary>The "action" values of the events named <paramref name="name"/>, in order.</summary>
    public List<string> Actions(string name) =>
        [.. Sink.Events.Where(e => e.Name == name).Select(e => (string)e.Parameters.First(p => p.Key == "action").Value!)];

    public int Count(string name) => Sink.Events.Count(e => e.Name == name);

    /// <summary>The reported gains as "resource product amount".</summary>
    public List<string> Gains() =>
    [
        .. Sink.Events.Where(e => e.Name == "ss_hint_get").Select(e =>
        {
            var source = JsonDocument.Parse((string)e.Parameters.First(p => p.Key == "source").Value!).RootElement;
            return $"{source.GetProperty("resourse_type").GetString()} {source.GetProperty("product_id").GetString()} {source.GetProperty("amount")}";
        }),
    ];

    /// <summary>The connection-failure popups reported, by reason.</summary>
    public List<string> NoConnectionReasons() =>
        [.. Sink.Events.Where(e => e.Name == "no_connection_show").Select(e => (string)e.Parameters.First(p => p.Key == "type").Value!)];

    public void Dispose() => Currency.Dispose();
}

/// <summary>A controller whose rewarded shows wait until the test answers them.</summary>
internal sealed class AnsweredRewardsController : NullAdsController
{
    private readonly Queue<Action<RewardResult>?> _pending = new();

    public List<string> Placements { get; } = [];

    public int Pending => _pending.Count;

    public override void ShowRewardedOrInter(string placement, Action<RewardResult>? closeRewardCallback)
    {
        Placements.Add(placement);
        _pending.Enqueue(closeRewardCallback);
    }

    /// <summary>Answers the oldest show.</summary>
    public void Answer(RewardResult result)
    {
        Assert.True(_pending.Count > 0, "no rewarded show is waiting");
        _pending.Dequeue()?.Invoke(result);
    }
}
