/*
 * Checks how a level's last answer leads to the end-of-level window, first by single switches and
 * then by playing a full level. The theory plays a level of one question and holds the
 * interstitial open, so the state behind the fade can be examined before the ad is closed. The
 * second test goes through the real windows from the category choice to the leaderboard, with ads
 * that close at once, and checks the order of the ad placements.
 */
using Client.Core;
using Client.Gameplay;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Windows;
using Engine.Testing;
using Game.Tests.GameCore;
using Game.Tests.Marketing.Analytics;
using Game.Tests.Platform.Store;
using Game.Tests.Screens.Leaderboard;
using Platform;
using Platform.Store;

namespace Game.Tests.Screens.EndLevel;

/// <summary>The road from the level's last question to the end-of-level window, and a whole level played through the windows.</summary>
public sealed class EndOfLevelRoadTests
{
    /// <summary>
    /// An interstitial is expected when winscreen_inter is 1, no rating is due, and the player has
    /// lives left or no_lives_inter is 1. With 1, 0 and no lives it is left out; with 1, 0 and
    /// lives it is shown.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool, bool> Roads => new()
    {
        // case, winscreen_inter, no_lives_inter, lives left, rating due, interstitial behind the fade
        { "defaults", 1, 1, true, false, true },
        { "interstitials off", 0, 1, true, false, false },
        { "no lives, none without", 1, 0, false, false, false },
        { "lives, none without", 1, 0, true, false, true },
        { "no lives, shown without", 1, 1, false, false, true },
        { "rating due", 1, 1, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void After_the_last_question_the_end_of_level_window_opens_behind_an_interstitial_only_when_due(string road, int winscreen,
        int noLives, bool lives, bool rating, bool interstitial)
    {
        // The value "1" makes the rating due after this first level, and an empty value leaves it
        // out.
        using var game = new GameManagerHost(
            (RemoteKey.winscreen_inter, winscreen), (RemoteKey.no_lives_inter, noLives), (RemoteKey.rate_us_counts, rating ? "1" : ""));
        var ads = new ScriptedEndLevelAds();
        AdsManager.SetController(ads);
        var progress = game.Play(count: 1, reward: [new(CurrencyType.Crystals, 3)]);
        game.Answer(right: true);
        var last = game.ToEndOfQuestion();
        // Drops the placements recorded while the level was played, so that only those from the
        // level's end are compared. Holding starts here too, since an earlier held ad would have
        // stopped the game before its last question.
        ads.Interstitials.Clear();
        ads.HoldInterstitials = true;
        if (!lives)
        {
            // Adding the negative of the current number brings the lives to exactly zero.
            game.Currency.Shop.AddCurrencyCount(CurrencyType.Life, -game.Lives);
        }

        game.Click(last._continueButton);
        if (rating)
        {
            // The store's review prompt answers both steps; only then does the level's end go on.
            var review = (ScriptedStoreReview)PlatformServices.Get<IStoreReview>();
            game.Run(0.1);
            Assert.False(game.Top is EndLevelWindow);
            review.AnswerRequest();
            game.Run(0.1);
            review.AnswerLaunch();
        }

        // The case name serves as the message if the wait runs out, which tells the failing row.
        game.Currency.Host.RunUntil(() => game.Top is EndLevelWindow, 200, road);
        var window = (EndLevelWindow)game.Top!;

        // Readiness is asked even in rows that show nothing: with interstitials off, the question
        // is recorded but no show follows. The scripted answer is false, and a show is still
        // requested where one is due, so readiness does not decide it here.
        Assert.Equal(rating ? [] : ["end_level"], ads.ReadyAsks);
        Assert.Equal(interstitial ? ["end_level"] : [], ads.Interstitials);
        Assert.Same(progress, window.LevelProgress);
        Assert.False(game.IsOpen<EndQuestionWindow>());
        if (interstitial)
        {
            // Swapped in at once behind the fade; the show waits for the ad to close and the fade to go.
            game.Run(1);
            Assert.Null(window.ShowSequence);
            Assert.True(WhiteScreen.Instance.IsShown);
            ads.CloseInterstitial();
        }

        // Without an interstitial the show starts on its own; with one it can start only after the
        // close above.
        game.Currency.Host.RunUntil(() => window.ShowSequence is not null, 200, "the show");
        Assert.True(window.IsShowing);
    }

    [Fact]
    public void A_level_from_the_category_choice_plays_five_questions_to_the_end_of_level_window_and_the_board()
    {
        using var board = new LeaderboardWindowsHost();
        var choice = board.Choice;
        var ads = new ScriptedEndLevelAds { RewardedReady = false };
        AdsManager.SetController(ads);
        AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase);
        AnalyticsManager.Initialize();
        // The questions are replaced before the category window opens, so the level started from
        // it has five of them.
        choice.Levels.Questions = GameManagerHost.Level(5).Questions;
        var host = choice.Currency.Host;
        var category = choice.Open();
        // The offered categories are known only once the window is open, so the first one's key is
        // added between opening and clicking.
        choice.Levels.Existing.Add(category.SelectedCategories![0].Key);

        host.Click(category._categoryButtons[0]._button!);
        host.RunUntil(() => choice.Top is GameWindow, 300, "the game window");
        // Fetched once and used for all five questions, which relies on the game window and its
        // field being kept from question to question.
        var field = choice.Currency.Windows.GetWindow<GameWindow>().Field;
        for (var question = 0; question < 5; question++)
        {
            // A click counts only when the fade is gone, the window is shown and takes input, and
            // all answer buttons are enabled. A missing canvas group passes, because null differs
            // from false.
            host.RunUntil(() => !WhiteScreen.Instance.IsShown && choice.Top is GameWindow { IsShowing: true } game && game._contentCanvasGroup?.BlocksRaycasts != false
                && choice.Currency.GameManager.Gameplay is TriviaGameplay && field._answerButtons.All(b => b._button!.Interactable), 600, $"question {question + 1}");
            // Read again for every question, since the right answer's index belongs to the current
            // gameplay.
            var gameplay = (TriviaGameplay)choice.Currency.GameManager.Gameplay!;
            host.Click(field._answerButtons[gameplay.RightAnswerId]._button!);
            // The base type is matched, so the window with a fact and the one without both end the
            // wait.
            host.RunUntil(() => !WhiteScreen.Instance.IsShown && choice.Top is AEndQuestionWindow { IsShowing: true } w && w._contentCanvasGroup!.BlocksRaycasts, 2000, $"the end of question {question + 1}");
            host.Click(((AEndQuestionWindow)choice.Top!)._continueButton!);
        }

        host.RunUntil(() => !WhiteScreen.Instance.IsShown && choice.Top is EndLevelWindow { _tapZone.Interactable: true }, 3000, "the end-of-level window");
        Assert.Contains("Level complete!", host.VisibleTexts());
        // Five questions give five end_question entries between the start and the end; the last
        // question has its own before end_level.
        Assert.Equal(["level_start", "end_question", "end_question", "end_question", "end_question", "end_question", "end_level"],
            ads.Interstitials);
        // The level counts once, however many questions it had.
        Assert.Equal(1, AppData.PlayerLevel);

        host.Click(((EndLevelWindow)choice.Top!)._tapZone!);
        host.RunUntil(() => choice.Top is LeaderboardWinWindow { IsShowing: true }, 600, "the board");
        choice.Run(2);
        Assert.Contains("Next", host.VisibleTexts());
        Assert.False(choice.IsOpen<EndLevelWindow>());
    }
}
