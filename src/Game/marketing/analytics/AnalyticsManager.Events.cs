/*
 * Turns gameplay, menu, shop, consent, ad and journey moments into a named event with string-keyed
 * parameters and hands them to LogEvent. The private builders at the end make the maps: Answer
 * extends Question, Session and EventId extend One, and a public method adds whatever else its
 * event needs. Player level, current journey and session id are read at the moment of the call, so
 * when a caller reports matters as much as what it passes. EndGame also runs the onboarding and
 * CPE checks, which need InitializeClient to have run first. JourneyStart stores a mark in Prefs
 * so that it does not repeat itself.
 */
using System.Globalization;
using Client.Core;
using Dravolt.Ads;
using Dravolt.Journey;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tools;
using DravoltLifeOpsModule;
using Engine.Storage;

namespace Dravolt.Analytics;

/// <summary>The typed events: one operation per thing the game reports, each with its own new map.</summary>
public static partial class AnalyticsManager
{
    /// <summary>
    /// Sent as category_id, with type_premium 0, by the event variants of start, continue and win.
    /// They share event names with classic levels, so this value is what tells the two apart in
    /// reports.
    /// </summary>
    private const string EventCategory = "event";

    // Tutorial, level start and play.
    public static void TutorialStart() => LogEvent("onboarding_tutorial_start");

    public static void TutorialEnd() => LogEvent("onboarding_tutorial_end");

    /// <summary>
    /// Below the first completed level this sends two events, the onboarding one first. Nothing is
    /// stored, so restarting the first level before winning it sends "onboarding_game_1_start"
    /// again.
    /// </summary>
    public static void StartGame(string categoryID, int typePremium, string questionList)
    {
        // PlayerLevel counts completed classic levels, so 0 means the first one is still being
        // played. Its counterpart, "onboarding_game_1_end", goes out from EndGame once the level
        // reads 1.
        if (AppData.PlayerLevel == 0)
        {
            LogEvent("onboarding_game_1_start");
        }

        LogEvent("game_start", Level(categoryID, typePremium, questionList));
    }

    /// <summary>
    /// Skips the onboarding event even at player level 0, because that funnel follows classic
    /// levels.
    /// </summary>
    public static void StartGameEvent(string questionList) => LogEvent("game_start", Level(EventCategory, 0, questionList));

    /// <summary>
    /// The id goes out as "question_id" and the number as "question", the same names the other
    /// question events use.
    /// </summary>
    public static void ContinueGame(string categoryID, int typePremium, string questionId, int question, int timeLeft) =>
        LogEvent("game_continue", Question(categoryID, typePremium, questionId, question, timeLeft));

    /// <summary>
    /// Same parameters as ContinueGame, with the fixed event category in place of a real one.
    /// </summary>
    public static void ContinueGameEvent(string questionId, int question, int timeLeft) =>
        LogEvent("game_continue", Question(EventCategory, 0, questionId, question, timeLeft));

    public static void StartQuestion(string categoryID, int typePremium, string questionKey, int question) =>
        LogEvent("game_start_question", Question(categoryID, typePremium, questionKey, question));

    /// <summary>
    /// The answer text is passed through even when isAnswered is false, so a reader of the event
    /// has to look at "is_answered" before "answer".
    /// </summary>
    public static void EndQuestion(string categoryID, int typePremium, string questionKey, int question, int timeLeft, bool isAnswered, string answer, bool isCorrect) =>
        LogEvent("game_answer", Answer(categoryID, typePremium, questionKey, question, timeLeft, isAnswered, answer, isCorrect));

    /// <summary>
    /// Extends the five question parameters with the hint type; the map is new for this call, so
    /// adding to it touches no other event.
    /// </summary>
    public static void GameHintSpend(string category_id, int type_premium, string questionKey, int question, int time_left, string type_hint)
    {
        var parameters = Question(category_id, type_premium, questionKey, question, time_left);
        parameters["type_hint"] = type_hint;
        LogEvent("game_hint_spend", parameters);
    }

    /// <summary>"game_win" of a classic level, then the onboarding milestone and the CPE check.</summary>
    public static void EndGame(string categoryID, int typePremium, string questionList, int correctAnswers, bool present, string newCategory, int startsEarned)
    {
        var parameters = Level(categoryID, typePremium, questionList);
        parameters["correct_answers"] = correctAnswers;
        parameters["present"] = Flag(present);
        // A null or empty category becomes the text "0", the same value EndGameEvent sends, so
        // "new_category" always has a value in both.
        parameters["new_category"] = string.IsNullOrEmpty(newCategory) ? "0" : newCategory;
        parameters["starts_earned"] = startsEarned;
        // Counts on PlayerLevel having been raised for this win before the call. If the win moved
        // it from 4 to 5, the event carries 4, the level that was played. Reporting before the
        // raise would shift this number and the milestone below by one.
        parameters["level_user"] = AppData.PlayerLevel - 1;
        LogEvent("game_win", parameters);
        // Takes the raised level without subtracting: 1 sends "onboarding_game_1_end", 2 sends
        // "onboarding_game_2_end", and a level such as 3 sends nothing unless the remote milestone
        // list contains it.
        SendOnboardintGameEnd(AppData.PlayerLevel);
        // Compares the games played with the remote number for equality, so with a remote value of
        // 10 it fires only if GamePlayed is exactly 10 at this call. It throws when
        // InitializeClient has not installed the getter, by which time "game_win" has already been
        // logged.
        SendCPEnAll(AppData.GamePlayed);
    }

    /// <summary>
    /// Unlike EndGame, sends PlayerLevel as it stands, without subtracting one, and runs neither
    /// the onboarding milestone nor the CPE check.
    /// </summary>
    public static void EndGameEvent(string questionList, int correctAnswers, bool present, int startsEarned)
    {
        var parameters = Level(EventCategory, 0, questionList);
        parameters["correct_answers"] = correctAnswers;
        parameters["present"] = Flag(present);
        parameters["new_category"] = "0";
        parameters["starts_earned"] = startsEarned;
        parameters["level_user"] = AppData.PlayerLevel;
        LogEvent("game_win", parameters);
    }

    // End of question and end of level.
    public static void EndQuestionScreenShow(string categoryID, int typePremium, string questionKey, int question, bool isCorrect, bool isLast)
    {
        var parameters = Question(categoryID, typePremium, questionKey, question);
        parameters["isCorrect"] = Flag(isCorrect);
        // After the last question the level already counts as completed, so one is taken off to
        // name the level the question belonged to. With PlayerLevel 5, the last question sends 4
        // and an earlier one sends 5.
        parameters["level_user"] = isLast ? AppData.PlayerLevel - 1 : AppData.PlayerLevel;
        LogEvent("fact_show", parameters);
    }

    /// <summary>
    /// Sends the parameters of EndQuestionScreenShow plus the emotion and action, with the same
    /// isLast rule for "level_user", so a show and its action carry the same level. Change that
    /// rule in both.
    /// </summary>
    public static void EndQuestionScreenAction(string categoryID, int typePremium, string questionKey, int question, bool isCorrect, string emotion, string action, bool isLast)
    {
        var parameters = Question(categoryID, typePremium, questionKey, question);
        parameters["isCorrect"] = Flag(isCorrect);
        parameters["emotion"] = emotion;
        parameters["action"] = action;
        parameters["level_user"] = isLast ? AppData.PlayerLevel - 1 : AppData.PlayerLevel;
        LogEvent("fact_action", parameters);
    }

    public static void EndLevelScreenShow(string categoryID, int typePremium, string questionList, bool isReward, bool x2Button)
    {
        var parameters = Level(categoryID, typePremium, questionList);
        // The win screen follows the raise of PlayerLevel, so this matches the "level_user" that
        // EndGame sent for the same level.
        parameters["level_user"] = AppData.PlayerLevel - 1;
        parameters["present"] = Flag(isReward);
        parameters["get_x2"] = Flag(x2Button);
        LogEvent("win_screen_show", parameters);
    }

    /// <summary>
    /// Repeats the values of EndLevelScreenShow and adds the action; keep the two in step so that
    /// shows and actions can be compared.
    /// </summary>
    public static void EndLevelScreenAction(string categoryID, int typePremium, string questionList, string action, bool isReward, bool x2Button)
    {
        var parameters = Level(categoryID, typePremium, questionList);
        parameters["action"] = action;
        parameters["level_user"] = AppData.PlayerLevel - 1;
        parameters["present"] = Flag(isReward);
        parameters["get_x2"] = Flag(x2Button);
        LogEvent("win_screen_action", parameters);
    }

    // Menus, leaderboard, settings and profile.
    public static void MainScreenShow(string categoryID, int typePremium, string questionKey, int question, int timeLeft) =>
        LogEvent("main_screen", Question(categoryID, typePremium, questionKey, question, timeLeft));

    public static void SettingsScreenShow(string categoryID, int typePremium, string questionKey, int question, int timeLeft) =>
        LogEvent("settings_screen", Question(categoryID, typePremium, questionKey, question, timeLeft));

    public static void LeaderboardShow(string placement) => LogEvent("leaderboard_show", One("placement", placement));

    public static void LeaderboardAction(string action) => LogEvent("leaderboard_action", One("action", action));

    public static void SkillLevelsShow() => LogEvent("skill_levels_show");

    /// <summary>
    /// Does not compare the two names, so a caller that confirms an unchanged name still logs an
    /// edit.
    /// </summary>
    public static void UsernameEdit(string oldName, string newName) =>
        LogEvent("username_edit", Two("old_name", oldName, "new_name", newName));

    public static void AvatarEdit(string oldAvatar, string newAvatar) =>
        LogEvent("avatar_edit", Two("old_avatar", oldAvatar, "new_avatar", newAvatar));

    public static void ChangeLanguage(string oldLang, string newLang) => LogEvent("language_update", Two("old", oldLang, "new", newLang));

    public static void MoreAppsAction(string placement) => LogEvent("more_apps_action", One("placement", placement));

    public static void RateUsShow() => LogEvent("rate_us_show");

    public static void RateUsAction(string action) => LogEvent("rate_us_action", One("action", action));

    public static void DifficultWindowShow() => LogEvent("difficult_lvl_popup_show");

    public static void NoConnectionShow(string reason) => LogEvent("no_connection_show", One("type", reason));

    public static void InterruptBattleShow(string reason, string title) =>
        LogEvent("interrupt_battle_show", Two("reason", reason, "title", title));

    public static void ABTestIgnor(string placement) => LogEvent("ab_test_ignore", One("placement", placement));

    /// <summary>
    /// Also the handler InitializeClient attaches to RemoteInfo.OnAbTestReported, so its signature
    /// has to keep fitting that event. InitializeClient detaches it before attaching, which keeps a
    /// second initialization from sending each test twice.
    /// </summary>
    public static void SendABTest(string test, string group) => LogEvent("ab_test", Two("test_name", test, "group_name", group));

    public static void SendResetProgress() => LogEvent("user_data_erase");

    // Economy windows and currency movements.
    public static void CategoryPopupShow() => LogEvent("category_popup_show");

    public static void CategoryPopupAction(string action, string categoryID, int typePremium) =>
        LogEvent("category_popup_action", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["action"] = action,
            ["category_id"] = categoryID,
            ["type_premium"] = typePremium,
        });

    public static void OutOfLivesPopupShow() => LogEvent("out_of_lives_popup_show");

    public static void OutOfLivesPopupAction(string action) => LogEvent("out_of_lives_popup_action", One("action", action));

    public static void OutOfGemsPopupShow() => LogEvent("out_of_gems_popup_show");

    public static void OutOfGemsPopupAction(string action) => LogEvent("out_of_gems_popup_action", One("action", action));

    public static void UnlimWindowShow() => LogEvent("unlimited_lives_popup_show");

    /// <summary>
    /// The number is sent unconverted under "time_minutes", so the caller must pass minutes.
    /// </summary>
    public static void UnlimStarted(int time) => LogEvent("infinite_lives_start", One("time_minutes", time));

    public static void SpecialGiftPopupShow() => LogEvent("special_gift_popup_show");

    public static void SpecialGiftAction(string action) => LogEvent("special_gift_popup_action", One("action", action));

    public static void FreeGemsPopupShow() => LogEvent("free_gems_popup_show");

    public static void FreeGemsAction(string action) => LogEvent("free_gems_popup_action", One("action", action));

    public static void SpecialOfferPopupShow() => LogEvent("special_offer_popup_show");

    public static void SpecialOfferAction(string action, string placement) =>
        LogEvent("special_offer_popup_action", Two("action", action, "placement", placement));

    public static void ShopScreenShow(string placement) => LogEvent("shop_show", One("placement", placement));

    public static void ShopScreenAction(string placement, string action, int amount) =>
        LogEvent("shop_action", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["placement"] = placement,
            ["action"] = action,
            ["amount"] = amount,
        });

    public static void BonusGiftShow() => LogEvent("bonus_gift_popup_show");

    public static void BonusGiftAction(string action) => LogEvent("bonus_gift_popup_action", One("action", action));

    public static void IncreaseStreakDayShow(int streakDay) => LogEvent("streak_popup_show", One("streak", streakDay));

    public static void LoseStreakDayShow() => LogEvent("streak_miss_popup_show");

    public static void LoseStreakDayAction(string action, int streakDay) =>
        LogEvent("streak_miss_popup_action", Two("action", action, "streak", streakDay));

    /// <summary>
    /// Both records travel as JSON text inside one parameter each; see SinkAndSource.
    /// </summary>
    public static void HintGet(BuyProductSink sink, BuyProductSource source) => LogEvent("ss_hint_get", SinkAndSource(sink, source));

    // Notifications, consent and privacy.
    public static void NotificationOpen(string? key, string? notificationTime) =>
        LogEvent("push_open", Two("key", key, "notification_time", notificationTime));

    public static void SendNotificationPermissionAction(string action) => LogEvent("push_action", One("action", action));

    public static void ConsentStatus(string status) => LogEvent("consent_status", Session("status", status), true);

    public static void ConsentShow() => LogEvent("consent_show", Session(), true);

    /// <summary>
    /// adsAll goes out as a bool, not as the 1 or 0 that Flag gives, and countAllow as a number
    /// next to it.
    /// </summary>
    public static void ConsentAction(bool adsAll, int countAllow)
    {
        var parameters = Session("ads_permissions", adsAll);
        parameters["all_permissions"] = countAllow;
        LogEvent("consent_action", parameters, true);
    }

    // Ad show attempts.
    public static void SendInterstitialPotential(string placement, AdState adState) =>
        LogEvent("ads_interstitial_potential", Potential(placement, adState, rewarded: false), true);

    /// <summary>
    /// Passing rewarded as true adds the rewarded-only extra parameters to those shared by all ads.
    /// </summary>
    public static void SendRewardedPotential(string placement, AdState adState) =>
        LogEvent("ads_rewarded_potential", Potential(placement, adState, rewarded: true), true);

    // Journey.
    public static void JourneyShow() => LogEvent("journey_show", Journey(JourneyController.currentJourney));

    /// <summary>
    /// Still sends when there is no current journey, with the placeholder values from Journey;
    /// JourneyStart stays silent in that case.
    /// </summary>
    public static void JourneyTrophyShow() => LogEvent("journey_trophy_show", Journey(JourneyController.currentJourney));

    public static void JourneyPassed() => LogEvent("journey_passed", Journey(JourneyController.currentJourney));

    /// <summary>
    /// Takes the journey from the caller instead of reading the current one. A null journey is
    /// tolerated: it gives the placeholder theme, a count of 0 and the end date described below.
    /// </summary>
    public static void JourneyFail(JourneyEventProgress journey)
    {
        var parameters = Journey(journey);
        parameters["count_lvl_end"] = journey?.CompletedCount ?? 0;
        // Only the day is kept, so the time part reads 00:00:00. Without an end date,
        // DateTime.MaxValue stands in and the text is "12/31/9999 00:00:00".
        parameters["journey_endings"] = GeneralDate((journey?.Info?.EndDate ?? DateTime.MaxValue).Date);
        LogEvent("journey_fail", parameters);
    }

    public static void JourneyTrophyGet(int number)
    {
        var parameters = Journey(JourneyController.currentJourney);
        parameters["type"] = number;
        LogEvent("journey_trophy_get", parameters);
    }

    /// <summary>"journey_start", once per journey and only with a current one.</summary>
    public static void JourneyStart()
    {
        // Returns before anything is stored, so the start can still be reported once a journey
        // exists.
        if (JourneyController.currentJourney is not { } journey)
        {
            return;
        }

        // The journey's own key is part of the Prefs key, so a later journey with another key gets
        // its own start event.
        var key = $"{journey.Key}_{JourneyPostfix}";
        if (Prefs.HasKey(key))
        {
            return;
        }

        // The mark is set before the map is built and logged, so if a later step throws, the event
        // is not tried again.
        Prefs.SetInt(key, 1);
        var parameters = Journey(journey);
        // Takes the open level of the last achievement in list order, not the highest: open levels
        // 5, 10 and 20 give 20. A missing or empty list gives 0, and the count check keeps the
        // index from the end from throwing.
        parameters["count_lvl"] = journey.Info?.Achievements is { Count: > 0 } achievements ? achievements[^1].OpenLevel : 0;
        // Keeps the time of day, unlike the end date in JourneyFail; a missing start date gives
        // "12/31/9999 23:59:59".
        parameters["journey_beginning"] = GeneralDate(journey.Info?.StartDate ?? DateTime.MaxValue);
        LogEvent("journey_start", parameters);
    }

    public static void JourneyTutorialStart() => LogEvent("journey_tutorial_start");

    public static void JourneyTutorialEnd() => LogEvent("journey_tutorial_end");

    public static void JourneyFinishedShow(string type) => LogEvent("journey_finished_show", One("type", type));

    // Live-operations events.
    public static void LifeOpsStartPopupShow(IEventProgress progress) => LogEvent("event_popup_show", EventId(progress));

    /// <summary>
    /// Adds the action to the event id, so the popup's show and action events can be joined on
    /// "event_id".
    /// </summary>
    public static void LifeOpsStartPopupAction(IEventProgress progress, string action) =>
        LogEvent("event_popup_action", EventId(progress, "action", action));

    public static void LifeOpsStartLevel(IEventProgress progress) => LogEvent("event_start_level", EventId(progress));

    public static void LifeOpsEventPassed(IEventProgress progress) => LogEvent("event_passed", EventId(progress));

    public static void LifeOpsTutorialPopupShow(IEventProgress progress) => LogEvent("event_tutor_popup_show", EventId(progress));

    public static void LifeOpsTutorialPopupAction(IEventProgress progress, string action) =>
        LogEvent("event_tutor_popup_action", EventId(progress, "action", action));

    /// <summary>
    /// Takes the id directly, so no progress object is needed to report the opening.
    /// </summary>
    public static void LifeOpsMainWindowOpen(string eventId) => LogEvent("event_open", One("event_id", eventId));

    public static void LifeOpsBundleLoad(string idEvent, string idBundle, string result) =>
        LogEvent("liveops_bundle_load", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["event_id"] = idEvent,
            ["bundle_id"] = idBundle,
            ["result"] = result,
        });

    // The rest of the vocabulary.
    public static void RestoreCoin(BuyProductSink sink, BuyProductSource source) => LogEvent("ss_coin_time", SinkAndSource(sink, source));

    public static void OutOfCoinsPopupShow() => LogEvent("out_of_coins_popup_show");

    public static void OutOfCoinsPopupAction(string action) => LogEvent("out_of_coins_popup_action", One("action", action));

    /// <summary>
    /// Shares "game_start" with classic levels, so it keeps the same three parameter names although
    /// a battle has no category. Here "type_premium" is text, while Level sends a number.
    /// </summary>
    public static void StartBattleGame(string questionList) =>
        LogEvent("game_start", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["category_id"] = "",
            ["type_premium"] = "",
            ["question_list"] = questionList,
        });

    /// <summary>
    /// Goes out as "game_answer" like EndQuestion; the two rival counts are what mark it as a
    /// battle answer.
    /// </summary>
    public static void EndQuestionBattle(string categoryID, int typePremium, string questionKey, int question, int timeLeft, bool isAnswered, string answer, bool isCorrect, int fastRivals, int correctRivals)
    {
        var parameters = Answer(categoryID, typePremium, questionKey, question, timeLeft, isAnswered, answer, isCorrect);
        parameters["fast_rivals"] = fastRivals;
        parameters["correct_rivals"] = correctRivals;
        LogEvent("game_answer", parameters);
    }

    /// <summary>
    /// Keeps the "game_win" names that do not apply to a battle and fills them with the text
    /// "null", not a null reference. A battle win adds "final_place" and triggers no onboarding or
    /// CPE check.
    /// </summary>
    public static void WinGameBattle(string questionList, int correctAnswers, int startsEarned, int finalPlace) =>
        LogEvent("game_win", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["category_id"] = "null",
            ["type_premium"] = "null",
            ["question_list"] = questionList,
            ["correct_answers"] = correctAnswers,
            ["present"] = "null",
            ["new_category"] = "null",
            ["starts_earned"] = startsEarned,
            ["final_place"] = finalPlace,
        });

    public static void FailGameBattle(string questionList, int correctAnswers, int totalAnswers) =>
        LogEvent("game_fail", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["question_list"] = questionList,
            ["correct_answers"] = correctAnswers,
            ["total_answers"] = totalAnswers,
        });

    public static void ExitBattleShow() => LogEvent("exit_battle_popup_show");

    public static void ExitBattleAction(string action, int leftTime) => LogEvent("exit_battle_popup_action", Two("action", action, "time_left", leftTime));

    public static void PlayBattleShow() => LogEvent("play_online_popup_show");

    public static void PlayBattleAction(string action) => LogEvent("play_online_popup_action", One("action", action));

    public static void TermsAndPrivacyShow() => LogEvent("terms_and_privacy_show", Session(), true);

    public static void TermsAndPrivacyAction(string action) => LogEvent("terms_and_privacy_action", Session("action", action), true);

    /// <summary>
    /// A grant sends two events, "att_action" with "accepted" and then "att_allow"; a refusal sends
    /// only "att_action" with "rejected". A caller that also calls IDFAAllow after a grant would
    /// count it twice.
    /// </summary>
    public static void IDFAAction(bool isGranted)
    {
        LogEvent("att_action", Session("action", isGranted ? "accepted" : "rejected"), true);
        if (isGranted)
        {
            IDFAAllow();
        }
    }

    public static void IDFAAllow() => LogEvent("att_allow", Session(), true);

    /// <summary>
    /// Gives yes/no parameters as the numbers 1 and 0, so they can be summed in reports.
    /// </summary>
    private static int Flag(bool value) => value ? 1 : 0;

    /// <summary>
    /// Returns a new map on each call, which is why callers may add to it freely. Names are
    /// compared ordinally, so case matters, and a null value is stored under its name instead of
    /// being dropped.
    /// </summary>
    private static Dictionary<string, object?> One(string name, object? value) => new(StringComparer.Ordinal) { [name] = value };

    /// <summary>
    /// Uses indexer initializers, so equal names would not throw; the second value would replace
    /// the first.
    /// </summary>
    private static Dictionary<string, object?> Two(string name, object? value, string otherName, object? otherValue) =>
        new(StringComparer.Ordinal) { [name] = value, [otherName] = otherValue };

    /// <summary>
    /// Puts the session id in the map itself. Without a name the map holds only that; with a name
    /// the value is added even when it is null, since the test is on the name.
    /// </summary>
    private static Dictionary<string, object?> Session(string? name = null, object? value = null)
    {
        var parameters = One("session_id", SessionManager.SessionID);
        if (name is not null)
        {
            parameters[name] = value;
        }

        return parameters;
    }

    private static Dictionary<string, object?> Level(string categoryID, int typePremium, string questionList) =>
        new(StringComparer.Ordinal)
        {
            ["category_id"] = categoryID,
            ["type_premium"] = typePremium,
            ["question_list"] = questionList,
        };

    /// <summary>
    /// Base of the question events. It leaves out the time left, which the start-of-question and
    /// fact screens do not report.
    /// </summary>
    private static Dictionary<string, object?> Question(string categoryID, int typePremium, string questionKey, int question) =>
        new(StringComparer.Ordinal)
        {
            ["category_id"] = categoryID,
            ["type_premium"] = typePremium,
            ["question_id"] = questionKey,
            ["question"] = question,
        };

    /// <summary>
    /// Chosen by its fifth argument; it calls the shorter overload and adds the time, so a
    /// parameter added there reaches both.
    /// </summary>
    private static Dictionary<string, object?> Question(string categoryID, int typePremium, string questionKey, int question, int timeLeft)
    {
        var parameters = Question(categoryID, typePremium, questionKey, question);
        parameters["time_left"] = timeLeft;
        return parameters;
    }

    /// <summary>
    /// Third layer over the two Question overloads, giving eight parameters. EndQuestion sends them
    /// as they are and EndQuestionBattle adds two more, so a change here affects both kinds of
    /// "game_answer".
    /// </summary>
    private static Dictionary<string, object?> Answer(string categoryID, int typePremium, string questionKey, int question, int timeLeft, bool isAnswered, string answer, bool isCorrect)
    {
        var parameters = Question(categoryID, typePremium, questionKey, question, timeLeft);
        parameters["is_answered"] = Flag(isAnswered);
        parameters["answer"] = answer;
        parameters["is_correct"] = Flag(isCorrect);
        return parameters;
    }

    /// <summary>
    /// Serializes each record to a single JSON string, which keeps the parameter map flat.
    /// </summary>
    private static Dictionary<string, object?> SinkAndSource(BuyProductSink sink, BuyProductSource source) =>
        Two("sink", ToJson(sink), "source", ToJson(source));

    private static Dictionary<string, object?> Potential(string placement, AdState adState, bool rewarded)
    {
        var parameters = Session("placement", placement);
        parameters["type"] = adState.ToString();
        // ExtraParams can return null when there is nothing to add; the empty fallback in the loop
        // then makes it run zero times.
        var extra = rewarded ? ExtraParams(_adExtraParams, _rewardedExtraParams) : ExtraParams(_adExtraParams);
        foreach (var (name, value) in extra ?? [])
        {
            // Assignment by indexer lets an extra parameter replace "session_id", "placement" or
            // "type" if it has the same name, where Add would throw. The "mode" registered in
            // InitializeClient arrives this way.
            parameters[name] = value;
        }

        return parameters;
    }

    /// <summary>
    /// A null journey gives the texts "null" and "0", so both parameters are present either way.
    /// The title depends on the current language, so one journey can appear under several
    /// "themeName" values; "theme_id" is the one to group by. A journey without a key keeps its
    /// title but sends "0".
    /// </summary>
    private static Dictionary<string, object?> Journey(JourneyEventProgress? journey) =>
        journey is null
            ? Two("themeName", "null", "theme_id", "0")
            : Two("themeName", journey.GetTitleByLocalization(LocalizationManager.CurrentLanguage), "theme_id", journey.Key ?? "0");

    /// <summary>
    /// A null progress does not throw; the event then goes out with a null "event_id". The optional
    /// pair follows the same rule as in Session.
    /// </summary>
    private static Dictionary<string, object?> EventId(IEventProgress progress, string? name = null, object? value = null)
    {
        var parameters = One("event_id", progress?.IDEvent);
        if (name is not null)
        {
            parameters[name] = value;
        }

        return parameters;
    }

    // The invariant culture's general form: month/day/year hours:minutes:seconds.
    private static string GeneralDate(DateTime date) => date.ToString("G", CultureInfo.InvariantCulture);
}
