/*
 * Walks the tutorial window through its pages, demonstrations and exits, using TutorialHost for
 * the scope and for scripted consent, ads and analytics. Tests move on either by tapping a button
 * or by calling its click handler directly, which skips the frames a tap would run. The
 * demonstrations are timed animations, so the lengths passed to Run decide which moment is
 * inspected and must change with the window's timings. Exits are judged by callback counters, the
 * recorded events and the banner wishes.
 */
using System.Globalization;
using Client.Core;
using Client.Gameplay;
using Client.Views;
using Dravolt.Tools.Extensions;

namespace Game.Tests.Screens.Tutorial;

/// <summary>The tutorial's pages and demonstrations, its two ways out with their callbacks, and the consent rule.</summary>
public sealed class TutorialWindowTests
{
    [Fact]
    public void Next_steps_through_the_five_pages_lighting_a_dot_each_and_the_last_page_swaps_next_for_start()
    {
        using var t = new TutorialHost();
        var window = t.Open(GameConstants.TutorialPlacement.Main);
        Assert.True(window._startPageGroup!.GameObject.ActiveSelf);
        Assert.False(window._mainPageGroup!.GameObject.ActiveSelf);
        Assert.False(window._startBtn!.GameObject.ActiveSelf);

        // Index step - 1 gives the page expected at that step. The boosters group stands twice
        // because steps 2 and 3 share it and differ in title.
        CanvasGroupPage[] pages =
        [
            new(window._categoriesPageGroup!, "tutor_step_1_title"),
            new(window._boostersPageGroup!, "tutor_step_2_title"),
            new(window._boostersPageGroup!, "tutor_step_3_title"),
            new(window._starsPageGroup!, "tutor_step_4_title"),
            new(window._leaderboardMapPageGroup!, "tutor_step_5_title"),
        ];
        for (var step = 1; step <= TutorialWindow.LastStep; step++)
        {
            Assert.True(window._nextBtn!.GameObject.ActiveSelf);
            t.Tap(window._nextBtn);
            // The page change must finish before the alpha can be compared with exactly 1.
            t.Run(1);
            Assert.Equal(step, window.CurrentStep);
            Assert.Equal(pages[step - 1].Title.Translate(), window._mainTitleText!.Text);
            Assert.True(pages[step - 1].Group.GameObject.ActiveSelf);
            Assert.Equal(1f, pages[step - 1].Group.Alpha);
            // Dots stay lit as the pages advance, so step 3 must have three on, not one.
            Assert.Equal(step, window._progressPanel!._toggles.Count(d => d!.IsOn));
        }

        Assert.False(window._startPageGroup.GameObject.ActiveSelf);
        Assert.False(window._nextBtn!.GameObject.ActiveSelf);
        Assert.True(window._startBtn.GameObject.ActiveSelf);
        Assert.Equal("tutor_start_btn".Translate(), window._startButtonText!.Text);
        // The button is hidden by now, so its handler is called directly to show that the step
        // does not run past the last page.
        window.OnClickNextButton();
        Assert.Equal(TutorialWindow.LastStep, window.CurrentStep);
    }

    [Fact]
    public void Fast_taps_finish_each_page_change_before_the_next_so_only_the_last_page_stays()
    {
        using var t = new TutorialHost();
        var window = t.Open(GameConstants.TutorialPlacement.Settings);

        for (var i = 0; i < TutorialWindow.LastStep; i++)
        {
            // No frame runs between these calls, so each one after the first meets the previous
            // page change unfinished.
            window.OnClickNextButton();
        }

        t.Run(1);
        Assert.False(window._startPageGroup!.GameObject.ActiveSelf);
        Assert.False(window._categoriesPageGroup!.GameObject.ActiveSelf);
        Assert.False(window._boostersPageGroup!.GameObject.ActiveSelf);
        Assert.False(window._starsPageGroup!.GameObject.ActiveSelf);
        Assert.True(window._leaderboardMapPageGroup!.GameObject.ActiveSelf);
        Assert.Equal(1f, window._mainPageGroup!.Alpha);
        Assert.Equal("tutor_step_5_title".Translate(), window._mainTitleText!.Text);
        Assert.Equal("tutor_step_5_description".Translate(), window._mainDescriptionText!.Text);
    }

    [Fact]
    public void The_categories_demonstration_alternates_its_two_sets_and_leaves_a_category_not_held_empty()
    {
        using var t = new TutorialHost();
        var window = t.Open(GameConstants.TutorialPlacement.Main);
        window.OnClickNextButton();

        // The page change, then the hand's press on the reroll: the first set is in.
        t.Run(1.8);
        // The empty second place belongs to "food", the key that TutorialHost leaves out. The
        // other three keep their positions instead of closing the gap.
        Assert.Equal(["geographic", "", "sport", "Cartoons"], Keys(window));
        // The last button shows "Cartoons", which the host marks as premium.
        Assert.True(window._categoryButtons[^1].IsPremium);
        Assert.Equal(1, window.CategoriesState);

        // A loop is the press (1.1 s) and the wait.
        const double loop = TutorialWindow.CategoriesLoopSeconds + 1.1;
        // One whole loop lands on the same moment of the next cycle, so the other set is in and
        // the state has gone from 1 to 0. Another loop brings the first set back.
        t.Run(loop);
        Assert.Equal(["pop", "Animals", "history", "Brands"], Keys(window));
        Assert.Equal(0, window.CategoriesState);

        t.Run(loop);
        Assert.Equal(["geographic", "", "sport", "Cartoons"], Keys(window));
    }

    [Fact]
    public void The_booster_demonstrations_remove_two_answers_then_count_the_votes_without_a_level_or_a_grant()
    {
        using var t = new TutorialHost();
        // The balance is taken before the demonstrations so that the end of the test can prove the
        // boosters neither spent nor granted crystals.
        var crystals = t.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals);
        var window = t.Open(GameConstants.TutorialPlacement.Main);
        window.OnClickNextButton();
        window.OnClickNextButton();
        // This is early enough to see all four answers before the hand presses the booster.
        t.Run(0.4);
        Assert.Equal(["Answer 1", "Answer 2", "Answer 3", "Answer 4"], window._answerButtons.Select(a => a.GetAnswer));

        // The hand presses the first booster: answers 1 and 3 are taken away, the booster goes grey.
        t.Run(1.3);
        Assert.Equal(TutorialBoosterView.BoosterState.Inactive, window._boosterViews[0].State);
        Assert.Equal(
            [AnswerButton.AnswerSelectState.Unused, AnswerButton.AnswerSelectState.None, AnswerButton.AnswerSelectState.Unused, AnswerButton.AnswerSelectState.None],
            window._answerButtons.Select(a => a.State));

        window.OnClickNextButton();
        t.Run(0.5);
        // The answers removed on the previous page must be back, as both booster pages use the
        // same four buttons.
        Assert.All(window._answerButtons, a => Assert.Equal(AnswerButton.AnswerSelectState.None, a.State));
        Assert.Equal(TutorialBoosterView.BoosterState.Active, window._boosterViews[1].State);
        t.Run(3);
        Assert.Equal(TutorialBoosterView.BoosterState.Inactive, window._boosterViews[1].State);
        // The votes add up to a whole: 3 + 86 + 8 + 3 = 100.
        Assert.Equal(["3%", "86%", "8%", "3%"], window._answerButtons.Select(a => a._counterText!.Text));
        Assert.Equal(crystals, t.Currency.Shop.GetCurrencyCount(CurrencyType.Crystals));
        // The gameplay object is unchanged and no level progress exists, so the demonstration ran
        // without starting a level.
        Assert.Same(t.Currency.Gameplay, t.Currency.GameManager.Gameplay);
        Assert.Null(t.Currency.GameManager.LevelProgress);
    }

    [Fact]
    public void The_stars_counter_adds_each_bonus_to_reach_1022_and_starts_again_at_999()
    {
        using var t = new TutorialHost();
        var window = t.Open(GameConstants.TutorialPlacement.Main);
        for (var i = 0; i < 4; i++)
        {
            window.OnClickNextButton();
        }

        // One message: 0.3 s of title change, 1 s shown, 0.5 s of counting, 1 s rest.
        const double message = 2.8;
        var seen = new List<string>();
        // Four messages last 4 * 2.8 = 11.2 s. Stopping 0.2 s early keeps the final sample before
        // the restart, and the 0.05 matches the frame step that the host passes to CurrencyHost.
        for (var time = 0.0; time < (4 * message) - 0.2; time += 0.05)
        {
            t.Currency.Host.RunFrame();
            seen.Add(window._starsCounterText!.Text);
        }

        Assert.Equal("1022", seen[^1]);
        // The filter drops the numbers passed while counting, and Distinct keeps the order of
        // first appearance. The bonuses are 5, 7, 10 and 1: 999, 1004, 1011, 1021, 1022.
        Assert.Equal(["999", "1004", "1011", "1021", "1022"], seen.Where(v => v is "999" or "1004" or "1011" or "1021" or "1022").Distinct());
        Assert.Equal("tutor_step_4_message_4".Translate(), window._starsTitleText!.Text);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, TutorialWindow.StarsAdditionalTemplate, 1), window._starsAdditionalText!.Text);

        // This crosses the 11.2 s mark, where the counter starts again.
        t.Run(0.5);
        Assert.Equal("999", window._starsCounterText!.Text);
    }

    [Fact]
    public void The_map_arrow_swings_across_the_leagues_under_the_firework_and_back()
    {
        using var t = new TutorialHost();
        var window = t.Open(GameConstants.TutorialPlacement.Main);
        for (var i = 0; i < TutorialWindow.LastStep; i++)
        {
            window.OnClickNextButton();
        }

        var arrow = window._leaderboardMapArrowRectTransform!;
        t.Run(3);
        // The engine's angle can come as 275, which Signed turns into -85. The last argument
        // allows one degree either way.
        Assert.Equal(-85f, Signed(arrow.LocalEulerAngles.Z), 1f);
        t.Run(0.2);
        Assert.True(window._leaderboardMapFirework!.Transform.LocalScale.X >= 0.75f);
        t.Run(2.4);
        Assert.Equal(85f, Signed(arrow.LocalEulerAngles.Z), 1f);
    }

    public static TheoryData<string, bool> Exits => new()
    {
        { GameConstants.TutorialPlacement.Main, true },
        { GameConstants.TutorialPlacement.Main, false },
        { GameConstants.TutorialPlacement.Settings, true },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Skip_and_start_close_the_window_and_run_their_own_callback_once(string placement, bool skip)
    {
        using var t = new TutorialHost();
        var (skips, continues) = (0, 0);
        var window = t.Open(placement, () => skips++, () => continues++);
        // The start button appears on the last page alone, so this way out has to step through the
        // pages first.
        if (!skip)
        {
            for (var i = 0; i < TutorialWindow.LastStep; i++)
            {
                window.OnClickNextButton();
            }

            t.Run(1);
        }

        var button = skip ? window._skipBtn : window._startBtn;
        t.Tap(button);
        // A second tap while the window hides runs nothing more.
        window.OnClickSkipButton();
        // Both handlers are called, not just the one tapped, so a run of either callback during
        // hiding would show in the counters.
        window.OnClickStartButton();
        t.Run(1);

        Assert.Equal((skip ? 1 : 0, skip ? 0 : 1), (skips, continues));
        Assert.False(t.Windows.IsOpened<TutorialWindow>());
        var main = placement == GameConstants.TutorialPlacement.Main;
        // The main placement sends its start and end events and one banner wish; opened from
        // settings, the tutorial sends neither.
        Assert.Equal(main ? ["onboarding_tutorial_start", "onboarding_tutorial_end"] : [], t.TutorialEvents);
        Assert.Equal(main ? [true] : [], t.Ads.BannerWishes);
    }

    [Fact]
    public void While_consent_is_needed_nobody_leaves_and_each_attempt_offers_the_consent_form_again()
    {
        using var t = new TutorialHost(consentNeeded: true);
        var left = 0;
        // Both ways out raise the same counter, so leaving by either one would be noticed.
        var window = t.Open(GameConstants.TutorialPlacement.Main, () => left++, () => left++);
        // Opening the tutorial has already shown the form once. The refused skip brings up the
        // error window, and its try again button raises the count to 2.
        Assert.Equal(1, t.Consent.Shown);

        t.Tap(window._skipBtn);
        t.Run(1);
        var oops = Assert.IsType<OopsWindow>(t.Windows.TopWindow);
        t.Tap(oops._tryAgainButton);
        t.Run(1);
        Assert.Equal(2, t.Consent.Shown);
        Assert.True(t.Windows.IsOpened<TutorialWindow>());
        Assert.Equal(0, left);

        // The consent is given: the next tap leaves.
        t.Consent.Needed = false;
        t.Tap(window._skipBtn);
        t.Run(1);
        Assert.Equal(1, left);
        Assert.False(t.Windows.IsOpened<TutorialWindow>());
    }

    [Fact]
    public void The_consent_routine_ends_once_the_consent_is_settled()
    {
        using var t = new TutorialHost(consentNeeded: true);
        var window = t.Open(GameConstants.TutorialPlacement.Settings);
        var ended = 0;
        // The test starts the routine itself, so it can watch both the routine's end and its
        // callback. While consent is needed, it waits behind the error window.
        var routine = Dravolt.Tools.RoutineHost.StartRoutineStatic(window.ConsentCoroutine(() => ended++));
        t.Run(1.5);
        var oops = Assert.IsType<OopsWindow>(t.Windows.TopWindow);
        Assert.Equal(0, ended);

        // The need is cleared before the retry, so the routine finds the consent settled and ends,
        // calling back once.
        t.Consent.Needed = false;
        t.Tap(oops._tryAgainButton);
        t.Run(0.5);
        Assert.True(routine.IsDone);
        Assert.Equal(1, ended);
        Assert.False(window.IsConsentRoutineRunning);
    }

    /// <summary>
    /// A button without a category gives an empty string, so it keeps its place in the compared
    /// order.
    /// </summary>
    private static string[] Keys(TutorialWindow window) => [.. window._categoryButtons.Select(b => b.CategoryInfo?.Key ?? "")];

    /// <summary>
    /// Maps angles above 180 to their negative equivalents: 275 becomes -85, while 85 stays as it
    /// is.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private sealed record CanvasGroupPage(Engine.UI.CanvasGroup Group, string Title);
}
