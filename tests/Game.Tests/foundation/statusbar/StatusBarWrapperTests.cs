/*
 * Checks what StatusBarWrapper passes on to its platform bridge, and when. The constructor
 * installs a factory that counts its calls and hands out one recording bar, so tests can tell
 * whether a bridge was made and what reached it. Initialize makes the bridge; SetActive before
 * that is only remembered. Losing focus hides the bar and regaining it restores the last SetActive
 * choice, which the tests play through LoseAndRegainFocus.
 */
using Dravolt.Wrappers.StatusBar;
using Engine;
using Game.Tests.Foundation.ScreenMetrics;

namespace Game.Tests.Foundation.StatusBars;

public sealed class StatusBarWrapperTests : IDisposable
{
    private readonly FoundationHost _host = new();
    private readonly ScriptedStatusBar _bar = new() { Height = 57 };
    /// <summary>
    /// Counts factory calls, to show that Initialize makes the bridge, and only once.
    /// </summary>
    private int _bridgesMade;

    public StatusBarWrapperTests()
    {
        StatusBarWrapper.BridgeFactory = () =>
        {
            _bridgesMade++;
            return _bar;
        };
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SetActiveBeforeInitializeOnlyRemembersUntilTheNextFocusGain()
    {
        StatusBarWrapper.SetActive(false, StatusBarTheme.Black);
        Assert.Equal(0, _bridgesMade);

        StatusBarWrapper.Initialize();
        StatusBarWrapper.Initialize();
        Assert.Equal(1, _bridgesMade);
        // Initialize alone sends nothing, even though a choice is already remembered.
        Assert.Empty(_bar.Calls);

        LoseAndRegainFocus();

        // The first entry hides the bar on losing focus, the second restores the choice; they look
        // alike because the choice itself was hidden.
        Assert.Equal(["active False Black", "active False Black"], _bar.Calls);
    }

    [Fact]
    public void ThemeChangeIsForgottenByTheFocusCycle()
    {
        StatusBarWrapper.Initialize();
        StatusBarWrapper.SetActive(true, StatusBarTheme.Light);
        StatusBarWrapper.SetTheme(StatusBarTheme.Black);

        LoseAndRegainFocus();

        // SetTheme reaches the bridge but does not replace the remembered theme, so both focus
        // calls use Light again.
        Assert.Equal(["active True Light", "theme Black", "active False Light", "active True Light"], _bar.Calls);
    }

    [Theory]
    [InlineData(true, StatusBarTheme.Light, "active True Light")]
    [InlineData(true, StatusBarTheme.Black, "active True Black")]
    [InlineData(false, StatusBarTheme.Black, "active False Black")]
    public void LosingFocusHidesWithTheRememberedThemeAndRegainingItRestoresTheChoice(bool active, StatusBarTheme theme, string restored)
    {
        StatusBarWrapper.Initialize();
        StatusBarWrapper.SetActive(active, theme);
        // Drops the entry that SetActive made itself, leaving the two from the focus cycle.
        _bar.Calls.Clear();

        LoseAndRegainFocus();

        Assert.Equal([$"active False {theme}", restored], _bar.Calls);
    }

    [Fact]
    public void FocusChangesBeforeInitializeReachNoBridge()
    {
        StatusBarWrapper.SetActive(true, StatusBarTheme.Light);

        LoseAndRegainFocus();

        Assert.Equal(0, _bridgesMade);
    }

    [Fact]
    public void BarHeightIsZeroBeforeInitializeAndTheBridgesAfter()
    {
        Assert.Equal(0, StatusBarWrapper.BarHeight());

        StatusBarWrapper.Initialize();

        // The 57 is the recording bar's height, so the value now comes from the bridge.
        Assert.Equal(57, StatusBarWrapper.BarHeight());
    }

    [Fact]
    public void TheWrapperLivesOnOnePersistentObject()
    {
        SceneManager.Register("other", _ => { });
        StatusBarWrapper.Initialize();
        StatusBarWrapper.SetActive(true, StatusBarTheme.Light);
        // Taken before the scene change, so that the comparison afterwards shows the same object
        // surviving, not a new one of the same name.
        var host = _host.Host.Get("StatusBarWrapper");

        SceneManager.LoadScene("other");
        _host.Host.RunFrame();

        Assert.Same(host, _host.Host.Get("StatusBarWrapper"));
        Assert.Single(host.GetComponents<StatusBarWrapper>());
    }

    [Fact]
    public void TheDesktopBridgeChangesNothingAndReportsNoBar()
    {
        StatusBarWrapper.ResetForTests();
        // Replaces the constructor's recording bridge; this has to happen before Initialize, which
        // is when the factory is called.
        StatusBarWrapper.BridgeFactory = () => new StatusBarDesktop();
        StatusBarWrapper.Initialize();
        StatusBarWrapper.SetActive(true, StatusBarTheme.Black);
        LoseAndRegainFocus();

        Assert.Equal(0, StatusBarWrapper.BarHeight());
    }

    [Theory]
    [InlineData(1920f, 0f, 1920f, 0)]
    [InlineData(1920f, 48f, 1800f, 72)]
    [InlineData(2400f, 0f, 2339.6f, 60)]
    public void TheOtherBridgesReportTheGapAboveTheSafeArea(float screenHeight, float safeY, float safeHeight, int expected)
    {
        Dravolt.Screen.Screen.Metrics = new ScriptedScreenMetrics
        {
            Resolution = new(1080, screenHeight),
            SafeArea = new Rect(0, safeY, 1080, safeHeight),
        };

        // The height is the screen less the safe area's top edge, as a whole number: 1920 - (48 +
        // 1800) = 72, and 2400 - 2339.6 = 60.4 comes out as 60.
        Assert.Equal(expected, new StatusBarEditor().BarHeight());
        Assert.Equal(expected, new StatusBarIOS().BarHeight());
    }

    /// <summary>
    /// Runs a frame after each switch, so that the loss and the return are handled as two separate
    /// events.
    /// </summary>
    private void LoseAndRegainFocus()
    {
        _host.Host.SetFocused(false);
        _host.Host.RunFrame();
        _host.Host.SetFocused(true);
        _host.Host.RunFrame();
    }
}
