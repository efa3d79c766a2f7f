using System.Globalization;
using Dravolt.Ads;
using Dravolt.Tools;
using Engine.Storage;
using Engine.Testing;
using Platform.Device;

namespace Game.Tests.Foundation;

public sealed class SessionAndVersionTests : IDisposable
{
    private const string IdPattern = "^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$";

    private readonly FoundationHost _host = new();

    public SessionAndVersionTests()
    {
        // A quarter second is exact in ticks, so hide and resume times differ by exactly what the test says.
        _host.Host.FixedStep = 0.25;
        SetNow(new DateTime(2024, 1, 10, 10, 0, 0));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheFirstStartEverIsSessionOneOfANewUser()
    {
        var started = _host.Host.WallClock.Now;

        Assert.Equal(1, SessionManager.SessionNumber);

        Assert.StartsWith("0001", SessionManager.SessionID, StringComparison.Ordinal);
        Assert.Matches(IdPattern, SessionManager.SessionID);
        Assert.True(SessionManager.SessionStarted);
        Assert.True(SessionManager.IsThisFirstSession);
        Assert.True(SessionManager.IsThisFirstSessionToday);
        Assert.Equal(default, SessionManager.PrevStartDateTime.Value);
        Assert.Equal("0", Prefs.GetString("prev_session_date"));
        Assert.Equal(started, SessionManager.ThisSessionStartTime.Value);
        Assert.Equal(started, SessionManager.HideTime);
        Assert.Equal(1, Prefs.GetInt(SessionManager.SESSION_ID_KEY));
        var kept = Assert.Single(SceneQuery.FindAll(_host.Host.Host, "SessionManager"));
        Assert.Same(_host.Host.Scenes.DontDestroyOnLoadScene, kept.Scene);

        VersionManager.Initialize(1, isOldUser: SessionManager.SessionNumber > 1);

        Assert.Equal(1, VersionManager.VersionInstall);
        Assert.Equal(1, Prefs.GetInt(VersionManager.VERSION_INSTALL_PREFS_KEY));
        Assert.True(VersionManager.IsNewUser);
        Assert.Equal(started, VersionManager.InstallDateTime);
    }

    [Fact]
    public void APlayerWithFourStoredSessionsAndNoVersionKeysIsAnOldUserOfVersionZero()
    {
        Prefs.SetInt(SessionManager.SESSION_ID_KEY, 4);

        var number = SessionManager.SessionNumber;
        VersionManager.Initialize(1, isOldUser: number > 1);

        Assert.Equal(5, number);
        Assert.StartsWith("0005", SessionManager.SessionID, StringComparison.Ordinal);
        Assert.False(SessionManager.IsThisFirstSession);
        Assert.Equal(0, Prefs.GetInt(VersionManager.VERSION_INSTALL_PREFS_KEY, -1));
        Assert.Equal(1, VersionManager.VersionCurrent);
        Assert.False(VersionManager.IsNewUser);
    }

    [Theory]
    [InlineData(0, "0001")]
    [InlineData(9, "000a")]
    [InlineData(299, "012c")]
    [InlineData(65535, "0000")]
    [InlineData(65536, "0001")]
    public void TheIdBeginsWithTheSessionNumberModulo65536InLowercaseHex(int stored, string prefix)
    {
        Prefs.SetInt(SessionManager.SESSION_ID_KEY, stored);

        Assert.Equal(stored + 1, SessionManager.SessionNumber);
        Assert.StartsWith(prefix, SessionManager.SessionID, StringComparison.Ordinal);
        Assert.Matches(IdPattern, SessionManager.SessionID);
    }

    [Fact]
    public void IdsOfOneSessionNumberDifferInTheirRandomPart()
    {
        var first = SessionManager.CreateSessionId(7);
        var second = SessionManager.CreateSessionId(7);

        Assert.Equal(first[..4], second[..4]);
        Assert.NotEqual(first, second);
    }

    [Theory]
    [InlineData("2024-01-10 10:00:00", "2024-01-10 18:00:00", false)]
    [InlineData("2024-01-10 23:59:30", "2024-01-11 00:00:30", true)]
    [InlineData("2024-01-10 10:00:00", "2024-01-13 09:00:00", true)]
    [InlineData("2024-01-11 10:00:00", "2024-01-10 10:00:00", false)]
    public void TheSecondStartIsTheFirstOfTheDayOnlyOnALaterCalendarDay(string firstStart, string secondStart, bool firstToday)
    {
        var first = Parse(firstStart);
        SetNow(first);
        Assert.Equal(1, SessionManager.SessionNumber);

        // The next run of the game: nothing cached, the store as it was left.
        SessionManager.ResetForTests();
        SetNow(Parse(secondStart));

        Assert.Equal(2, SessionManager.SessionNumber);
        Assert.Equal(firstToday, SessionManager.IsThisFirstSessionToday);
        Assert.Equal(first, SessionManager.PrevStartDateTime.Value);
        Assert.Equal(Parse(secondStart), SessionManager.ThisSessionStartTime.Value);
    }

    [Theory]
    [InlineData(61, true)]
    [InlineData(60, false)]
    [InlineData(59, false)]
    [InlineData(3600, true)]
    public void ComingBackAfterMoreThanSixtySecondsInTheBackgroundStartsANewSession(int secondsAway, bool newSession)
    {
        var started = 0;
        Assert.Equal(1, SessionManager.SessionNumber);
        var firstId = SessionManager.SessionID;
        SessionManager.OnNewSession += () => started++;

        var back = HideFor(secondsAway);

        Assert.Equal(newSession ? 1 : 0, started);
        Assert.Equal(newSession ? 2 : 1, SessionManager.SessionNumber);
        Assert.Equal(newSession, SessionManager.SessionID != firstId);
        Assert.Equal(back, SessionManager.HideTime);
        if (newSession)
        {
            Assert.Equal(back, SessionManager.ThisSessionStartTime.Value);
            Assert.StartsWith("0002", SessionManager.SessionID, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void WhileAFullScreenAdHidTheGameComingBackChangesNothing()
    {
        var ads = new ScriptedAdsController { IsInited = true };
        AdsManager.SetController(ads);
        var started = 0;
        Assert.Equal(1, SessionManager.SessionNumber);
        SessionManager.OnNewSession += () => started++;

        ads.IsHideApplicationByAds = true;
        _host.Host.SetMinimized(true);
        _host.Host.RunFrame();
        var hidden = SessionManager.HideTime;
        Back(TimeSpan.FromMinutes(5));

        Assert.Equal(0, started);
        Assert.Equal(1, SessionManager.SessionNumber);
        Assert.Equal(hidden, SessionManager.HideTime);

        // Once the ad has closed, the rule applies again.
        ads.IsHideApplicationByAds = false;
        HideFor(61);
        Assert.Equal(1, started);
    }

    [Fact]
    public void AnAdFlagOfAControllerThatIsNotInitialisedDoesNotHoldBackTheNewSession()
    {
        AdsManager.SetController(new ScriptedAdsController { IsInited = false, IsHideApplicationByAds = true });
        Assert.Equal(1, SessionManager.SessionNumber);

        HideFor(61);

        Assert.Equal(2, SessionManager.SessionNumber);
    }

    [Fact]
    public void ReadingTheDayFlagAndTheStartDatesBeforeAnySessionStartsNothing()
    {
        Assert.False(SessionManager.IsThisFirstSessionToday);
        Assert.Equal(default, SessionManager.ThisSessionStartTime.Value);
        Assert.Equal(default, SessionManager.PrevStartDateTime.Value);
        Assert.Equal(DateTime.MaxValue, SessionManager.HideTime);

        Assert.Null(_host.Host.Find("SessionManager"));
        Assert.False(Prefs.HasKey(SessionManager.SESSION_ID_KEY));
        Assert.False(Prefs.HasKey("start_session_date"));
    }

    [Theory]
    [InlineData(null, 5, false, 5, true)]
    [InlineData(null, 5, true, 4, false)]
    [InlineData(3, 5, false, 3, false)]
    [InlineData(5, 5, true, 5, true)]
    public void AnInstallVersionIsRecordedOnlyOnce(int? storedInstall, int newVersion, bool isOldUser, int install, bool isNewUser)
    {
        if (storedInstall is { } stored)
        {
            Prefs.SetInt(VersionManager.VERSION_INSTALL_PREFS_KEY, stored);
        }

        VersionManager.Initialize(newVersion, isOldUser);

        Assert.Equal(install, VersionManager.VersionInstall);
        Assert.Equal(newVersion, Prefs.GetInt(VersionManager.VERSION_LAST_PREFS_KEY));
        Assert.Equal(isNewUser, VersionManager.IsNewUser);
    }

    [Fact]
    public void TheFirstOpenTimeIsStoredOnItsFirstReadAndKeptByLaterRuns()
    {
        var firstOpen = _host.Host.WallClock.Now;
        Assert.Equal(firstOpen, VersionManager.InstallDateTime);
        Assert.True(Prefs.HasKey(VersionManager.FIRST_OPEN_TIME_PREFS_KEY));

        VersionManager.ResetForTests();
        SetNow(firstOpen.AddDays(3));
        VersionManager.Initialize(2);

        Assert.Equal(firstOpen, VersionManager.InstallDateTime);
        Assert.Equal(1, VersionManager.VersionThresholdSteps);
        VersionManager.SetThresholdStepsVersion(2);
        VersionManager.ResetForTests();
        Assert.Equal(2, VersionManager.VersionThresholdSteps);
    }

    [Theory]
    [InlineData("57", null, "57")]
    [InlineData("57+0123abc", "1.0.0.0", "57")]
    [InlineData("1.4.2+0123abc", "1.4.2.0", "2")]
    [InlineData(null, "2.5.9.1", "9")]
    public void TheDesktopBuildNumberComesFromTheInformationalOrTheAssemblyVersion(string? informational, string? version, string expected) =>
        Assert.Equal(expected, DesktopPackageInfo.VersionCode(informational, version is null ? null : Version.Parse(version)));

    [Fact]
    public void AnExecutableWithoutABuildNumberIsAnError()
    {
        Assert.Throws<InvalidOperationException>(() => DesktopPackageInfo.VersionCode("beta", new Version(1, 0)));
        Assert.Throws<InvalidOperationException>(() => DesktopPackageInfo.VersionCode(null, null));
        Assert.Throws<InvalidOperationException>(() => DesktopPackageInfo.GetVersionCode(null));
        Assert.Matches("^[0-9]+$", DevVersion.GetBuildNumber());
    }

    private static DateTime Parse(string local) =>
        DateTime.ParseExact(local, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Moves the wall clock so that the local time reads <paramref name="local"/>.</summary>
    private void SetNow(DateTime local) => _host.Host.WallClock.Advance(local - _host.Host.WallClock.Now);

    /// <summary>Sends the game to the background and brings it back <paramref name="secondsAway"/> seconds later; the return's time.</summary>
    private DateTime HideFor(int secondsAway)
    {
        _host.Host.SetMinimized(true);
        _host.Host.RunFrame();
        return Back(TimeSpan.FromSeconds(secondsAway));
    }

    /// <summary>Restores the window so that the resume is raised <paramref name="away"/> after the last frame.</summary>
    private DateTime Back(TimeSpan away)
    {
        var step = TimeSpan.FromSeconds(_host.Host.FixedStep);
        _host.Host.WallClock.Advance(away - step);
        _host.Host.SetMinimized(false);
        _host.Host.RunFrame();
        return _host.Host.WallClock.Now;
    }
}
