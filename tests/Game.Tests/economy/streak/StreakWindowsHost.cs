using Client.Streak;
using Client.Views;
using Dravolt.Ads;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Ads;

namespace Game.Tests.Economy.Streak;

/// <summary>
/// The streak windows over the currency services: the streak in the root scope, the screens' popups, a started ad
/// controller online whose rewarded-or-interstitial condition allows both, and the texts in English.
/// </summary>
internal sealed class StreakWindowsHost : IDisposable
{
    public StreakWindowsHost()
    {
        Streak = new StreakHost(b => b.RegisterSingleton<DayStreakManager>());
        ScreensTemplates.Register(Host.Host.Assets);
        Ads = new AdsHost();
        Ads.Start(bannerActive: false);
        Ads.Online = true;
        StreakWindowsHost.AllowBoth();
        Manager = Streak.Currency.Scope.Resolve<DayStreakManager>();
    }

    public StreakHost Streak { get; }

    /// <summary>The rewarded-or-interstitial condition allows both.</summary>
    public static void AllowBoth() =>
        AdsManager.SetCustomRewardOrInterCondition(() => new Dictionary<AdType, bool> { [AdType.Rewarded] = true, [AdType.Interstitial] = true });

    public AdsHost Ads { get; }

    public DayStreakManager Manager { get; }

    public HeadlessHost Host => Streak.Currency.Host;

    public List<string> Calls { get; } = [];

    /// <summary>Today's step after a streak of <paramref name="counter"/> days and <paramref name="missed"/> missed ones.</summary>
    public void NewDay(int counter, int missed = 0)
    {
        Streak.Seed(counter, 1 + missed);
        Manager.UpdateDayStreak(false);
    }

    /// <summary>The lose window, shown; its callbacks record "restore" and "close".</summary>
    public LoseDayStreakWindow OpenLose()
    {
        var window = Streak.Currency.Windows.OpenWindow<LoseDayStreakWindow>();
        window.Initialize(() => Calls.Add("restore"), () => Calls.Add("close"));
        Host.Advance(1);
        return window;
    }

    /// <summary>The increase window, shown; its close callback records "close".</summary>
    public IncreaseDayStreakWindow OpenIncrease()
    {
        var window = Streak.Currency.Windows.OpenWindow<IncreaseDayStreakWindow>();
        window.Initialize(() => Calls.Add("close"));
        Host.Advance(2.5);
        return window;
    }

    /// <summary>The scene's fly-to registry with a pool of flying items.</summary>
    public MovableAdditionalItemController AddFlyPool()
    {
        var canvas = Ui.CreateCanvas("FlyCanvas");
        var registry = canvas.GameObject.AddComponent<AdditionalViewController>();
        var container = Ui.CreateRect("Pool", canvas.Transform);
        var pool = container.GameObject.AddComponent<MovableAdditionalItemController>();
        var template = Ui.CreateRect("FlyItem", container);
        template.GameObject.AddComponent<CanvasGroup>();
        pool.ItemTemplate = template.GameObject.AddComponent<MovableAdditionalItem>();
        template.GameObject.SetActive(false);
        registry.MovableAdditionalItemController = pool;
        Host.RunFrame();
        return pool;
    }

    public bool IsOpened<T>()
        where T : Dravolt.Windows.BaseWindow => Streak.Currency.Windows.IsOpened<T>();

    /// <summary>The open window of a type.</summary>
    public T Opened<T>()
        where T : Dravolt.Windows.BaseWindow => Streak.Currency.Windows.Windows.OfType<T>().Single();

    public void Dispose()
    {
        try
        {
            Ads.Dispose();
        }
        finally
        {
            Streak.Dispose();
        }
    }
}
