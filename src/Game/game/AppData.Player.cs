using Dravolt.Analytics;
using Dravolt.Localizations;
using Engine.Storage;

namespace Client.Core;

/// <summary>The player's avatar, the end-of-question window choice, month names, and values nothing reads.</summary>
public partial class AppData
{
    public const float KoefSwipe = 10f;
    public const int MaxGemsForSend = 9;
    public const string TIMER_TEMPLATE_MINUTES = "{0:D2}m {1:D2}s";
    public const string TIMER_TEMPLATE_HOURS = "{0:D2}h {1:D2}m";
    public const string TIMER_TEMPLATE_DAYS = "{0:D1}d {1:D2}h";
    public const string EndLevelKey = "fbsdk_packs_winscreen_{0}";
    public const string CountCoinsKey = "fbsdk_coins_0_or_1_main";
    public const string GemsCategoryKey = "fbsdk_gems_less10_category";
    public const string LivesCategoryKey = "fbsdk_lives_0_category";
    public const string GemsEndLevelKey = "fbsdk_gems_less10_end_question";
    public const string LivesEndLevelKey = "fbsdk_lives_0_end_question";
    public const string AdsEndLevelKey = "fbsdk_ads_inter_winscreen";

    /// <summary>A fact shorter than this goes to the end-of-question window without the fact.</summary>
    private const int MinFactLength = 11;

    /// <summary>The player levels reported to the social network; nothing reads them.</summary>
    public static readonly IReadOnlyList<int> LevelsForSend = [1, 5, 50, 150];

    /// <summary>The coin counts reported to the social network; nothing reads them.</summary>
    public static readonly IReadOnlyList<int> CoinsForSend = [0, 1];

    /// <summary>The languages whose end-of-question window never shows the fact.</summary>
    private static readonly IReadOnlyList<SystemLanguageDravolt> _doNotShowFactWndLanguagesList =
    [
        SystemLanguageDravolt.Chinese,
        SystemLanguageDravolt.Turkish,
        SystemLanguageDravolt.Hindi,
        SystemLanguageDravolt.Malay,
    ];

    private static readonly string[] MonthNames =
        ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"];

    /// <summary>Nothing reads it.</summary>
    public static bool TurnOffInterstitial { get; set; }

    /// <summary>Nothing reads it.</summary>
    public static DateTime LastTimeOfSendTriggerEventInMenu { get; set; } = DateTime.MinValue;

    private static int PlayerAvatarType
    {
        get => Prefs.GetInt(GameConstants.PrefsKeys.PlayerAvatarType);
        set => SetAndSave(() => Prefs.SetInt(GameConstants.PrefsKeys.PlayerAvatarType, value));
    }

    private static int PlayerAvatarFace
    {
        get => Prefs.GetInt(GameConstants.PrefsKeys.PlayerAvatarFace);
        set => SetAndSave(() => Prefs.SetInt(GameConstants.PrefsKeys.PlayerAvatarFace, value));
    }

    /// <summary>[avatar type, avatar face].</summary>
    public static int[] GetPlayerAvatarInfo() => [PlayerAvatarType, PlayerAvatarFace];

    /// <summary>Reports the change ("type_face", old first) and stores the new avatar.</summary>
    public static void SetPlayerAvatarInfo(int avatarType, int avatarFace)
    {
        AnalyticsManager.AvatarEdit(
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{PlayerAvatarType}_{PlayerAvatarFace}"),
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{avatarType}_{avatarFace}"));
        PlayerAvatarType = avatarType;
        PlayerAvatarFace = avatarFace;
    }

    /// <summary>Whether the end-of-question window without the fact is shown: always in the languages that never
    /// show it; otherwise for a missing or short fact (under 11 characters), or while remote "fact_new" is on.</summary>
    public static bool IsSpecialEndQuestionWindow(string? fact) =>
        _doNotShowFactWndLanguagesList.Contains(CurrentLanguage)
        || string.IsNullOrEmpty(fact) || fact.Length < MinFactLength || RemoteInfo.GetInt(RemoteKey.fact_new) != 0;

    /// <summary>The English month name of the date's month.</summary>
    public static string GetMonthName(DateTime date) => date.Month is >= 1 and <= 12 ? MonthNames[date.Month - 1] : "";

    /// <summary>A developers' hook: the classic groups become English to "test_qa" alone; no caller in the game.</summary>
    public static void DevSetServerGroups() =>
        _validClassicServerGroups = new Dictionary<SystemLanguageDravolt, string> { [SystemLanguageDravolt.English] = "test_qa" };

    private static void ResetPlayerForTests()
    {
        TurnOffInterstitial = false;
        LastTimeOfSendTriggerEventInMenu = DateTime.MinValue;
    }
}
