/*
 * Gathers the fixed texts, sizes and colours that the rest of the game refers to by name, with a
 * few small lookups over them. Nearly everything is a compile-time constant grouped into nested
 * static classes by where the text ends up: the settings store, the store catalogue, or the
 * placement and analytics reports. The pass phrase and web pages are properties instead, asking
 * GameSettings again at every read and keeping no copy. GetMonthColor, LeagueNameKey and
 * Products.GetCount turn a date, a league number or a product id into one of the values. Nothing
 * has to be set up before use, and no mutable state is held here.
 */
using System.Globalization;
using Dravolt.Tools.Extensions;

namespace Client.Core;

/// <summary>
/// The game's constants: settings-store keys, the fast-answer timer key, product ids and pack sizes, purchase and
/// ad placements, analytics parameter values, localisation keys and colours. The content pass phrase and the two
/// web pages are settings (<see cref="GameSettings"/>), read where they are used.
/// </summary>
public static class GameConstants
{
    /// <summary>
    /// LeagueNameKey fills the slot with the invariant culture, so league 3 gives
    /// "leaderboard_league_3". The number is not checked against GameColors.Leagues: league 12
    /// still yields a key, although there is no colour at that index.
    /// </summary>
    public const string LeagueNameKeyTemplate = "leaderboard_league_{0}";
    /// <summary>
    /// Counts questions within a level. EventGiftLevels below is also 5 but counts levels, so the
    /// two must not stand in for each other.
    /// </summary>
    public const int QuestionsInLevelCount = 5;
    /// <summary>
    /// Capital MM is the month; lower-case mm would print minutes. Months and days are padded to
    /// two digits, so ordinal text order is also date order. The year follows the calendar of the
    /// formatting culture, which is why the invariant culture matters when this text is stored or
    /// compared.
    /// </summary>
    public const string DailyDateTimeFormat = "yyyy-MM-dd";
    /// <summary>
    /// A separate key from PrefsKeys.GDPRCompletedPrefsKey: writing under one leaves the other
    /// untouched.
    /// </summary>
    public const string GdprAcceptValueKey = "gdpr_accept_value";

    /// <summary>Every fifth event level carries a reward.</summary>
    public const int EventGiftLevels = 5;

    /// <summary>Deciphers the answers of the content servers and of the journey server; never logged.</summary>
    public static string ServerPassPhrase => GameSettings.LoadOrDefault().ServerPassPhrase;

    /// <summary>
    /// Calls GameSettings.LoadOrDefault on each read, so the result follows whatever that call
    /// returns at the time. A caller that needs one consistent value should read it once and keep
    /// it.
    /// </summary>
    public static string PrivacyUrl => GameSettings.LoadOrDefault().PrivacyUrl;

    public static string TermsUrl => GameSettings.LoadOrDefault().TermsUrl;

    /// <summary>The localisation key of a league's name.</summary>
    public static string LeagueNameKey(int league) =>
        string.Format(CultureInfo.InvariantCulture, LeagueNameKeyTemplate, league);

    /// <summary>The colour of the season of the date's month (winter from December to February).</summary>
    public static Color32 GetMonthColor(DateTime date) => date.Month switch
    {
        >= 3 and <= 5 => GameColors.SpringColor,
        >= 6 and <= 8 => GameColors.SummerColor,
        >= 9 and <= 11 => GameColors.AutumnColor,
        _ => GameColors.WinterColor,
    };

    /// <summary>Settings-store keys of the player.</summary>
    public static class PrefsKeys
    {
        /// <summary>
        /// The text, not the constant's name, identifies a saved value. A constant can be renamed
        /// freely, but changing its text makes existing players' saved values unreachable under the
        /// new key. Texts must also stay distinct across PrefsKeys, Lives and Coins. The
        /// per-category keys "cqp", "cqpe" and "cqpeu" begin alike, yet the "_" after each keeps
        /// the results apart: "cqp_art" is never "cqpe_art".
        /// </summary>
        public const string PlayerLevelKey = "cpl";
        public const string PlayerName = "pln";
        public const string PlayerAvatarType = "plat";
        public const string PlayerAvatarFace = "plaf";
        public const string LastUnfocus = "luf";
        public const string PlayerTotalPoint = "ptp";

        /// <summary>Levels completed per category: this, "_" and the category key.</summary>
        public const string CategoryProgress = "cqp";

        /// <summary>Expected question count per category: this, "_" and the category key.</summary>
        public const string CategoryExpected = "cqpe";

        /// <summary>Whether the expected count was refreshed, per category: this, "_" and the category key.</summary>
        public const string CategoryExpectedUpdated = "cqpeu";

        /// <summary>
        /// Crystals use "ccp" while the coins currency uses "ccc"; one letter separates two
        /// different balances, so check the text when adding or moving keys.
        /// </summary>
        public const string CrystalCurrencyPrefsKey = "ccp";
        public const string RateUsSubmittedPrefsKey = "rus";
        public const string TutorialCompletedPrefsKey = "tc";
        public const string LastGiftShowedPrefsKey = "lgs";
        public const string BattleGamesPrefsKey = "bg";

        /// <summary>A new category already forced onto the category choice; {0} is the category key.</summary>
        public const string ForceCategoryShowed = "fcs_{0}";

        /// <summary>
        /// The doubled "n" is part of the stored key. Tidying the spelling would have the game look
        /// under a name that holds no value for existing players.
        /// </summary>
        public const string InstallDateKey = "innstdk";
        public const string PrivacyPoliceAccepted = "ppa";
        public const string GDPRCompletedPrefsKey = "gdprck";
    }

    /// <summary>Main-timer keys of the gameplay.</summary>
    public static class TimerKey
    {
        public const string FastAnswer = "fast_answer_time";
    }

    /// <summary>The lives currency's settings-store keys.</summary>
    public static class Lives
    {
        /// <summary>
        /// Each piece of lives state has its own key, with a counterpart in Coins under a different
        /// text. Some differ only in letter order or one letter, such as "lrts" here and "crts" and
        /// "csrt" there, so a copied block needs every text changed or the two currencies would
        /// overwrite each other.
        /// </summary>
        public const string CurrencyPrefsKey = "lcc";
        public const string LastRestoreTimePrefsKey = "llrt";
        public const string EndUnlimitedTimePrefsKey = "leut";
        public const string SkipInterstitialPrefsKey = "lsi";
        public const string AllLivesRestoreTimeKey = "alrt";
        public const string LifeRestoreTimeSaveKey = "lrts";
        public const string StartRestoreTimerKey = "srt";
        public const int RewardCount = 1;
    }

    /// <summary>A coins currency with the layout of <see cref="Lives"/>; only its restore time is read.</summary>
    public static class Coins
    {
        public const string CurrencyPrefsKey = "ccc";
        /// <summary>
        /// Starts with "l", unlike the other keys of this class, and differs from the lives key
        /// "llrt" by one letter. Keep it exactly as it is, since it is the name under which the
        /// time is found.
        /// </summary>
        public const string LastRestoreTimePrefsKey = "lcrt";
        public const string EndUnlimitedTimePrefsKey = "ceut";
        public const string SkipInterstitialPrefsKey = "csi";
        public const string AllCoinsRestoreTimeKey = "acrt";
        public const string CoinRestoreTimeSaveKey = "crts";
        public const string StartRestoreTimerKey = "csrt";
        public const int RewardCount = 1;
    }

    /// <summary>Product ids of the store catalogue and the sizes of the packs.</summary>
    public static class Products
    {
        /// <summary>
        /// The ids must stay const because GetCount uses them as switch patterns, which accept only
        /// constants. The match is on the whole text, so an id changed here but not in the
        /// catalogue falls through to 0.
        /// </summary>
        public const string LivesSmallPackKey = "lives_small_pack";
        public const string LivesMediumPackKey = "lives_medium_pack";
        public const string LivesBigPackKey = "lives_big_pack";
        /// <summary>
        /// The offer is a product of its own but shares an arm of GetCount with the ordinary big
        /// pack. Both return LivesBigPackCount, so changing that number changes both products.
        /// </summary>
        public const string LivesBigPackOfferKey = "lives_big_pack_offer";
        public const int LivesSmallPackCount = 3;
        public const int LivesMediumPackCount = 10;
        public const int LivesBigPackCount = 20;

        /// <summary>
        /// The "cristal" spelling belongs to the product id and must match exactly:
        /// "cristal_medium_pack" gives 350, while "crystal_medium_pack" would give 0.
        /// </summary>
        public const string CristalsSmallPackKey = "cristal_small_pack";
        public const string CristalsMediumPackKey = "cristal_medium_pack";
        public const string CristalsBigPackKey = "cristal_big_pack";
        public const string CristalsBigPackOfferKey = "cristal_big_pack_offer";
        public const int CristalsSmallPackCount = 100;
        public const int CristalsMediumPackCount = 350;
        public const int CristalsBigPackCount = 600;

        public const string CoinsSmallPackKey = "coins_small_pack";
        public const string CoinsMediumPackKey = "coins_medium_pack";
        public const string CoinsBigPackKey = "coins_big_pack";
        public const string CoinsBigPackOfferKey = "coins_big_pack_offer";
        /// <summary>
        /// Equal to the lives pack sizes today but declared separately, so coins and lives can be
        /// resized independently.
        /// </summary>
        public const int CoinsSmallPackCount = 3;
        public const int CoinsMediumPackCount = 10;
        public const int CoinsBigPackCount = 20;

        /// <summary>
        /// None of the ids in this group has an arm in GetCount. Its 0 therefore cannot tell a
        /// known bundle from an unknown or null id, so code that grants goods has to recognise
        /// these ids itself and not read 0 as an empty pack.
        /// </summary>
        public const string RemoveAdsKey = "remove_ads";
        public const string RemoveAdsOfferKey = "remove_ads_offer";
        public const string SpecialOfferKey = "special_offer";
        public const string UnlimPackKey = "unlim_today";
        public const string StarterPackKey = "starter_pack";
        public const string ChampionPackKey = "champion_pack";
        public const string StarterKitKey = "starter_kit";
        public const string ChampionKitKey = "champion_kit";

        /// <summary>
        /// Bundle contents are spread over one constant per good, and GetCount does not return them
        /// for the bundle ids. The starter pack is 5 coins, 5 lives and 150 crystals; the starter
        /// kit is 6 lives and 200 crystals, with no coin constant. Changing a bundle means checking
        /// every good's line.
        /// </summary>
        public const int CoinsStarterPackCount = 5;
        public const int CoinsChampionPackCount = 10;
        public const int LivesStarterPackCount = 5;
        public const int LivesChampionPackCount = 10;
        public const int LivesStarterKitCount = 6;
        public const int LivesChampionKitCount = 10;
        public const int CristalsStarterPackCount = 150;
        public const int CristalsChampionPackCount = 350;
        public const int CristalsStarterKitCount = 200;
        public const int CristalsChampionKitCount = 400;

        /// <summary>The goods in a pack of one currency (exact, case-sensitive id); 0 for any other product,
        /// including the kits, the packs of several goods and unlimited lives.</summary>
        public static int GetCount(string productId) => productId switch
        {
            LivesSmallPackKey => LivesSmallPackCount,
            LivesMediumPackKey => LivesMediumPackCount,
            LivesBigPackKey or LivesBigPackOfferKey => LivesBigPackCount,
            CristalsSmallPackKey => CristalsSmallPackCount,
            CristalsMediumPackKey => CristalsMediumPackCount,
            CristalsBigPackKey or CristalsBigPackOfferKey => CristalsBigPackCount,
            CoinsSmallPackKey => CoinsSmallPackCount,
            CoinsMediumPackKey => CoinsMediumPackCount,
            CoinsBigPackKey or CoinsBigPackOfferKey => CoinsBigPackCount,
            _ => 0,
        };
    }

    /// <summary>Placements reported with purchases.</summary>
    public static class PurchasePlacement
    {
        public const string NotEnoughLivesPopup = "not_enough_lives_popup";
        public const string NotEnoughCristalsPopup = "not_enough_cristals_popup";
        public const string NotEnoughCoinsPopup = "not_enough_coins_popup";
        public const string MainMenu = "main_menu";
        public const string Settings = "settings";
        public const string Shop = "shop";
        /// <summary>
        /// Same text as Products.SpecialOfferKey but a different role: this says where a purchase
        /// began, that one says what was bought.
        /// </summary>
        public const string SpecialOffer = "special_offer";
    }

    /// <summary>Ad placements passed to the ad facade.</summary>
    public static class AdsPlacement
    {
        /// <summary>
        /// StartEventQuestions passes this once the game window is shown behind the fade. The
        /// interstitial's callback then fades out and starts the game, so play waits for that
        /// callback.
        /// </summary>
        public const string LevelStart = "level_start";
        public const string LevelDailyStart = "daily_level_start";
        public const string LevelEnd = "end_level";
        public const string DailyWinWindow = "daily_win_window";
        public const string DailyLevelEnd = "daily_end_level";
        public const string QuestionEnd = "end_question";
        public const string SettingsClose = "settings_close";
        public const string BackToMain = "main";
        public const string UseBooster = "booster";
        public const string LoseBattle = "fail_battle";
        public const string WinBattle = "win_battle";
        public const string ExitBattle = "main_battle";
        public const string GameScreenBoosterHalf = "game_screen_booster_half";
        public const string GameScreenBoosterVote = "game_screen_booster_vote";
        public const string CategoryScreenReRoll = "category_screen_reroll";
        public const string CategoryScreenPremium = "category_screen_premium";
        public const string CategoryScreenNoLives = "category_screen_no_lives";
        public const string EndQuestionScreenNoLives = "end_question_screen_no_lives";
        public const string MenuScreenNoLives = "menu_screen_no_lives";
        public const string FreeGems = "free_gems";
        public const string BonusGift = "bonus_gift_rewarded";
        public const string SpecialGift = "special_gift";
        /// <summary>
        /// The text does not follow the constant's name, as with "double_present" and "streak_miss"
        /// below. When tracing a reported placement, search for the text.
        /// </summary>
        public const string MenuScreenNoCoins = "battle_out_coins";
        public const string EndLevelWindow = "double_present";
        public const string GetRestoreDayStreak = "streak_miss";
        public const string GetMultiplyReward = "diamonds_x2";
    }

    /// <summary>Placements of the tutorial window.</summary>
    public static class TutorialPlacement
    {
        /// <summary>
        /// Equal to AdsPlacement.BackToMain, but the tutorial window and the ad facade are separate
        /// consumers; use the constant of the matching class so that either can change alone.
        /// </summary>
        public const string Main = "main";
        public const string Settings = "settings";
    }

    /// <summary>Moments at which the special offer may show.</summary>
    public static class SpecialOfferPlacement
    {
        public const string TutorialEnd = "end_tutor";
        public const string LevelEnd = "end_level";
    }

    /// <summary>
    /// Keeps the flag's key outside Params, because it records that a report was made and is not
    /// itself a value sent with an event.
    /// </summary>
    public static class Analytics
    {
        /// <summary>Marks that the notification permission was reported.</summary>
        public const string NotificationPermissionAcceptKey = "anpa";

        /// <summary>Parameter values of analytics events.</summary>
        public static class Params
        {
            public const string MainScreenKey = "main_screen";
            public const string ContinueKey = "continue";
            public const string NextLevelKey = "next_level";
            public const string BuyKey = "buy";
            public const string AdsKey = "ads";
            public const string CloseKey = "close";
            public const string NoAdsKey = "no_ads";
            public const string GemsKey = "gems";
            public const string LivesKey = "lives";
            public const string HintKey = "hint";
            public const string UnitKey = "unit";
            public const string NoInternerKey = "no_internet";
            /// <summary>
            /// OpenEventLevelOops passes the same text to OopsWindow as a literal, so a change here
            /// does not reach that call and both need editing together.
            /// </summary>
            public const string NoLevelsKey = "no_levels";
            public const string ChooseKey = "choose";
            public const string RerollKey = "reroll";
            public const string SpecialKey = "special";
            public const string OfferKey = "offer";
            public const string PremiumCategoryKey = "premium_category";
            public const string PremiumErrorLoadingKey = "error_loading_premium_category";
            public const string ClassicKey = "classic";
            public const string EventKey = "event";
            public const string BattleKey = "battle";
            public const string LivesRewardPlacementKey = "live_rewarded";
            public const string GemsRewardPlacementKey = "diamonds_rewarded";
            public const string SpecialGiftPlacementKey = "special_gift";
            public const string SpecialGiftRewardPlacementKey = "special_gift_rewarded";
            public const string LevelCompletedPlacementKey = "level_completed";
            public const string FreeGemsRewardPlacementKey = "free_gems_rewarded";
            public const string BonusGiftPlacementKey = "bonus_gift_rewarded";
            public const string EndLevelPlacementKey = "end_level_x2_rewarded";
            public const string StreakPlacementKey = "streak";
            public const string VoteBoosterKey = "vote";
            public const string HalfBoosterKey = "half";
            /// <summary>
            /// The four-letter text "null", not a null reference; a null or empty check on it does
            /// not match.
            /// </summary>
            public const string NullKey = "null";
            public const string NoConnectionGameKey = "no_connection_game";
            public const string NoConnectionResultsKey = "no_connection_results";
            public const string LoseGameKey = "mistake";
        }
    }

    /// <summary>
    /// Holds two kinds of text: a key usable as it stands, and a template that must be formatted
    /// first, so code "en" gives "language_en".
    /// </summary>
    public static class Localization
    {
        /// <summary>The settings-store key of the game language.</summary>
        public const string LanguageCurrentKey = "lang";

        /// <summary>The localisation key of a language's name; {0} is the language code.</summary>
        public const string LanguageNameKey = "language_{0}";
    }

    /// <summary>
    /// The colours are constructed values, so they are static readonly fields rather than constants
    /// and cannot serve as switch patterns or default arguments. Leagues holds nine entries: index
    /// 8 is the last, and -1 or 9 throws, so a league number from outside needs a range check
    /// first.
    /// </summary>
    public static class GameColors
    {
        public static readonly Color32 TimerRegular = new(45, 51, 105, 255);
        public static readonly Color32 TimerWarning = new(239, 83, 80, 255);

        /// <summary>League 0 to 8; the count is the number of leagues.</summary>
        public static readonly IReadOnlyList<Color32> Leagues =
        [
            new(76, 175, 80, 255),
            new(139, 195, 74, 255),
            new(197, 214, 31, 255),
            new(255, 184, 0, 255),
            new(251, 91, 41, 255),
            new(233, 30, 99, 255),
            new(156, 39, 176, 255),
            new(103, 58, 183, 255),
            new(63, 81, 181, 255),
        ];

        /// <summary>
        /// The fallback arm of GetMonthColor. A DateTime month is always 1 to 12 and the other arms
        /// take 3 to 11, so exactly 12, 1 and 2 arrive here. All four season colours end in 225,
        /// where the timer and league colours end in 255.
        /// </summary>
        public static readonly Color32 WinterColor = new(121, 214, 220, 225);
        public static readonly Color32 SpringColor = new(189, 225, 103, 225);
        public static readonly Color32 SummerColor = new(255, 214, 107, 225);
        public static readonly Color32 AutumnColor = new(246, 157, 107, 225);
    }
}
