using System.Globalization;
using Dravolt.DataManager;
using Dravolt.DataManager.Order;
using Dravolt.DataManager.Provider;
using Dravolt.Leaderboard;
using Dravolt.Localizations;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Engine;
using Engine.Storage;

namespace Client.Core;

/// <summary>Which gift pop-up of the start chain was shown last.</summary>
public enum GiftPopUpType
{
    FreeGems = 0,
    SpecialGift = 1,
}

/// <summary>
/// The game's persistent application data: the three currency counters (each a stored value with a separately
/// shown one), the player's values in the settings store, the game language and its content-server groups, and
/// the translated time formats of the countdowns. The player's values are static and work without an instance;
/// the files in the saves folder (the leaderboard, categories, levels, levels in progress) need
/// <see cref="Initialize"/> first, which needs <c>DM.Initialize</c> and the remote-configuration manager first.
/// Names that come from the content servers (category, question and event keys, server groups) name files and
/// requests only when <see cref="ContentKeys.IsValidKey"/> accepts them, and every file path stays in the saves
/// folder or the shipped-files folder.
/// </summary>
public partial class AppData : DravoltAppData<ScriptablePaths>
{
    private const int DefaultBoosterCost = 5;

    /// <summary>The crystals a fresh install starts with (the remote crystals count's built-in default).</summary>
    public const int DefaultCrystalsCount = 50;

    /// <summary>The key of the question counts per category; {0} is the server group.</summary>
    public const string CategoryMaxQuestionKey = "category_max_questions_{0}";

    /// <summary>The key of <see cref="LastWatchNoRewardsWnd"/>.</summary>
    public const string DateKey = "last_no_reward_wnd";

    public const string StartDayStreakDateKey = "day_streak_start_date";
    public const string LastDateUpdateStreakKey = "last_date_update_streak";
    public const string DayStreakCounterKey = "day_streak_counter";

    /// <summary>The priority of the leaderboard's file orders.</summary>
    private const int LeaderboardTaskPriority = 0;
    public const string FirstShowDayStreakKey = "day_streak_first_show";

    /// <summary>The languages the game speaks, in the order the language windows list them.</summary>
    public static readonly IReadOnlyList<SystemLanguageDravolt> SupportLanguages =
    [
        SystemLanguageDravolt.English,
        SystemLanguageDravolt.Portuguese,
        SystemLanguageDravolt.French,
        SystemLanguageDravolt.Spanish,
        SystemLanguageDravolt.Turkish,
        SystemLanguageDravolt.Chinese,
        SystemLanguageDravolt.Russian,
        SystemLanguageDravolt.Hindi,
        SystemLanguageDravolt.Malay,
    ];

    private static Dictionary<SystemLanguageDravolt, string>? _validClassicServerGroups;
    private static Dictionary<SystemLanguageDravolt, string>? _validEventServerGroups;
    private static string? _minTemplate;
    private static string? _secTemplate;
    private static string? _hoursTemplate;
    private static string? _dayTemplate;

    static AppData() => HostState.Register(typeof(AppData), ResetForTests);

    /// <summary>A fresh install starts with the remote "crystals_count" as read now.</summary>
    public AppData()
        : this(RemoteInfo.GetInt(RemoteKey.crystals_count))
    {
    }

    /// <param name="crystalsCount">The crystals of a fresh install.</param>
    public AppData(int crystalsCount)
    {
        Lives = new ComplexPrefsInt(GameConstants.Lives.CurrencyPrefsKey, 0);
        Cristals = new ComplexPrefsInt(GameConstants.PrefsKeys.CrystalCurrencyPrefsKey, crystalsCount);
        Stars = new ComplexPrefsInt(GameConstants.PrefsKeys.PlayerTotalPoint, 0);
    }

    /// <summary>The first instance that ran <see cref="Initialize"/>.</summary>
    public static AppData? Instance { get; private set; }

    /// <summary>Switches rewarded ads off while true; nothing sets it.</summary>
    public static bool SkipReward { get; set; }

    /// <summary>Switches interstitials off while true; nothing sets it.</summary>
    public static bool SkipInter { get; set; }

    public ComplexPrefsInt Lives { get; }

    public ComplexPrefsInt Cristals { get; }

    public ComplexPrefsInt Stars { get; }

    /// <summary>Classic levels completed; the level shown to the player is this plus one.</summary>
    public static int PlayerLevel
    {
        get => Prefs.GetInt(GameConstants.PrefsKeys.PlayerLevelKey);
        set => SetAndSave(() => Prefs.SetInt(GameConstants.PrefsKeys.PlayerLevelKey, value));
    }

    /// <summary>The same number as <see cref="PlayerLevel"/>.</summary>
    public static int GamePlayed => PlayerLevel;

    public static string PlayerName
    {
        get => Prefs.GetString(GameConstants.PrefsKeys.PlayerName);
        set => SetAndSave(() => Prefs.SetString(GameConstants.PrefsKeys.PlayerName, value));
    }

    public static bool TutorialCompleted
    {
        get => PrefsExtensions.GetBool(GameConstants.PrefsKeys.TutorialCompletedPrefsKey);
        set => SetAndSave(() => PrefsExtensions.SetBool(GameConstants.PrefsKeys.TutorialCompletedPrefsKey, value));
    }

    /// <summary>The rating dialog was answered.</summary>
    public static bool RateUsSubmitted
    {
        get => PrefsExtensions.GetBool(GameConstants.PrefsKeys.RateUsSubmittedPrefsKey);
        set => SetAndSave(() => PrefsExtensions.SetBool(GameConstants.PrefsKeys.RateUsSubmittedPrefsKey, value));
    }

    public static bool PrivacyPoliceAccepted
    {
        get => PrefsExtensions.GetBool(GameConstants.PrefsKeys.PrivacyPoliceAccepted);
        set => SetAndSave(() => PrefsExtensions.SetBool(GameConstants.PrefsKeys.PrivacyPoliceAccepted, value));
    }

    public static bool GDPRCompleted
    {
        get => PrefsExtensions.GetBool(GameConstants.PrefsKeys.GDPRCompletedPrefsKey);
        set => SetAndSave(() => PrefsExtensions.SetBool(GameConstants.PrefsKeys.GDPRCompletedPrefsKey, value));
    }

    public static bool FirstShowDayStreak
    {
        get => PrefsExtensions.GetBool(FirstShowDayStreakKey);
        set => SetAndSave(() => PrefsExtensions.SetBool(FirstShowDayStreakKey, value));
    }

    /// <summary>The install date; the earliest date until the first session stores it.</summary>
    public static DateTime InstallDate
    {
        get => PrefsExtensions.GetDate(GameConstants.PrefsKeys.InstallDateKey, DateTime.MinValue);
        set => SetAndSave(() => PrefsExtensions.SetDate(GameConstants.PrefsKeys.InstallDateKey, value));
    }

    /// <summary>The day the no-gifts-left window was last shown; the earliest date when never.</summary>
    public static DateTime LastWatchNoRewardsWnd
    {
        get => PrefsExtensions.GetDate(DateKey, DateTime.MinValue);
        set => SetAndSave(() => PrefsExtensions.SetDate(DateKey, value));
    }

    public static GiftPopUpType LastGiftPopUp
    {
        get => (GiftPopUpType)Prefs.GetInt(GameConstants.PrefsKeys.LastGiftShowedPrefsKey);
        set => SetAndSave(() => Prefs.SetInt(GameConstants.PrefsKeys.LastGiftShowedPrefsKey, (int)value));
    }

    /// <summary>When every life will be back, as the lives controller stored it; the earliest date when missing.</summary>
    public static DateTime LivesEndRestore => PrefsExtensions.GetDate(GameConstants.Lives.AllLivesRestoreTimeKey, DateTime.MinValue);

    /// <summary>As <see cref="LivesEndRestore"/> for coins; nothing stores it.</summary>
    public static DateTime CoinsEndRestore => PrefsExtensions.GetDate(GameConstants.Coins.AllCoinsRestoreTimeKey, DateTime.MinValue);

    public DateTime StartDayStreakDate
    {
        get => PrefsExtensions.GetDate(StartDayStreakDateKey, DateTime.MinValue);
        set => SetAndSave(() => PrefsExtensions.SetDate(StartDayStreakDateKey, value));
    }

    public DateTime LastDateUpdateStreak
    {
        get => PrefsExtensions.GetDate(LastDateUpdateStreakKey, DateTime.MinValue);
        set => SetAndSave(() => PrefsExtensions.SetDate(LastDateUpdateStreakKey, value));
    }

    public int DayStreakCounter
    {
        get => Prefs.GetInt(DayStreakCounterKey);
        set => SetAndSave(() => Prefs.SetInt(DayStreakCounterKey, value));
    }

    /// <summary>
    /// The player's language from "lang", the device language when the key is missing: the Chinese variants give
    /// Chinese and a language the game does not speak gives English. Setting it stores a language the game speaks
    /// (not flushed) and switches the localisation to it; any other language is ignored.
    /// </summary>
    public static SystemLanguageDravolt CurrentLanguage
    {
        get => Supported((SystemLanguageDravolt)Prefs.GetInt(
            GameConstants.Localization.LanguageCurrentKey,
            (int)LocalizationManager.GetSystemLanguageNative())) ?? SystemLanguageDravolt.English;
        set
        {
            if (Supported(value) is not { } language)
            {
                return;
            }

            Prefs.SetInt(GameConstants.Localization.LanguageCurrentKey, (int)language);
            LocalizationManager.SetLanguage(SystemLanguage.English, language);
        }
    }

    /// <summary>The content-server group of the current language for classic levels (the English group for a
    /// language without one); the empty text while no instance has been initialised.</summary>
    public static string ClassicServerGroup => Instance is null ? "" : GroupOf(ValidClassicServerGroups);

    /// <summary>The same for event levels.</summary>
    public static string EventServerGroup => Instance is null ? "" : GroupOf(ValidEventServerGroups);

    /// <summary>The classic groups of the last completed fetch, else the remote "classic_server_groups".</summary>
    public static Dictionary<SystemLanguageDravolt, string> ValidClassicServerGroups =>
        _validClassicServerGroups ?? RemoteInfo.GetClass<Dictionary<SystemLanguageDravolt, string>>(RemoteKey.classic_server_groups) ?? [];

    /// <summary>The event groups of the last completed fetch, else the remote "event_server_groups".</summary>
    public static Dictionary<SystemLanguageDravolt, string> ValidEventServerGroups =>
        _validEventServerGroups ?? RemoteInfo.GetClass<Dictionary<SystemLanguageDravolt, string>>(RemoteKey.event_server_groups) ?? [];

    /// <summary>The level reward rules: the remote "game_rewards", parsed on every read.</summary>
    public static List<Reward.RandomRules[]>? GameRewardsRules => RemoteInfo.GetClass<List<Reward.RandomRules[]>>(RemoteKey.game_rewards);

    /// <summary>Stores the language under "lang" (not flushed) when the game speaks it and the key is missing.</summary>
    public static void SetCurrentLanguagePrefsOnly(SystemLanguageDravolt language)
    {
        if (Supported(language) is { } supported && !Prefs.HasKey(GameConstants.Localization.LanguageCurrentKey))
        {
            Prefs.SetInt(GameConstants.Localization.LanguageCurrentKey, (int)supported);
        }
    }

    /// <summary>The leaderboard file: the paths asset's leaderboard file name in the saves folder.</summary>
    public string LeaderboardFilePath => Path.Combine(RequireSavesPath(), _filePaths.LeaderboardFilename);

    /// <summary>Makes the saves folder (<see cref="DravoltAppData{T}.Initialize"/>), follows remote-configuration
    /// fetches (from the first fetch on, when none has completed yet), computes the content paths, sets up the
    /// content hosts, loads the server list, follows language changes and becomes <see cref="Instance"/> when there
    /// is none.</summary>
    public override void Initialize()
    {
        base.Initialize();
        _embeddedPath ??= EmbeddedPath.LoadOrDefault();
        if (!RemoteConfigManager<RemoteKey>.FetchedAndActivated)
        {
            RemoteConfigManager<RemoteKey>.OnFetchComplete -= OnRemoteConfigFetched;
            RemoteConfigManager<RemoteKey>.OnFetchComplete += OnRemoteConfigFetched;
        }

        InitializePaths();
        var hosts = _filePaths.ServerDefaultUrls.Count > 0 ? _filePaths.ServerDefaultUrls : DM.Settings.DefaultHosts;
        ServerProvider.InitializeDatabases(hosts, _filePaths.ServerApi, "");
        LoadServersData();
        LocalizationManager.OnChangeLanguageEvent -= OnChangeLanguage;
        LocalizationManager.OnChangeLanguageEvent += OnChangeLanguage;
        Instance ??= this;
    }

    /// <summary>Reads the leaderboard file as JSON through the ordered file tasks; <paramref name="onComplete"/> gets
    /// the board, or nothing when the file is missing, empty or not valid JSON.</summary>
    public void LoadLeaderboard(Action<LeaderboardInfo?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        DM.OrderTask.GetOrderTaskBuilder<LeaderboardInfo>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, LeaderboardFilePath, LeaderboardTaskPriority)
            .SetCallback(onComplete)
            .BuildAndOrder();
    }

    /// <summary>Queues a JSON save of the board to the leaderboard file; saves are written in the order they were made.</summary>
    public void SaveLeaderboard(LeaderboardInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        DM.OrderTask.GetOrderTaskBuilder<LeaderboardInfo>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, LeaderboardFilePath, LeaderboardTaskPriority)
            .SetSaveObj(info)
            .BuildAndOrder();
    }

    /// <summary>The paths asset "Configs/ScriptablePaths"; its built-in defaults when no asset is registered.</summary>
    protected override ScriptablePaths GetScriptablePaths() =>
        Engine.Assets.Resources.Current?.Load<ScriptablePaths>(ScriptablePaths.ResourcePath) ?? new ScriptablePaths();

    /// <summary>After a completed fetch the server groups of the fetched values are kept, the content paths follow
    /// them and the categories are reloaded.</summary>
    public void OnRemoteConfigFetched(bool isFetched)
    {
        if (!isFetched)
        {
            return;
        }

        _validClassicServerGroups = RemoteInfo.GetClass<Dictionary<SystemLanguageDravolt, string>>(RemoteKey.classic_server_groups);
        _validEventServerGroups = RemoteInfo.GetClass<Dictionary<SystemLanguageDravolt, string>>(RemoteKey.event_server_groups);
        if (SavesPath.Length == 0)
        {
            return;
        }

        InitializePaths();
        _categoriesManager?.LoadLocalData(null);
    }

    /// <summary>On a language change: the content paths of the new groups, the question counts, the time labels.</summary>
    public void OnChangeLanguage()
    {
        InitializePaths();
        LoadQuestionsCountForCategories();
        UpdateTimeTemplates();
    }

    private static string MinTemplate => _minTemplate ?? LockitKey.timer_m.Translate();

    private static string SecTemplate => _secTemplate ?? LockitKey.timer_s.Translate();

    private static string HoursTemplate => _hoursTemplate ?? LockitKey.timer_h.Translate();

    private static string DayTemplate => _dayTemplate ?? LockitKey.timer_d.Translate();

    /// <summary>
    /// A booster's price in crystals from the remote pairs of type and price ("20,10,21,20"); 5 for a type
    /// without a pair.
    /// </summary>
    public static int GetBoosterCost(CurrencyType type)
    {
        var parts = RemoteInfo.GetString(RemoteKey.boosters_cost_new).Split(',');
        for (var i = 0; i + 1 < parts.Length; i += 2)
        {
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var key) && key == (int)type
                && int.TryParse(parts[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var price))
            {
                return price;
            }
        }

        return DefaultBoosterCost;
    }

    /// <summary>Minutes and seconds, each two digits after the translated unit ("{0:D2}m {1:D2}s" in English); a
    /// brace in a unit is escaped, so the format gives the text of <see cref="FormatMinutes"/>.</summary>
    public static string GetMinutesFormat() => "{0:D2}" + Escape(MinTemplate) + " {1:D2}" + Escape(SecTemplate);

    /// <summary>Hours and minutes, each two digits after the translated unit ("{0:D2}h {1:D2}m" in English); a brace
    /// in a unit is escaped, so the format gives the text of <see cref="FormatHours"/>.</summary>
    public static string GetHoursFormat() => "{0:D2}" + Escape(HoursTemplate) + " {1:D2}" + Escape(MinTemplate);

    /// <summary>Days (at least one digit) and hours (two digits), each with its translated unit; a brace in a unit is
    /// escaped, so the format gives the text of <see cref="FormatDays"/>.</summary>
    public static string GetDaysFormat() => "{0:D1}" + Escape(DayTemplate) + " {1:D2}" + Escape(HoursTemplate);

    /// <summary>Minutes and seconds, each two digits before its translated unit ("30m 09s" in English). The units
    /// are texts: whatever they hold shows as it stands.</summary>
    public static string FormatMinutes(int minutes, int seconds) => Digits(minutes, "D2") + MinTemplate + " " + Digits(seconds, "D2") + SecTemplate;

    /// <summary>Hours and minutes, each two digits before its translated unit ("26h 06m" in English).</summary>
    public static string FormatHours(int hours, int minutes) => Digits(hours, "D2") + HoursTemplate + " " + Digits(minutes, "D2") + MinTemplate;

    /// <summary>Days (at least one digit) and hours (two digits), each before its translated unit.</summary>
    public static string FormatDays(int days, int hours) => Digits(days, "D1") + DayTemplate + " " + Digits(hours, "D2") + HoursTemplate;

    /// <summary>Translates and caches the unit labels; until the first call each format translates afresh.</summary>
    public static void UpdateTimeTemplates()
    {
        _minTemplate = LockitKey.timer_m.Translate();
        _secTemplate = LockitKey.timer_s.Translate();
        _hoursTemplate = LockitKey.timer_h.Translate();
        _dayTemplate = LockitKey.timer_d.Translate();
    }

    private static SystemLanguageDravolt? Supported(SystemLanguageDravolt language)
    {
        if (language is SystemLanguageDravolt.ChineseSimplified or SystemLanguageDravolt.ChineseTraditional)
        {
            language = SystemLanguageDravolt.Chinese;
        }

        return SupportLanguages.Contains(language) ? language : null;
    }

    // A group names folders and requests: one that is not a content key counts as missing.
    private static string GroupOf(Dictionary<SystemLanguageDravolt, string> groups)
    {
        if (groups.TryGetValue(CurrentLanguage, out var group) && ContentKeys.IsValidKey(group))
        {
            return group;
        }

        return groups.TryGetValue(SystemLanguageDravolt.English, out group) && ContentKeys.IsValidKey(group) ? group : "";
    }

    private string RequireSavesPath() => SavesPath.Length > 0
        ? SavesPath
        : throw new InvalidOperationException("AppData.Initialize has not run: call it before using the files in the saves folder.");

    private static void SetAndSave(Action set)
    {
        set();
        Prefs.Save();
    }

    private static string Digits(int value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    private static string Escape(string unit) =>
        unit.Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);

    internal static void ResetForTests()
    {
        Instance = null;
        SkipReward = false;
        SkipInter = false;
        _validClassicServerGroups = null;
        _validEventServerGroups = null;
        _minTemplate = null;
        _secTemplate = null;
        _hoursTemplate = null;
        _dayTemplate = null;
        ResetPathsForTests();
        ResetPlayerForTests();
    }
}
