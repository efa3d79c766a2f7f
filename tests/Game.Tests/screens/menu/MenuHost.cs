using Client.Core;
using Client.Views;
using Dravolt.Ads;
using Engine;
using Engine.UI;
using Game.Tests.Ads;
using Game.Tests.Screens.Leaderboard;

namespace Game.Tests.Screens.Menu;

/// <summary>
/// The main menu opened on the leaderboard windows' scope (categories, a board of the week, the currencies), with an
/// ad controller whose rewarded video is ready when told and whose interstitials are answered at once.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    public MenuHost(params (RemoteKey Key, object Value)[] remote)
        : this(true, remote)
    {
    }

    /// <param name="open">Whether the menu opens (and runs a second); else it is only made, not yet started.</param>
    public MenuHost(bool open, params (RemoteKey Key, object Value)[] remote)
    {
        Board = new LeaderboardWindowsHost(remote);
        AdsManager.SetController(Ads);
        if (!open)
        {
            Menu = Windows.GetWindow<MainMenuWindow>();
            return;
        }

        Menu = Windows.OpenWindow<MainMenuWindow>(m => m.Initialize());
        Run(1);
    }

    public LeaderboardWindowsHost Board { get; }

    public ScriptedAds Ads { get; } = new();

    public MainMenuWindow Menu { get; }

    public Dravolt.Windows.WindowsManager Windows => Board.Windows;

    public Engine.Testing.HeadlessHost Host => Board.Choice.Currency.Host;

    public Dravolt.Windows.BaseWindow? Top => Windows.TopWindow;

    public TabSystem Bar => Menu.GameTabSystem!;

    public MenuTab Home => Tab<MenuTab>();

    public ShopTab Shop => Tab<ShopTab>();

    public ChallengeTab Challenge => Tab<ChallengeTab>();

    public T Tab<T>()
        where T : Dravolt.Tabs.ATab<Tabs> => Bar._tabs.OfType<T>().Single();

    /// <summary>The tab's page as the player sees it: opaque and taking taps.</summary>
    public static bool IsShown(Component tab) => tab.GameObject.ActiveInHierarchy && tab.GetComponent<CanvasGroup>() is { Alpha: 1f, BlocksRaycasts: true };

    /// <summary>Taps the tab's button on the bar and lets the change run.</summary>
    public void Tap(Tabs tab)
    {
        var button = tab switch
        {
            Tabs.Home => Home._tabButton,
            Tabs.Shop => Shop._tabButton,
            _ => Challenge._tabButton,
        };
        Host.Click(button!.GameObject);
        Run(1);
    }

    public void Click(Button? button)
    {
        Assert.NotNull(button);
        Host.Click(button);
        Host.RunFrame();
    }

    public void Run(double seconds) => Board.Choice.Run(seconds);

    public bool IsOpen<T>()
        where T : Dravolt.Windows.BaseWindow => Windows.IsOpened<T>();

    public void Dispose() => Board.Dispose();
}

/// <summary>An ad controller whose rewarded video is ready as set, recording the interstitials it is asked for and answering them at once.</summary>
internal sealed class ScriptedAds : NullAdsController
{
    public bool RewardedReady { get; set; }

    public List<string> Interstitials { get; } = [];

    public override bool IsRewardedReady() => RewardedReady;

    public override bool ShowInterstitial(string placement, Action<bool>? closeCallback, bool withPopup)
    {
        Interstitials.Add(placement);
        closeCallback?.Invoke(false);
        return false;
    }
}
