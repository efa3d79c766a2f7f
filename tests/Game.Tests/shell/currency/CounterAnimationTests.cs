/*
 * Steps the currency panels' animations frame by frame on a manual clock and checks what a player
 * would see at given moments. Each test builds a CurrencyHost with a frame step fine enough for
 * what it measures, adds a panel, starts an animation and runs frames. Count-ups work on the gap
 * between the real count and the shown one, which is opened by adding currency with updateVisible
 * off. Fly-ins take icons from a MoverPool that records what comes back. Several tests start a
 * second animation to show that it first completes the running one, and the last follows a tap
 * into the shop and back.
 */
using System.Numerics;
using Client.Core;
using Client.Shop;
using Engine.Tweens;

namespace Game.Tests.Shell.Currency;

/// <summary>The counters' animations on the manual clock: count-up, fly-in of reward icons, shake and pulse.</summary>
public sealed class CounterAnimationTests
{
    [Fact]
    public void A_count_up_shows_each_unit_in_plain_digits_then_the_shown_value_catches_up_and_the_short_form_returns()
    {
        using var currency = new CurrencyHost(step: 0.004);
        var panel = currency.AddCrystalPanel();
        // Adding the difference to the default brings the count to exactly 12340. The next 5 are
        // added unseen, so the real count is 12345 while the panel still stands at 12340.
        currency.Shop.AddCurrencyCount(CurrencyType.Crystals, 12340 - AppData.DefaultCrystalsCount);
        currency.Shop.AddCurrencyCount(CurrencyType.Crystals, 5, updateVisible: false);
        Assert.Equal("12K", panel._text!.Text);

        var countUp = panel.IncreaseCounterAnimation(12340, 5);
        var texts = new List<string>();
        // Five units in 0.05 s leave about 0.01 s for each, and frames of 0.004 s are short enough
        // to catch every one. A text is kept just when it changes, so the list does not depend on
        // how many frames show the same number.
        while (countUp.IsActive)
        {
            currency.Host.RunFrame();
            if (texts.Count == 0 || texts[^1] != panel._text.Text)
            {
                texts.Add(panel._text.Text);
            }
        }

        Assert.Equal(["12341", "12342", "12343", "12344", "12345", "12K"], texts);
        Assert.Equal(0.05f, countUp.Duration(), 4);
        Assert.Equal(12345, currency.Shop.GetCurrencyCount(CurrencyType.Crystals, isVisible: true));
    }

    [Fact]
    public void A_count_up_of_nothing_only_brings_the_shown_value_up()
    {
        using var currency = new CurrencyHost();
        var panel = currency.AddCrystalPanel();
        currency.Shop.AddCurrencyCount(CurrencyType.Crystals, 30, updateVisible: false);

        // With nothing to count the sequence has no length, but its end still brings the shown
        // value from 50 to the real 80.
        var countUp = panel.IncreaseCounterAnimation(50, 0);
        currency.Host.RunUntil(() => !countUp.IsActive);

        Assert.Equal(0f, countUp.Duration());
        Assert.Equal(("80", 80), (panel._text!.Text, currency.Shop.GetCurrencyCount(CurrencyType.Crystals, isVisible: true)));
    }

    /// <summary>
    /// The rows fit a share of a quarter rounded up, handed out until the amount is used up: 10
    /// gives 3, 3, 3 and the remaining 1, while 5 gives 2, 2, 1 and 0. An icon with a share of 0
    /// still flies and lands.
    /// </summary>
    public static TheoryData<int, int[]> Shares => new()
    {
        { 5, [2, 2, 1, 0] },
        { 1, [1, 0, 0, 0] },
        { 8, [2, 2, 2, 2] },
        { 10, [3, 3, 3, 1] },
        { 0, [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void Four_icons_fly_in_a_tenth_apart_each_landing_after_half_a_second_with_its_share(int amount, int[] shares)
    {
        using var currency = new CurrencyHost(step: 0.01);
        var panel = currency.AddCrystalPanel();
        var pool = new MoverPool(currency.Canvas.Transform);
        var landings = new List<(int Amount, float At, Vector3 Position)>();
        Sequence fly = null!;

        // The callback reads the variable that this call assigns, which works because no icon
        // lands before the call returns. The check on carried confirms that none came back while
        // the animation was being built.
        fly = panel.MoveCoinsAnimation(amount, pool, value =>
            landings.Add((value, fly.Elapsed(), pool.Returned.Count == 0 ? default : pool.Returned[^1].Transform.Position)));
        var carried = pool.Returned.Count;
        currency.Host.RunUntil(() => !fly.IsActive);

        Assert.Equal(0, carried);
        Assert.Equal(4, pool.Spawned);
        Assert.Equal(shares, landings.Select(l => l.Amount));
        Assert.Equal(amount, landings.Sum(l => l.Amount));
        for (var i = 0; i < 4; i++)
        {
            // Landings are due at 0.5, 0.6, 0.7 and 0.8 s. The clock moves in steps of 0.01 s, so
            // a landing may be one frame off, plus a little for rounding.
            Assert.InRange(landings[i].At, 0.5f + (0.1f * i) - 0.011f, 0.5f + (0.1f * i) + 0.011f);
        }

        // Four different icons came back, so none was returned twice or reused within the
        // animation.
        Assert.Equal(4, pool.Returned.Distinct().Count());
        Assert.All(pool.Returned, icon => Assert.Equal((0, false), (icon.Value, icon.GameObject.ActiveSelf)));
        Assert.All(pool.Returned, icon => Assert.True(Vector3.Distance(panel.MoveTo.Position, icon.Transform.Position) < 0.01f));
    }

    [Fact]
    public void Icons_start_where_the_panel_says_and_a_new_animation_lands_the_running_fly_in_at_once()
    {
        using var currency = new CurrencyHost(step: 0.01);
        var panel = currency.AddCrystalPanel();
        var pool = new MoverPool(currency.Canvas.Transform);
        var landed = new List<int>();
        var fly = panel.MoveCoinsAnimation(7, pool, landed.Add);
        Vector3? start = null;
        // Looks at the icon one frame in, when it should have barely left its start. If an icon
        // had already returned, start would stay null and the check below would fail.
        fly.InsertCallback(0.01f, () => start = pool.Returned.Count == 0 ? FirstIconPosition(currency) : null);

        // Stops before the first landing at 0.5 s, so all four shares are still in the air when
        // the next animation begins.
        currency.Run(0.3);
        Assert.NotNull(start);
        var (along, off) = OnSegment(panel._moveFrom!.Position, panel.MoveTo.Position, start!.Value);
        Assert.InRange(along, 0.001f, 0.1f);
        Assert.InRange(off, 0f, 0.5f);
        Assert.Empty(landed);

        panel.RestoreAnimation();

        Assert.False(fly.IsActive);
        // No frame runs in between: the pulse completes the fly-in within its own call, and the 7
        // arrives in full as 2 + 2 + 2 + 1.
        Assert.Equal([2, 2, 2, 1], landed);
    }

    [Fact]
    public void The_shake_swings_fifteen_then_five_units_each_way_and_ends_where_it_began()
    {
        using var currency = new CurrencyHost(step: 0.005);
        var panel = currency.AddCrystalPanel();
        var x = panel.Transform.LocalPosition.X;
        var seen = new List<float>();

        panel.NotEnoughAnimation();
        var seconds = 0.0;
        // Runs until the panel is back at its exact start. The 0.1 s minimum keeps the loop from
        // ending before the panel has moved, and the 1 s cap ends it if the panel never returns.
        for (; seconds < 1 && (seen.Count == 0 || panel.Transform.LocalPosition.X != x || seconds < 0.1); seconds += 0.005)
        {
            currency.Host.RunFrame();
            seen.Add(panel.Transform.LocalPosition.X - x);
        }

        Assert.InRange(seen.Min(), -15.01f, -14.5f);
        Assert.InRange(seen.Max(), 14.5f, 15.01f);
        Assert.InRange(seconds, 0.43, 0.46);
        Assert.Equal(x, panel.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_pulse_during_a_shake_completes_the_shake_first()
    {
        using var currency = new CurrencyHost(step: 0.01);
        var panel = currency.AddCrystalPanel();
        var x = panel.Transform.LocalPosition.X;
        panel.NotEnoughAnimation();
        currency.Run(0.1);
        Assert.NotEqual(x, panel.Transform.LocalPosition.X);

        panel.RestoreAnimation();
        // Read without running a frame, so the shake must have been completed inside the call.
        // Otherwise the pulse would start from a shifted panel.
        Assert.Equal(x, panel.Transform.LocalPosition.X);

        currency.Run(0.2);
        Assert.InRange(panel.Transform.LocalScale.X, 1.09f, 1.1001f);
        Assert.Equal(1f, panel.Transform.LocalScale.Z);
        currency.Run(0.4);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Lives_do_not_pulse_while_an_unlimited_period_runs()
    {
        using var currency = new CurrencyHost(step: 0.02);
        var panel = currency.AddLivesPanel();
        currency.Lives.ActivateUnlimited(5, disableInterstitial: false);

        panel.RestoreAnimation();
        // At 0.2 s a crystals pulse is near its peak of 1.1, so a scale of exactly 1 here means
        // that no pulse was started.
        currency.Run(0.2);

        Assert.Equal(1f, panel.Transform.LocalScale.X);
    }

    [Fact]
    public void Tapping_the_crystals_raises_its_click_event_before_the_shop_opens_and_closing_the_shop_resumes_the_gameplay()
    {
        using var currency = new CurrencyHost();
        var panel = currency.AddCrystalPanel();
        // A list shows both the order and the count: one false means that the event fired once,
        // with the shop not yet open.
        var shopOpenAtClick = new List<bool>();
        panel.OnClickEvent += () => shopOpenAtClick.Add(currency.Windows.IsOpened<ShopWindow>());

        currency.Host.Click(panel._button!);
        currency.Run(1);
        Assert.False(panel._button!.Interactable);
        var shop = Assert.IsType<ShopWindow>(currency.Windows.TopWindow);
        Assert.Equal("test_crystals", shop.Placement);
        Assert.Equal([true], currency.Gameplay.Pauses);

        shop.Close();
        currency.Run(1);

        Assert.Equal([false], shopOpenAtClick);
        Assert.Equal([true, false], currency.Gameplay.Pauses);
        Assert.True(panel._button!.Interactable);
    }

    /// <summary>How far along the segment from <paramref name="a"/> to <paramref name="b"/> the point lies (0 to 1) and how far off it.</summary>
    private static (float Along, float Off) OnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var line = b - a;
        // Projects the point onto the line. From (0,0,0) to (10,0,0), the point (1,2,0) gives 10 /
        // 100 = 0.1 along and 2 off. The two ends must differ, or the division is by zero.
        var along = Vector3.Dot(point - a, line) / line.LengthSquared();
        return (along, Vector3.Distance(a + (line * along), point));
    }

    /// <summary>
    /// Finds the icon by the name MoverPool gives it, under the canvas the pool was built with;
    /// renaming either side breaks the lookup.
    /// </summary>
    private static Vector3 FirstIconPosition(CurrencyHost currency) =>
        currency.Canvas.Transform.Find("FlyIcon")!.Position;
}
