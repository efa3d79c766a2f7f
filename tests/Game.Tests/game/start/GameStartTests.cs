/*
 * Runs the game manager's start against test hosts and checks what it leaves behind: the level in
 * progress, the windows opened and the player's name. Each test builds its own host, prepares
 * stored or static state, calls the manager, and then pumps frames until a callback has run or a
 * window is up, because results may arrive in a later frame. The first two tests use the plain
 * game manager host; the renaming test takes the start pop-ups host, since it also reads the
 * leaderboard.
 */
using Client.Core;
using Client.Managers;
using Client.Popups;
using Client.Views;
using Dravolt.Leaderboard;
using Dravolt.Localizations;
using Dravolt.Tools;
using Game.Tests.Shell.Currency;

namespace Game.Tests.GameCore.Start;

/// <summary>The game manager's start: the stored levels in progress, the end of the first-run tutorial and the default name that follows the language.</summary>
public sealed class GameStartTests
{
    /// <summary>The stored level's question reached, and whether it becomes the level in progress.</summary>
    public static TheoryData<int, bool> StoredLevels => new()
    {
        { 0, true },
        { 2, true },
        { 3, false },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void A_stored_level_in_progress_is_taken_only_with_a_question_left(int questionId, bool taken)
    {
        using var game = new GameManagerHost();
        var before = GameManagerHost.Level(2, "before");
        // Both slots start with a different level, so a refused load shows as "before" staying in
        // place rather than as an empty slot.
        game.Manager.SetLevelProgressForTests(before);
        game.Manager.SetLevelProgressEventForTests(before);
        var stored = GameManagerHost.Level(3, "stored");
        stored.QuestionId = questionId;
        var saved = false;
        game.Currency.AppData.SaveCurrentProgress(stored, _ => saved = true);
        game.Currency.AppData.SaveCurrentProgressEvent(stored);
        game.PumpUntil(() => saved, "the save");

        var loaded = 0;
        game.Manager.LoadProgress(() => loaded++);
        game.Manager.LoadProgressEvent(() => loaded++);
        // Both loads must call back for the refused level too, so the wait ends in every row and
        // the category alone tells the outcome.
        game.PumpUntil(() => loaded == 2, "the loads");

        Assert.Equal(taken ? "stored" : "before", game.Manager.LevelProgress!.Category);
        Assert.Equal(taken ? "stored" : "before", game.Manager.LevelProgressEvent!.Category);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorial_ends_on_the_menu_and_the_category_choice_with_the_special_offer_between_when_due(bool offerDue)
    {
        // The after-tutorial switch is on in both runs, so only special_offer_enable decides
        // whether the offer comes.
        using var game = new GameManagerHost(b => b.RegisterInstance(new CategoriesManager(new AppData())),
            (RemoteKey.special_offer_enable, offerDue ? 1 : 0), (RemoteKey.special_offer_enable_after_tutor, 1));

        game.Manager.OnCompleteTutorial();
        game.PumpUntil(() => game.IsOpen<MainMenuWindow>(), "the menu");
        game.Run(1);

        if (offerDue)
        {
            var offer = Assert.IsType<SpecialOfferWindow>(game.Top);
            Assert.False(game.IsOpen<ChooseCategoryWindow>());
            Assert.Single(game.Events("special_offer_popup_show"));
            // The category choice is held back until the offer closes; without this call it would
            // not be on top below.
            offer.Close();
            game.Run(1);
        }

        Assert.IsType<ChooseCategoryWindow>(game.Top);
        Assert.Equal(Dravolt.Tabs.Side.Right, game.Currency.Windows.GetWindow<MainMenuWindow>()._showSide);
    }

    /// <summary>The player's name before French is chosen, and after.</summary>
    [Theory]
    [InlineData("Player", "Joueur")]
    [InlineData("Ann", "Ann")]
    public void A_player_still_called_by_the_default_name_is_renamed_with_the_language_on_the_leaderboard_too(string name, string renamed)
    {
        using var game = new StartPopupsHost();
        CurrencyHost.LoadTable("fr");
        AppData.TutorialCompleted = true;
        RoutineHost.StartRoutineStatic(game.Manager.StartInitializeRoutine());
        game.Run(1);
        // The name is set after the start routine has had a second to run, so the language change
        // is what meets it.
        AppData.PlayerName = name;

        LocalizationManager.SetLanguage(SystemLanguage.French);
        game.Run(0.1);

        Assert.Equal(renamed, AppData.PlayerName);
        // For "Ann" null is expected: the board's row must not carry that name, as no rename wrote
        // it there.
        Assert.Equal(renamed == name ? null : renamed, RenamedRow(game.Board, renamed));

        // Back to English: the French default becomes the English one again.
        LocalizationManager.SetLanguage(SystemLanguage.English);
        game.Run(0.1);
        // "Player" goes to "Joueur" and back to "Player", while "Ann" stays through both changes.
        Assert.Equal(renamed == name ? name : "Player", AppData.PlayerName);
    }

    /// <summary>
    /// Row 0 is read as the player's own; the board must already be loaded, or this throws.
    /// </summary>
    private static string? RenamedRow(LeaderboardManager board, string name) =>
        board.LeaderboardInfo!.UserInfos[0]!.NickName == name ? name : null;
}
