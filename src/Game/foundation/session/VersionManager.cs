using Engine;
using Engine.Storage;

namespace Dravolt.Tools;

/// <summary>
/// Remembers the app version the player installed with, the one running now and when the app was first opened.
/// Each value is read from the settings store once and cached.
/// </summary>
public static class VersionManager
{
    public const string VERSION_INSTALL_PREFS_KEY = "app_version_install";
    public const string VERSION_LAST_PREFS_KEY = "app_version_current";
    public const string VERSION_THRESHOLD_STEPS_PREFS_KEY = "app_version_threshold_steps";
    public const string FIRST_OPEN_TIME_PREFS_KEY = "first_open_time";

    private static int? _cachedCurrentVersion;
    private static int? _cachedInstallVersion;
    private static int? _cachedThresholdStepsVersion;
    private static DateTime? _cachedInstallDateTime;

    static VersionManager() => HostState.Register(typeof(VersionManager), ResetForTests);

    /// <summary>The version the player installed with; 1 when never stored.</summary>
    public static int VersionInstall
    {
        get => _cachedInstallVersion ??= Prefs.GetInt(VERSION_INSTALL_PREFS_KEY, 1);
        set
        {
            _cachedInstallVersion = value;
            Prefs.SetInt(VERSION_INSTALL_PREFS_KEY, value);
        }
    }

    /// <summary>The version running now; 1 when never stored.</summary>
    public static int VersionCurrent
    {
        get => _cachedCurrentVersion ??= Prefs.GetInt(VERSION_LAST_PREFS_KEY, 1);
        set
        {
            _cachedCurrentVersion = value;
            Prefs.SetInt(VERSION_LAST_PREFS_KEY, value);
        }
    }

    /// <summary>The version at which a threshold step was last taken; 1 when never stored.</summary>
    public static int VersionThresholdSteps
    {
        get => _cachedThresholdStepsVersion ??= Prefs.GetInt(VERSION_THRESHOLD_STEPS_PREFS_KEY, 1);
        set
        {
            _cachedThresholdStepsVersion = value;
            Prefs.SetInt(VERSION_THRESHOLD_STEPS_PREFS_KEY, value);
        }
    }

    /// <summary>When the app was first opened (local time); the first read of a missing key stores now.</summary>
    public static DateTime InstallDateTime
    {
        get => _cachedInstallDateTime ??= PrefsExtensions.GetDate(FIRST_OPEN_TIME_PREFS_KEY, Now);
        set
        {
            _cachedInstallDateTime = value;
            PrefsExtensions.SetDate(FIRST_OPEN_TIME_PREFS_KEY, value);
        }
    }

    /// <summary>The player has run no other version than the one installed.</summary>
    public static bool IsNewUser => VersionCurrent == VersionInstall;

    private static DateTime Now => GameHost.Current is null ? DateTime.Now : Time.Now;

    /// <summary>
    /// Records the running version. A first record of the install version takes <paramref name="newVersion"/>, or
    /// the one before it for a player who played before version tracking began; a first open time is now.
    /// </summary>
    public static void Initialize(int newVersion, bool isOldUser = false)
    {
        if (!Prefs.HasKey(VERSION_INSTALL_PREFS_KEY))
        {
            VersionInstall = isOldUser ? newVersion - 1 : newVersion;
        }

        if (!Prefs.HasKey(FIRST_OPEN_TIME_PREFS_KEY))
        {
            InstallDateTime = Now;
        }

        VersionCurrent = newVersion;
    }

    public static void SetThresholdStepsVersion(int version) => VersionThresholdSteps = version;

    internal static void ResetForTests()
    {
        _cachedCurrentVersion = null;
        _cachedInstallVersion = null;
        _cachedThresholdStepsVersion = null;
        _cachedInstallDateTime = null;
    }
}
