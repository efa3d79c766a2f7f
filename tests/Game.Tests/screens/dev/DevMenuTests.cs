#if DEVELOPMENT_BUILD
using Client.Views;
using Dravolt.Ads;
using Dravolt.Leaderboard;
using Engine;
using Engine.Input;
using Engine.Testing;
using Game.Tests.Ads;

namespace Game.Tests.Screens.Dev;

[Trait("Build", "Development")]
public sealed class DevMenuTests
{
    [Fact]
    public void ThePanelIsHiddenUntilTheToggleKeyAndTheKeyOrCloseHidesItAgain()
    {
        using var host = new HeadlessHost();
        var menu = new GameObject("DevMenu").AddComponent<DevMenu>();
        host.RunFrames(2);
        Assert.False(menu.IsShown);
        Assert.DoesNotContain("Developer menu", host.VisibleTexts());

        host.Press(DevMenu.ToggleKey);
        host.RunFrame();
        Assert.True(menu.IsShown);
        host.RunFrame();
        Assert.Contains("Developer menu", host.VisibleTexts());
        Assert.True(menu.IsShown);

        host.Press(Key.F1);
        host.RunFrame();
        Assert.False(menu.IsShown);

        menu.Show();
        host.RunFrame();
        host.Click("DevMenu/DevMenuCanvas/Panel/Header/Close");
        host.RunFrame();
        Assert.False(menu.IsShown);
    }

    [Fact]
    public void ButtonsGoIntoNamedSectionsInOrderAndRunTheirActionWhenClicked()
    {
        using var host = new HeadlessHost();
        var menu = new GameObject("DevMenu").AddComponent<DevMenu>();
        var clicks = new List<string>();

        menu.AddButton("Currency", "Add 100 crystals", () => clicks.Add("crystals"));
        menu.AddButton("Lives", "Refill lives", () => clicks.Add("lives"));
        var stars = menu.AddButton("Currency", "Add 50 stars", () => clicks.Add("stars"));
        menu.Show();
        host.RunFrames(2);

        Assert.Equal(["Ads", "Leaderboard", "Currency", "Lives"], menu.Sections);
        Assert.Equal(["Add 100 crystals", "Add 50 stars"], menu.GetButtons("Currency").Select(b => b.Name));
        Assert.Empty(menu.GetButtons("Events"));
        Assert.Contains("Refill lives", host.VisibleTexts());

        host.Click(stars);
        host.RunFrame();
        host.Click(menu.GetButtons("Currency")[0]);
        host.RunFrame();
        Assert.Equal(["stars", "crystals"], clicks);
    }

    [Fact]
    public void AFailingActionIsLoggedAndThePanelGoesOn()
    {
        using var host = new HeadlessHost();
        var menu = new GameObject("DevMenu").AddComponent<DevMenu>();
        var after = 0;
        menu.AddButton("Level", "Broken", () => throw new InvalidOperationException("no level"));
        menu.AddButton("Level", "Works", () => after++);
        menu.Show();
        host.RunFrames(2);
        host.ExpectLog("[DevMenu] Level/Broken failed: no level");

        host.Click(menu.GetButtons("Level")[0]);
        host.RunFrame();
        host.Click(menu.GetButtons("Level")[1]);
        host.RunFrame();

        Assert.Equal(1, after);
        Assert.True(menu.IsShown);
    }

    [Fact]
    public void TheLeaderboardSectionLogsTheReportOfEachSimulation()
    {
        using var host = new HeadlessHost();
        var menu = new GameObject("DevMenu").AddComponent<DevMenu>();
        menu.GetComponent<TestLeaderboardValues>()!.TryCount = 20;
        menu.Show();
        host.RunFrames(2);

        var buttons = menu.GetButtons(DevMenu.LeaderboardSection);
        Assert.Equal(["Test New user", "Test Old user"], buttons.Select(b => b.Name));
        host.Click(buttons[1]);
        host.RunFrame();
        host.Click(buttons[0]);
        host.RunFrame();

        var reports = host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("[TestLeaderboardValues] ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, reports.Count);
        Assert.StartsWith("[TestLeaderboardValues] Test Old user\nStart Place : Count\n", reports[0], StringComparison.Ordinal);
        Assert.StartsWith("[TestLeaderboardValues] Test New user\nDay: 1\n\nPlace : Probability\n", reports[1], StringComparison.Ordinal);
    }

    [Fact]
    public void TheAdsSectionSwitchesTheBannerOnceAdsAreInitialised()
    {
        using var host = new HeadlessHost();
        using var ads = new AdsHost();
        var menu = new GameObject("DevMenu").AddComponent<DevMenu>();
        menu.Show();
        host.RunFrames(2);
        var (on, off) = (menu.GetButtons(DevMenu.AdsSection)[0], menu.GetButtons(DevMenu.AdsSection)[1]);

        // No controller yet: the buttons do nothing and break nothing.
        host.Click(on);
        host.RunFrame();
        Assert.Empty(ads.Platform.Calls);

        ads.Start(bannerActive: false);
        host.Click(on);
        host.RunFrame();
        Assert.True(ads.Platform.BannerShown);

        host.Click(off);
        host.RunFrame();
        Assert.False(ads.Platform.BannerShown);
        Assert.Equal(["ShowBanner", "HideBanner"], ads.Platform.Calls);
        Assert.True(AdsManager.IsInited);
    }
}
#endif
