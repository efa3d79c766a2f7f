/*
 * Exercises several small menu components on one shared CurrencyHost, which the constructor sets
 * to a fixed moment with the bonus gift enabled. Each test builds its widget from bare objects,
 * assigns the fields a prefab would hold, runs a frame, and then moves time or remote values and
 * reads the visible state. The gift tests take their input from the static RewardsAfterShopLogic
 * values, which are set before UpdateView turns them into a countdown. Fetches lets the decoration
 * tests announce that new remote values have arrived.
 */
using Client.Core;
using Client.Shop;
using Client.Views;
using Dravolt.RemoteConfig;
using Engine;
using Engine.UI;
using Game.Tests.Economy.Popups;
using Game.Tests.Shell.Currency;

namespace Game.Tests.Screens.Widgets;

/// <summary>The menu's small widgets: the bonus gift's countdown and attention, the seasonal decoration, the two-line button, the switch and the developers' objects.</summary>
public sealed class MenuWidgetsTests : IDisposable
{
    /// <summary>
    /// Ten in the morning leaves exactly 14 hours to midnight, which the expected "13h 59m" texts
    /// rest on.
    /// </summary>
    private static readonly DateTime Day = new(2025, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    private readonly CurrencyHost _host = new(step: 0.05);

    /// <summary>
    /// The test framework makes a new instance for each test case, so this runs before each one and
    /// a test may override the remote value afterwards.
    /// </summary>
    public MenuWidgetsTests()
    {
        _host.Host.WallClock.Set(Day);
        // With no offset, local midnight is UTC midnight, so the countdown and the badge change
        // day at the same moment as Day.Date.
        _host.Host.WallClock.LocalOffset = TimeSpan.Zero;
        PopupsHost.Remote((RemoteKey.bonus_gift_enabled, 1));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a gift button with its parts wired and one frame already run, but without calling
    /// UpdateView. A test therefore sets its reward values and remote switches first, then calls
    /// this, then updates the view itself.
    /// </summary>
    private GiftMenuButton Gift()
    {
        var root = Ui.CreateRect("Gift", _host.Canvas.Transform);
        var gift = root.GameObject.AddComponent<GiftMenuButton>();
        gift._badge = Ui.CreateRect("Badge", root).GameObject;
        gift._timerObject = Ui.CreateRect("Timer", root).GameObject;
        gift._timer = gift._timerObject.AddComponent<Label>();
        gift._arrow = Ui.CreateRect("Arrow", root);
        gift._gift = Ui.CreateRect("Picture", root);
        gift._blick1 = Ui.CreateRect("Blick1", root);
        // The frame comes after the fields are assigned, so any start-up work done in it finds the
        // parts in place.
        _host.Host.RunFrame();

        // The frame moved the clock on: back to the test's moment.
        _host.Host.WallClock.Set(Day);
        return gift;
    }

    /// <summary>
    /// Brings the Z angle into 0..360 whichever way the hand has turned: -90 % 360 is -90, plus 360
    /// is 270, and the last remainder keeps it 270. An angle of 360 comes out as 0.
    /// </summary>
    private static float ArrowAngle(GiftMenuButton gift) => ((gift._arrow!.LocalEulerAngles.Z % 360f) + 360f) % 360f;

    /// <summary>
    /// Minutes since the last gift, gifts left today, the countdown's text, the clock hand's angle (0..360). The clock
    /// has run a moment past the test's time, so the counts show a second or a minute less.
    /// </summary>
    public static TheoryData<int, int, string, float> Countdowns => new()
    {
        { 20, 2, "39m 59s", 270f },
        { 0, 0, "13h 59m", 0f },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void The_countdown_runs_to_the_next_gift_or_to_midnight_once_todays_are_used(int minutesAgo, int left, string text, float angle)
    {
        // A gift is due an hour after the last one, so 20 minutes ago leaves 40 minutes, shown as
        // 39m 59s. With none left today the last gift's time no longer matters and the count runs
        // to midnight.
        RewardsAfterShopLogic.LastWatchedTime = Day.AddMinutes(-minutesAgo);
        RewardsAfterShopLogic.CountRewardsForToday = left;
        var gift = Gift();

        gift.UpdateView();

        Assert.Equal(text, gift._timer!.Text);
        Assert.Equal(angle, ArrowAngle(gift), 0.1f);
        Assert.True(gift._timerObject!.ActiveSelf);
        // No attention animation may exist while a countdown is still running.
        Assert.Null(gift.Animation);
    }

    [Fact]
    public void With_an_hour_or_more_left_the_hand_jumps_a_quarter_turn_each_second()
    {
        RewardsAfterShopLogic.LastWatchedTime = Day;
        // No gifts left selects the count to midnight, which is far more than an hour and so
        // brings the jumping hand.
        RewardsAfterShopLogic.CountRewardsForToday = 0;
        var gift = Gift();
        gift.UpdateView();
        var angles = new List<float> { ArrowAngle(gift) };
        for (var i = 0; i < 4; i++)
        {
            // The wall clock is moved by hand and the frames are run separately, because the
            // countdown depends on the time of day and its redraw on the frames.
            _host.Host.WallClock.Advance(TimeSpan.FromSeconds(1));
            _host.Run(1);
            // Rounded because the list below is compared exactly. Each jump is clockwise and takes
            // 90 off the angle: 0 becomes -90, read as 270, then 180, 90 and 0 again.
            angles.Add(MathF.Round(ArrowAngle(gift)));
        }

        Assert.Equal([0f, 270f, 180f, 90f, 0f], angles);
        Assert.Equal("13h 59m", gift._timer!.Text);
    }

    [Fact]
    public void A_countdown_that_reaches_zero_hides_the_timer_until_the_next_update_starts_the_attention()
    {
        // An hour less two seconds has passed, so the next gift is two seconds away.
        RewardsAfterShopLogic.LastWatchedTime = Day.AddMinutes(-60).AddSeconds(2);
        RewardsAfterShopLogic.CountRewardsForToday = 2;
        var gift = Gift();
        gift.UpdateView();
        Assert.True(gift.IsTimerWorked);

        // Three passes of a second each carry the clock beyond the two seconds left.
        for (var i = 0; i < 3; i++)
        {
            _host.Host.WallClock.Advance(TimeSpan.FromSeconds(1));
            _host.Run(1);
        }

        Assert.False(gift.IsTimerWorked);
        Assert.False(gift._timerObject!.ActiveSelf);
        // Running out only hides the timer; the attention animation needs the explicit UpdateView
        // below.
        Assert.Null(gift.Animation);

        gift.UpdateView();
        Assert.True(gift.Animation is { IsActive: true });
        // Leaving the loops out measures a single cycle of the animation, 8 s.
        Assert.Equal(8f, gift.Animation!.Duration(includeLoops: false), 0.01f);
        Assert.False(gift._timerObject.ActiveSelf);
    }

    [Fact]
    public void The_badge_shows_until_the_shop_is_opened_today_and_again_after_midnight()
    {
        var gift = Gift();
        gift.UpdateView();
        Assert.True(gift._badge!.ActiveSelf);

        GiftMenuButton.UpdateLastOpenedShopWindowTime();
        gift.UpdateView();
        Assert.False(gift._badge.ActiveSelf);

        // One minute past the next midnight is 00:01 on the 11th, a later date than the one
        // stored, so the visit no longer counts as today's.
        _host.Host.WallClock.Set(Day.Date.AddDays(1).AddMinutes(1));
        gift.UpdateView();
        Assert.True(gift._badge.ActiveSelf);
    }

    [Fact]
    public void With_the_bonus_gift_off_the_button_hides_but_its_countdown_is_still_written()
    {
        // Replaces the value set by the constructor, and does so before the button is built and
        // runs its first frame.
        PopupsHost.Remote((RemoteKey.bonus_gift_enabled, 0));
        RewardsAfterShopLogic.LastWatchedTime = Day.AddMinutes(-20);
        RewardsAfterShopLogic.CountRewardsForToday = 2;
        var gift = Gift();

        gift.UpdateView();

        Assert.False(gift.GameObject.ActiveSelf);
        // The text is written even though the whole button is inactive, so hiding must not cut
        // UpdateView short before the timer.
        Assert.Equal("39m 59s", gift._timer!.Text);
    }

    [Fact]
    public void A_fetch_that_turns_the_halloween_switch_off_fades_the_decoration_out_and_a_later_one_fades_it_back()
    {
        PopupsHost.Remote((RemoteKey.halloween_enabled, 1));
        var node = Ui.CreateRect("Pumpkin", _host.Canvas.Transform);
        var group = node.GameObject.AddComponent<CanvasGroup>();
        var decoration = node.GameObject.AddComponent<HalloweenObject>();
        decoration._canvasGroup = group;
        _host.Host.RunFrame();
        Assert.True(decoration.GameObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);

        PopupsHost.Remote((RemoteKey.halloween_enabled, 0));
        // Changing the remote value is followed by a completed fetch, the signal on which the
        // decoration looks at its switch again.
        Fetches.Complete(true);
        _host.Run(1);
        Assert.Equal(0f, group.Alpha);
        // A fade-out during play leaves the object active at alpha 0, unlike a start with the
        // switch off, which deactivates it.
        Assert.True(decoration.GameObject.ActiveSelf);

        PopupsHost.Remote((RemoteKey.halloween_enabled, 1));
        // The switch already reads 1 here, but a failed fetch must not be acted on, so the
        // decoration stays transparent until the successful one.
        Fetches.Complete(false);
        _host.Run(1);
        Assert.Equal(0f, group.Alpha);

        Fetches.Complete(true);
        _host.Run(1);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void With_the_halloween_switch_off_the_decoration_starts_switched_off()
    {
        // The value has to be in place before the component's first frame, where the decoration
        // decides whether to stay active.
        PopupsHost.Remote((RemoteKey.halloween_enabled, 0));
        var decoration = Ui.CreateRect("Pumpkin", _host.Canvas.Transform).GameObject.AddComponent<HalloweenObject>();
        _host.Host.RunFrame();

        Assert.False(decoration.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Battle", "Level 3", true, true)]
    [InlineData(false, "", "Unlocks at level 5", false, true)]
    public void A_menu_button_takes_its_states_colours_and_hides_an_empty_title(bool state, string upper, string bottom, bool upperShown, bool bottomShown)
    {
        var root = Ui.CreateRect("MenuButton", _host.Canvas.Transform);
        var view = root.GameObject.AddComponent<MenuButtonView>();
        view._btn = root.GameObject.AddComponent<Button>();
        view._bg = root.GameObject.AddComponent<Image>();
        view._upperTitle = Ui.CreateRect("Upper", root).GameObject.AddComponent<Label>();
        view._bottomTitle = Ui.CreateRect("Bottom", root).GameObject.AddComponent<Label>();
        view._enabledColor = Color.Hex("#2EAF62");
        view._disabledColor = Color.Hex("#EFDCCD");
        var taps = 0;
        _host.Host.RunFrame();

        view.Initialize(state, upper, bottom, () => taps++);
        // The event is raised directly instead of through a tap on the screen, so the callback is
        // counted even in the disabled case, where Interactable is false.
        view._btn.OnClick.Invoke();

        Assert.Equal(state ? view._enabledColor : view._disabledColor, view._bg.Color);
        Assert.Equal(state, view._btn.Interactable);
        Assert.Equal(upperShown, view._upperTitle.GameObject.ActiveSelf);
        Assert.Equal(bottomShown, view._bottomTitle.GameObject.ActiveSelf);
        Assert.Equal(bottom, view._bottomTitle.Text);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_shine_turns_a_full_clockwise_turn_in_its_duration_and_stops_where_it_stands()
    {
        var rotator = Ui.CreateRect("Shine", _host.Canvas.Transform).GameObject.AddComponent<ShineRotator>();
        _host.Host.RunFrame();
        rotator.Play();

        // Clockwise turning lowers Z, so a quarter turn from 0 reads as 270. Reaching it in 5 s
        // means 20 s for the full turn.
        _host.Run(5);
        var quarter = ((rotator.Transform.EulerAngles.Z % 360f) + 360f) % 360f;
        rotator.Stop();
        // Another 5 s would add a second quarter turn if Stop had left the rotation running.
        _host.Run(5);

        Assert.Equal(270f, quarter, 2f);
        Assert.Equal(quarter, ((rotator.Transform.EulerAngles.Z % 360f) + 360f) % 360f, 0.01f);
        Assert.False(rotator.IsPlaying);
    }

    [Fact]
    public void A_switch_plays_its_states_clip_on_a_change_and_rests_in_it_when_shown_again()
    {
        var root = Ui.CreateRect("Switch", _host.Canvas.Transform);
        var knob = Ui.CreateRect("Knob", root);
        var player = root.GameObject.AddComponent<AnimationPlayer>();
        // Without this the player could start a clip by itself when the object is switched on
        // again, and the knob's place would not come from the view.
        player.PlayOnEnable = false;
        // The two clips mirror each other: "on" slides the knob from -40 to 40 and "off" from 40
        // to -40. The view finds them by name, so they must be named through StateName.
        player.AddClip(AnimationClip.Build(SwitchToggle.StateName(true), 0.2f).Child("Knob", k => k.AnchoredPosition(0f, new(-40, 0)).AnchoredPosition(0.2f, new(40, 0))));
        player.AddClip(AnimationClip.Build(SwitchToggle.StateName(false), 0.2f).Child("Knob", k => k.AnchoredPosition(0f, new(40, 0)).AnchoredPosition(0.2f, new(-40, 0))));
        var toggle = root.GameObject.AddComponent<Toggle>();
        var view = root.GameObject.AddComponent<SwitchToggle>();
        view.switchAnimator = player;
        _host.Host.RunFrame();

        toggle.IsOn = true;
        Assert.True(view.active && view.initialized);
        Assert.True(player.IsPlaying(SwitchToggle.StateName(true)));

        // The state changes while the object is inactive. Once shown again, the knob must already
        // be at -40, the end of the "off" clip and not its start at 40, with no frame run in
        // between.
        root.GameObject.SetActive(false);
        toggle.IsOn = false;
        root.GameObject.SetActive(true);
        Assert.Equal(-40f, knob.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void A_developers_object_switches_itself_off_when_it_is_created()
    {
        var dev = new GameObject("Dev Tools").AddComponent<DevSceneObject>();
        _host.Host.RunFrame();

        Assert.False(dev.GameObject.ActiveSelf);
    }

    /// <summary>Raises the remote configuration's fetch completion as the platform does.</summary>
    private sealed class Fetches : MockupRemoteConfigPlatform<RemoteKey>
    {
        /// <summary>
        /// CallFetchCompleted is reached through inheritance, which is why this class derives from
        /// the mockup platform.
        /// </summary>
        public static void Complete(bool success) => CallFetchCompleted(success);
    }
}
