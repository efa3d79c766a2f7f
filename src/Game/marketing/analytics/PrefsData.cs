using Engine.Storage;

namespace Dravolt.Analytics;

/// <summary>The analytics hub's settings-store values: the user id and the install attribution.</summary>
public static class PrefsData
{
    public static string AnalyticsUserId
    {
        get => Prefs.GetString(PrefsKeys.UserId, "");
        set
        {
            Prefs.SetString(PrefsKeys.UserId, value ?? "");
            Prefs.Save();
        }
    }

    /// <summary>The install attribution as JSON text; empty when none is stored.</summary>
    public static string AttributionData
    {
        get => Prefs.GetString(PrefsKeys.AttributionData, "");
        set
        {
            Prefs.SetString(PrefsKeys.AttributionData, value ?? "");
            Prefs.Save();
        }
    }

    public static class PrefsKeys
    {
        public const string UserId = "dv.an.uid";
        public const string AttributionData = "dv.an.at";
    }
}
