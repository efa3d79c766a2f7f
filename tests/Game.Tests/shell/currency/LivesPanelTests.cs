/*
 * Drives a lives panel against a simulated currency host and checks what the player would see.
 * Each test builds its own host, has it add the panel, changes lives or settings and, where time
 * matters, runs simulated seconds in which the countdown falls and windows open or close. Results
 * are read from the panel's text, colour, padding and active flags. The text follows the lives
 * only while the panel is being updated, so activation is part of most scenarios.
 */
using Client.Core;
using Client.Shop;
using UI;

namespace Game.Tests.Shell.Currency;

/// <summary>The lives counter over the real lives: its count, its two countdowns, the unlimited state and its tap.</summary>
public sealed class LivesPanelTests
{
    private static string Count(LivesPanel panel) => panel._text!.Text;

    private static string Countdown(LivesPanel panel) => panel._restoreTimerText!.Text;

    /// <summary>
    /// Looks at the parents too, so a countdown inside a hidden parent counts as hidden even when
    /// its own flag is on.
    /// </summary>
    private static bool CountdownShown(LivesPanel panel) => panel._restoreTimerWrapper!.ActiveInHierarchy;

    [Fact]
    public void A_spent_life_counts_down_to_the_next_one_pulses_when_it_is_back_and_hides_the_countdown_at_the_cap()
    {
        using var currency = new CurrencyHost(step: 0.05);
        var panel = currency.AddLivesPanel();
        panel.OnActivate();
        Assert.Equal(("5", false), (Count(panel), CountdownShown(panel)));

        Assert.True(currency.Lives.TryUse());
        Assert.Equal(("4", true, "02:00"), (Count(panel), CountdownShown(panel), Countdown(panel)));

        currency.Run(5);
        Assert.Equal("01:55", Countdown(panel));

        var scales = new List<float>();
        // The next life is 115 seconds away here, about 2300 frames of 0.05 s, so the limit of
        // 3000 ends the loop if the life never returns. The 20 samples start at the first frame
        // that reads 5 and cover about one second of the pulse.
        for (var frame = 0; frame < 3000 && scales.Count < 20; frame++)
        {
            currency.Host.RunFrame();
            if (Count(panel) == "5")
            {
                scales.Add(panel.Transform.LocalScale.X);
            }
        }

        Assert.False(CountdownShown(panel));
        Assert.InRange(scales.Max(), 1.09f, 1.1001f);
        currency.Run(1);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Outside_its_activation_the_panel_keeps_its_countdown_text_and_after_it_follows_the_seconds_again()
    {
        using var currency = new CurrencyHost(step: 0.05);
        var panel = currency.AddLivesPanel();
        panel.OnActivate();
        currency.Lives.TryUse();
        panel.OnDeactivate();

        // The lives go on counting while the panel is inactive, which is why the text jumps from
        // 02:00 straight to 01:50 at the next activation, with no frame run in between.
        currency.Run(10);
        Assert.Equal("02:00", Countdown(panel));

        panel.OnActivate();
        Assert.Equal("01:50", Countdown(panel));
        currency.Run(3);
        Assert.Equal("01:47", Countdown(panel));
    }

    [Fact]
    public void An_unlimited_period_shows_its_sign_and_countdown_in_place_of_the_count_and_takes_no_taps()
    {
        using var currency = new CurrencyHost(step: 0.05);
        var panel = currency.AddLivesPanel();
        panel.OnActivate();

        currency.Lives.ActivateUnlimited(30, disableInterstitial: false);
        // 30 minutes less 51 seconds leaves 1749 seconds, or 29 minutes and 9 seconds, so the
        // padding of a single digit to 09 is tested too.
        currency.Run(51);

        Assert.Equal("", Count(panel));
        Assert.Equal("29m 09s", Countdown(panel));
        Assert.True(CountdownShown(panel));
        Assert.True(panel._infinityObject!.ActiveSelf);
        Assert.False(panel._plusObject!.ActiveSelf);
        Assert.False(panel._button!.Interactable);
        Assert.Equal(panel._infinityColor, panel._bg!.Color);
        Assert.Equal(36f, panel._horizontalLayoutGroup!.Padding.Right);
    }

    [Fact]
    public void An_unlimited_period_of_a_day_or_more_counts_its_total_hours_and_when_it_ends_the_count_is_back()
    {
        using var currency = new CurrencyHost(step: 0.05);
        var panel = currency.AddLivesPanel();
        panel.OnActivate();

        currency.Lives.ActivateUnlimited((26 * 60) + 8, disableInterstitial: false);
        // 26 h 08 min less 61 seconds is 26 h 06 min 59 s: the leftover seconds are dropped, not
        // rounded up.
        currency.Run(61);
        Assert.Equal("26h 06m", Countdown(panel));

        // 94019 seconds are left and this one frame lasts 94020, so the period runs out inside a
        // single long step.
        currency.Host.RunFrame((26 * 3600) + (7 * 60));
        currency.Host.RunFrame();
        Assert.Equal(("5", false, true), (Count(panel), CountdownShown(panel), panel._button!.Interactable));
        Assert.False(panel._infinityObject!.ActiveSelf);
        Assert.Equal(panel._defaultColor, panel._bg!.Color);
        Assert.Equal(12f, panel._horizontalLayoutGroup!.Padding.Right);
    }

    [Fact]
    public void With_lives_switched_off_the_panel_hides_at_every_redraw_and_shows_at_the_first_redraw_after_they_are_on()
    {
        using var currency = new CurrencyHost(initializeLives: false);
        var panel = currency.AddLivesPanel();
        Assert.False(panel.GameObject.ActiveSelf);

        panel.UpdateView(CurrencyType.Life);
        Assert.False(panel.GameObject.ActiveSelf);

        // Nothing is called on the panel here: initializing the lives is enough to make it redraw
        // and show.
        currency.Lives.Initialize();
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("5", Count(panel));
    }

    [Fact]
    public void While_updating_is_switched_off_the_panel_ignores_redraws_until_it_is_activated()
    {
        using var currency = new CurrencyHost();
        var panel = currency.AddLivesPanel();
        panel.SetUpdatingEnabledState(false);

        // The life is spent all the same; only the drawing is held back, so activation finds 4
        // without a further change.
        currency.Lives.TryUse();
        Assert.Equal("5", Count(panel));

        panel.OnActivate();
        Assert.Equal("4", Count(panel));
    }

    [Fact]
    public void Without_the_plus_sign_the_row_keeps_its_wider_right_padding()
    {
        using var currency = new CurrencyHost();
        var panel = currency.AddLivesPanel();
        Assert.Equal((true, 12f), (panel._plusObject!.ActiveSelf, panel._horizontalLayoutGroup!.Padding.Right));

        // The changed flag reaches the row through the activation below. The padding of 36 is the
        // one used in the unlimited state, where the plus sign is hidden as well.
        panel._isEnabledPlusObject = false;
        panel.OnActivate();

        Assert.Equal((false, 36f), (panel._plusObject.ActiveSelf, panel._horizontalLayoutGroup.Padding.Right));
    }

    [Fact]
    public void A_tap_raises_the_click_event_then_holds_the_gameplay_and_opens_the_shop_until_it_closes()
    {
        using var currency = new CurrencyHost();
        var panel = currency.AddLivesPanel();
        var shopOpenAtClick = new List<bool>();
        // Records whether the shop is open at the moment of the event, so the single false below
        // proves that the event came once and before the shop.
        panel.OnClickEvent += () => shopOpenAtClick.Add(currency.Windows.IsOpened<ShopWindow>());

        currency.Host.Click(panel._button!);
        currency.Run(1);

        var shop = Assert.IsType<ShopWindow>(currency.Windows.TopWindow);
        Assert.Equal([false], shopOpenAtClick);
        Assert.Equal([true], currency.Gameplay.Pauses);
        Assert.Equal("test_lives", shop.Placement);
        Assert.False(panel._button!.Interactable);

        // Closing must undo what the tap did: the pause is released, the button takes taps again
        // and the placement is cleared.
        currency.Host.Click(shop._closeBtn!);
        currency.Run(1);

        Assert.False(currency.Windows.IsOpenedAny());
        Assert.Equal([true, false], currency.Gameplay.Pauses);
        Assert.True(panel._button.Interactable);
        Assert.Null(shop.Placement);
    }
}
