using Client.Core;
using Client.Managers;
using Client.Streak;
using Client.Views;
using Dravolt.Ads;
using Dravolt.DataManager;
using Dravolt.Leaderboard;
using Dravolt.Tools;
using Dravolt.Windows;
using Game.Tests.Economy.Popups;
using Game.Tests.Shell.Currency;

namespace Game.Tests.GameCore.Start;

/// <summary>
/// The game manager with the day streak in its scope, the screens' and the economy's windows, a leaderboard held
/// by the class (as the start-up's scope holds it) and the splash hidden, on the host's manual wall clock. A new
/// start of the game is <see cref="NextStart"/>: the clock moves on and the session count starts again from the
/// settings store.
/// </summary>
internal sealed class StartPopupsHost : IDisposable
{
    public StartPopupsHost(params (RemoteKey Key, object Value)[] remote)
    {
        Currency = new CurrencyHost(step: 0.05, services: b => b.RegisterSingleton<DayStreakManager>());
        ScreensTemplates.Register(Currency.Host.Host.Assets);
        PopupsHost.Remote(remote);
        DM.Initialize();
        Currency.AppData.Initialize();
        AdsManager.SetController(new RecordingInterstitials());
        Board = new LeaderboardManager(Currency.AppData, Currency.Shop);
        Board.Initialize();
        AppData.IsHidedSplashScreen = true;
        PumpUntil(() => LeaderboardManager.IsReady, "the leaderboard");
        Streak = Currency.Scope.Resolve<DayStreakManager>();
    }

    public CurrencyHost Currency { get; }

    public GameManager Manager => Currency.GameManager;

    public WindowsManager Windows => Currency.Windows;

    public LeaderboardManager Board { get; }

    public DayStreakManager Streak { get; }

    public DateTime Now => Currency.Host.WallClock.Now;

    /// <summary>The names of the open windows, bottom first.</summary>
    public List<string> Open => [.. Windows.Windows.Select(w => w.GetType().Name)];

    /// <summary>
    /// The next start of the game after <paramref name="after"/>: open windows go, the session count is read anew
    /// (which starts the session) and the streak takes its step for the day.
    /// </summary>
    public void NextStart(TimeSpan after)
    {
        Windows.CloseAllFast();
        Currency.Host.WallClock.Advance(after);
        SessionManager.ResetForTests();
        _ = SessionManager.SessionNumber;
        Streak.UpdateDayStreak(false);
    }

    /// <summary>Runs the whole start pop-up chain as the start does and lets its windows show.</summary>
    public void RunChain()
    {
        RoutineHost.StartRoutineStatic(Manager.ShowGiftPopUps());
        Run(1);
    }

    /// <summary>Closes the top window as its close button does and lets the next link run.</summary>
    public void CloseTop()
    {
        Windows.TopWindow?.Close();
        Run(3);
    }

    public void Run(double seconds) => Currency.Run(seconds);

    public void PumpUntil(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, $"Timed out waiting for {what}");
            Currency.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Board.Dispose();
        Currency.Dispose();
    }
}
