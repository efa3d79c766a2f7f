/*
 * Drives the connection-failure popup through the real window manager of a ScreensHost, with
 * analytics events caught by a recording sink. Open initializes and shows the popup and normally
 * runs a second so that the show is finished, while Init only sets it up. After a click the
 * callbacks wait for the popup to close, so tests run the clock before they look at the recorded
 * calls. Retrying keeps the callbacks and closing drops them.
 */
using Client.Views;
using Dravolt.Analytics;
using Game.Tests.Marketing.Analytics;

namespace Game.Tests.Screens.Popups;

/// <summary>The connection-failure popup: its report, its texts and the order of its callbacks.</summary>
public sealed class OopsWindowTests
{
    /// <summary>A reason and the event it is reported as, with its parameters.</summary>
    public static TheoryData<string?, string, string> Reports => new()
    {
        { "no_internet", "no_connection_show", "type=no_internet" },
        { "no_levels", "no_connection_show", "type=no_levels" },
        { null, "no_connection_show", "type=" },
        { "no_connection_game", "interrupt_battle_show", "reason=no_connection_game title=oops_title" },
        { "no_connection_results", "interrupt_battle_show", "reason=no_connection_results title=oops_title" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_show_is_reported_with_its_reason_and_puts_each_key_in_its_place(string? reason, string name, string parameters)
    {
        using var s = new ScreensHost();
        var sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();

        var window = Open(s, null, null, reason);

        // Both event names are accepted by the filter, so a show reported under the two names at
        // once fails as well.
        var report = Assert.Single(sink.Events, e => e.Name is "no_connection_show" or "interrupt_battle_show");
        Assert.Equal(name, report.Name);
        // Only the parameters a row names are compared, in the order they were reported. For
        // "type=" the key is type and the value must be empty, which is how a null reason arrives.
        var keys = parameters.Split(' ').Select(p => p.Split('=')[0]).ToHashSet();
        Assert.Equal(parameters, string.Join(" ", report.Parameters.Where(p => keys.Contains(p.Key)).Select(p => $"{p.Key}={p.Value}")));
        // Without a loaded table each text shows its key.
        Assert.Equal(["oops_title", "oops_description", "oops_btn"], new[] { window._title!.Text, window._description!.Text, window._btnTitle!.Text });
    }

    [Fact]
    public void Try_again_closes_the_popup_first_and_then_continues_keeping_both_callbacks()
    {
        using var s = new ScreensHost();
        var calls = new List<string>();
        // Assigned first because the lambda captures the variable before Open returns. The
        // callback itself runs only after a click, when the window is set.
        OopsWindow window = null!;
        // The recorded text tells whether the popup was still showing or still listed by the
        // manager when the callback ran, which checks the order of closing and continuing.
        window = Open(s, () => calls.Add(window.IsShowing || s.Manager.Windows.Contains(window) ? "continue while open" : "continue"),
            () => calls.Add("close"));

        s.Host.Click(window._tryAgainButton!);
        Assert.Empty(calls); // the popup is still closing
        s.Run(1);
        Assert.Equal(["continue"], calls);

        // The retry path leaves the callbacks: a second retry continues again.
        window.OnClickContinue();
        s.Run(1);
        Assert.Equal(["continue", "continue"], calls);
    }

    [Fact]
    public void Close_runs_the_close_callback_once_closed_and_forgets_both()
    {
        using var s = new ScreensHost();
        var calls = new List<string>();
        var window = Open(s, () => calls.Add("continue"), () => calls.Add("close"));

        s.Host.Click(window._closeButton!);
        Assert.Empty(calls);
        s.Run(1);
        Assert.Equal(["close"], calls);
        Assert.False(window.IsShowing);

        // Both ways out are tried on the closed popup. The list stays at one "close", so neither
        // callback was kept.
        window.OnClickContinue();
        window.Close();
        s.Run(1);
        Assert.Equal(["close"], calls);
    }

    [Fact]
    public void A_close_callback_may_open_the_popup_again_with_new_callbacks()
    {
        using var s = new ScreensHost();
        var calls = new List<string>();
        OopsWindow? second = null;
        var first = Open(s, () => calls.Add("first continue"), () =>
        {
            calls.Add("first close");
            // The callback runs inside the outer Run, so this call passes run: false and leaves
            // the frames to that loop. The popup must let go of its old callbacks before it
            // invokes this one, or forgetting them afterwards could wipe the new pair.
            second = Open(s, () => calls.Add("second continue"), () => calls.Add("second close"), run: false);
        });
        s.Host.Click(first._closeButton!);
        s.Run(1);

        s.Host.Click(second!._tryAgainButton!);
        s.Run(1);

        Assert.Equal(["first close", "second continue"], calls);
    }

    [Fact]
    public void Each_initialize_leaves_one_retry_listener_and_a_hide_leaves_none()
    {
        using var s = new ScreensHost();
        var continues = 0;
        var window = s.Manager.GetWindow<OopsWindow>();
        window._tryAgainButton!.OnClick.AddListener(() => { }); // a listener the template left

        Init(window, () => continues++);
        Init(window, () => continues++);
        s.Manager.ShowWindow(window);
        s.Run(1);

        // Two listeners are the template's and one of the popup's own. A third would mean that the
        // second Initialize had added to the first, and one click would then continue twice.
        Assert.Equal(2, window._tryAgainButton.OnClick.ListenerCount);
        s.Host.Click(window._tryAgainButton);
        s.Run(1);
        Assert.Equal(1, continues);
        // Hiding clears the template's listener as well.
        Assert.Equal(0, window._tryAgainButton.OnClick.ListenerCount);
    }

    /// <summary>
    /// Pass run: false where frames are already being run or the show should stay unfinished.
    /// </summary>
    private static OopsWindow Open(ScreensHost s, Action? onContinue, Action? onClose, string? reason = "no_internet", bool run = true)
    {
        var window = s.Manager.OpenWindow<OopsWindow>(w => w.Initialize(onContinue, onClose, reason,
            LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn));
        if (run)
        {
            s.Run(1);
        }

        return window;
    }

    private static void Init(OopsWindow window, Action onContinue) =>
        window.Initialize(onContinue, null, "no_internet", LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);
}
