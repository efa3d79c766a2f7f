using System.Diagnostics;
using Client.Core;
using Client.Views;
using Dravolt.Leaderboard;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Game.Tests.Journey;
using Game.Tests.Screens.Category;

namespace Game.Tests.Screens.Leaderboard;

/// <summary>
/// The category choice's scope with a leaderboard manager holding a board of the week (the player 4th of 20), the
/// main menu and the leaderboard windows' templates.
/// </summary>
internal sealed class LeaderboardWindowsHost : IDisposable
{
    public LeaderboardWindowsHost(params (RemoteKey Key, object Value)[] remote)
    {
        Choice = new ChooseCategoryHost(remote);
        var list = new NicknamesDictionary { [SystemLanguageDravolt.English] = new NicknameList { Nicknames = [.. LeaderboardHost.Names] } };
        var names = new LeaderboardNames();
        names.SetBotNames(list);
        Choice.Currency.Host.Host.Assets.Register(LeaderboardNames.ResourcePath, names);
        IEnumerableExtensions.SetGeneratorForTests(new Random(3));
        Choice.Currency.AppData.Initialize();
        Manager = new LeaderboardManager(Choice.Currency.AppData, Choice.Currency.Shop);
        Manager.Initialize();
        var watch = Stopwatch.StartNew();
        while (!LeaderboardManager.IsReady)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 5, "the board did not load");
            Choice.Currency.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public ChooseCategoryHost Choice { get; }

    public LeaderboardManager Manager { get; }

    public LeaderboardInfo Board => Manager.LeaderboardInfo!;

    public Dravolt.Windows.WindowsManager Windows => Choice.Currency.Windows;

    /// <summary>Opens the win window as the end of a level does and lets its show and scroll end.</summary>
    public LeaderboardWinWindow OpenWin()
    {
        var window = Windows.OpenWindow<LeaderboardWinWindow>(w => w.Initialize());
        Choice.Run(2);
        return window;
    }

    public void Dispose() => Choice.Dispose();
}
