/*
 * Follows native-style dialogs from the call that asks for one to the callback of the pressed
 * button. A request is carried out on the user-interface thread, so a test must run at least one
 * frame before it looks for the dialog. Some tests press the buttons of the real desktop window;
 * others swap in a scripted builder to record the order of calls, or a scripted bridge to count
 * platform reads. The bridge and the builder factory are static, and DialogHost installs the
 * desktop bridge at the start of each test.
 */
using System.Numerics;
using Dravolt.Shell;
using Dravolt.Windows;
using Dravolt.Wrappers.Android;
using Engine;
using Engine.Testing;
using Game.Tests.Shell.Windows;

namespace Game.Tests.Shell.Dialog;

/// <summary>The native dialogs on the desktop: a themed window per dialog whose buttons call back as the platform's would.</summary>
public sealed class NativePopupTests
{
    /// <summary>
    /// The first value names the button object to press, the second is the word its callback logs.
    /// Both callbacks write to the same list, so one exact entry shows that the right one ran once,
    /// on the main thread, and that the other stayed silent.
    /// </summary>
    [Theory]
    [InlineData("Positive", "positive")]
    [InlineData("Negative", "negative")]
    public void A_two_button_dialog_runs_only_the_pressed_buttons_callback_on_the_main_thread_and_closes(string button, string expected)
    {
        using var d = new DialogHost();
        var calls = new List<string>();

        NativePopup.ShowPopup(
            "Erase progress?", "Your stars and lives will be lost.", "Erase", "Keep",
            () => calls.Add($"positive on main {d.Host.Host.IsMainThread}"),
            () => calls.Add($"negative on main {d.Host.Host.IsMainThread}"));
        Assert.False(d.Manager.IsOpened<NativeDialogWindow>()); // built on the user-interface thread, later
        d.Run(1);

        var window = Assert.IsType<NativeDialogWindow>(d.Manager.TopWindow);
        foreach (var text in new[] { "Erase progress?", "Your stars and lives will be lost.", "Erase", "Keep" })
        {
            Assert.True(d.Host.ShowsText(text), $"\"{text}\" is not shown; visible: {string.Join(" | ", d.Host.VisibleTexts())}");
        }

        d.Host.Click(d.Button(button));
        d.Run(1);

        Assert.Equal([$"{expected} on main True"], calls);
        Assert.False(d.Manager.IsOpened<NativeDialogWindow>());
        Assert.True(window.IsDestroyed);
        Assert.Empty(d.Host.VisibleTexts());
    }

    [Fact]
    public void A_dialog_is_not_cancelable_a_tap_beside_the_card_leaves_it_open_and_calls_nothing()
    {
        using var d = new DialogHost();
        var calls = 0;
        NativePopup.ShowPopup("Title", "Message", "Yes", "No", () => calls++, () => calls++);
        // Both dialogs share one counter and must both still be showing after the tap, so the
        // two-button and one-button kinds are covered together.
        NativePopup.ShowDialogInfoPopup("Info", "Saved.", "OK", () => calls++);
        d.Run(1);

        d.Host.ClickAt(new Vector2(20, 20));
        d.Run(1);

        Assert.Equal(0, calls);
        Assert.Equal(2, d.Manager.Windows.Count(w => w is NativeDialogWindow { IsShowing: true }));
    }

    [Fact]
    public void A_one_button_dialog_shows_one_button_whose_press_calls_back_at_once()
    {
        using var d = new DialogHost();
        var calls = 0;
        NativePopup.ShowDialogInfoPopup("No connection", "Check the network and try again.", "OK", () => calls++);
        d.Run(1);

        Assert.True(d.Host.ShowsText("OK"));
        // The unused button stays in the object tree but inactive, so Find succeeds and the active
        // state is what has to be checked.
        Assert.False(d.Host.Find("Negative")!.ActiveInHierarchy);
        d.Host.Click(d.Button("Positive"));

        Assert.Equal(1, calls); // in the frame of the click, with no hand-over to the dispatcher
        d.Run(1);
        Assert.Equal(1, calls);
        Assert.False(d.Manager.IsOpened<NativeDialogWindow>());
    }

    [Fact]
    public void The_two_button_dialog_is_built_in_the_platforms_order_with_one_listener_that_ignores_the_neutral_button()
    {
        using var d = new DialogHost();
        var builder = new ScriptedBuilder();
        // Replaces the desktop builder, so each step lands in one list, starting with the context
        // the factory receives.
        NativePopup.BuilderFactory = context =>
        {
            builder.Calls.Add($"new builder on {context}");
            return builder;
        };
        var calls = new List<string>();
        NativePopup.ShowPopup("T", "M", "Yes", "No", () => calls.Add("positive"), () => calls.Add("negative"));
        Assert.Empty(builder.Calls);
        d.Host.RunFrame();

        Assert.Equal(
            ["new builder on DesktopActivity", "setMessage M", "setTitle T", "setCancelable False", "setPositiveButton Yes", "setNegativeButton No", "create", "show"],
            builder.Calls);
        // With one listener for both buttons, only the number passed to onClick tells which was
        // pressed.
        Assert.Same(builder.Listeners[0], builder.Listeners[1]);
        var listener = builder.Listeners[0];

        // Numbers other than positive and negative must fall through. Half a second of frames
        // gives a wrongly queued callback time to arrive; without it the empty list would prove
        // little.
        listener.onClick(builder, NativePopup.BUTTON_NEUTRAL);
        listener.onClick(builder, 5);
        d.Run(0.5);
        Assert.Empty(calls);

        listener.onClick(builder, NativePopup.BUTTON_NEGATIVE);
        Assert.Empty(calls); // queued for the main thread's dispatcher
        d.Host.RunFrame();
        Assert.Equal(["negative"], calls);
    }

    [Fact]
    public void The_helpers_read_the_platform_once_each_and_keep_their_own_handles()
    {
        using var d = new DialogHost();
        var bridge = new ScriptedBridge { FailActivityReads = 1 };
        AndroidBridge.Current = bridge;

        // Two helper classes share a simple name, one in the global namespace and one in
        // Dravolt.Tools. Read 1 fails and must not be remembered, read 2 gives the global helper
        // its activity, and the other helper's first read is number 3. These numbers hold only if
        // neither helper has a handle when the test starts.
        Assert.Throws<InvalidOperationException>(() => global::AndroidNativeHelper.Activity);
        var activity = global::AndroidNativeHelper.Activity;
        var sdk = new[] { global::AndroidNativeHelper.AndroidSDKInt, global::AndroidNativeHelper.AndroidSDKInt };
        var window = global::AndroidNativeHelper.Window;
        // The bridge builds a new string at each call, so getting the same instance twice proves
        // that the handle was kept.
        Assert.Same(window, global::AndroidNativeHelper.Window);
        Assert.Equal(34, Dravolt.Tools.AndroidNativeHelper.AndroidSDKInt);
        Assert.Equal("activity 3", Dravolt.Tools.AndroidNativeHelper.Activity);
        Assert.Equal("activity 2", activity);

        Assert.Equal([34, 34], sdk);
        Assert.Equal("window of activity 2", window);
        Assert.Equal(2, bridge.SdkReads); // one per helper
        Assert.Equal(3, bridge.ActivityReads); // a failed read, then one per helper
        Assert.Equal(1, bridge.WindowReads);
    }

    private sealed class DialogHost : IDisposable
    {
        private readonly WindowsHost _windows;

        public DialogHost()
        {
            // Has to come first, because Host and Manager both reach through _windows.
            _windows = new WindowsHost();
            ShellTemplates.Register(Host.Host.Assets);
            AndroidBridge.Current = new DesktopAndroidBridge();
        }

        public HeadlessHost Host => _windows.Host;

        public WindowsManager Manager => _windows.Manager;

        public void Run(double seconds) => _windows.Run(seconds);

        /// <summary>
        /// Searches the top window only, so with several dialogs open it finds the buttons of the
        /// one in front. A missing button throws with its name instead of passing null on to the
        /// click.
        /// </summary>
        public GameObject Button(string name) =>
            Manager.TopWindow!.GameObject.Transform.Find($"Card/Buttons/{name}")?.GameObject
            ?? throw new InvalidOperationException($"the dialog has no button {name}");

        public void Dispose() => _windows.Dispose();
    }

    /// <summary>
    /// Plays both the builder and the dialog it creates, so create and show are logged in the same
    /// list as the setters and the whole order can be compared at once.
    /// </summary>
    private sealed class ScriptedBuilder : IAlertDialogBuilder, IAlertDialog
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Filled in call order: as the positive button is set first, index 0 is its listener and
        /// index 1 the negative one's.
        /// </summary>
        public List<IDialogClickListener> Listeners { get; } = [];

        public IAlertDialogBuilder SetMessage(string message) => Record($"setMessage {message}");

        public IAlertDialogBuilder SetTitle(string title) => Record($"setTitle {title}");

        public IAlertDialogBuilder SetCancelable(bool cancelable) => Record($"setCancelable {cancelable}");

        public IAlertDialogBuilder SetPositiveButton(string text, IDialogClickListener listener)
        {
            Listeners.Add(listener);
            return Record($"setPositiveButton {text}");
        }

        public IAlertDialogBuilder SetNegativeButton(string text, IDialogClickListener listener)
        {
            Listeners.Add(listener);
            return Record($"setNegativeButton {text}");
        }

        public IAlertDialog Create()
        {
            Record("create");
            return this;
        }

        public void Show() => Record("show");

        /// <summary>
        /// Returns the builder so that the setters can be chained; Show drops the result.
        /// </summary>
        private ScriptedBuilder Record(string call)
        {
            Calls.Add(call);
            return this;
        }
    }

    private sealed class ScriptedBridge : IAndroidBridge
    {
        public int FailActivityReads { get; set; }

        public int ActivityReads { get; private set; }

        public int WindowReads { get; private set; }

        public int SdkReads { get; private set; }

        public object ReadCurrentActivity()
        {
            // Counted before the check, so a failed read uses up a number too: with
            // FailActivityReads at 1, the first call throws and the second returns "activity 2".
            ActivityReads++;
            return ActivityReads <= FailActivityReads
                ? throw new InvalidOperationException("no activity yet")
                : $"activity {ActivityReads}";
        }

        public object GetWindow(object activity)
        {
            WindowReads++;
            // Carries the activity's name, which lets a test see which handle the helper passed
            // in.
            return $"window of {activity}";
        }

        public int ReadSdkInt()
        {
            SdkReads++;
            return 34;
        }

        /// <summary>
        /// Runs the task at once on the calling thread, with no queue.
        /// </summary>
        public void RunOnUiThread(object activity, Action task) => task();
    }
}
