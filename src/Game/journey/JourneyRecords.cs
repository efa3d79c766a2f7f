using System.Globalization;
using System.Text.Json.Serialization;

namespace Dravolt.Journey;

/// <summary>One journey as a list announces it.</summary>
public class JourneyMetaInfo
{
    [JsonPropertyName("lastupdate")]
    public long LastUpdate { get; set; }

    /// <summary>The journey's identity in lists, progress, picture names and server paths.</summary>
    [JsonPropertyName("key")]
    public string? Key { get; set; }

    /// <summary>The length of an indexed journey in hours.</summary>
    [JsonPropertyName("duration_in_hours")]
    public int Duration { get; set; } = -1;

    [JsonPropertyName("start_date")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonInclude]
    internal string? _startDate { get; set; }

    [JsonPropertyName("end_date")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonInclude]
    internal string? _endDate { get; set; }

    /// <summary>The first day, read in the device's culture; the largest date when missing or unreadable.</summary>
    [JsonIgnore]
    public DateTime StartDate => ParseDate(_startDate);

    /// <summary>The last day, read in the device's culture; the largest date when missing or unreadable.</summary>
    [JsonIgnore]
    public DateTime EndDate => ParseDate(_endDate);

    /// <summary>Stores the date (its day only) as the device culture's short date.</summary>
    public void SetStartDate(DateTime date) => _startDate = date.Date.ToString("d", CultureInfo.CurrentCulture);

    /// <inheritdoc cref="SetStartDate"/>
    public void SetEndDate(DateTime date) => _endDate = date.Date.ToString("d", CultureInfo.CurrentCulture);

    private static DateTime ParseDate(string? text) =>
        text is not null && DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var date) ? date : DateTime.MaxValue;
}

/// <summary>A journey's content: titles, pictures, road colours and achievements.</summary>
public class JourneyEventInfo : JourneyMetaInfo
{
    private List<JourneyAchievementInfo>? _achievements;

    /// <summary>The title by language code.</summary>
    [JsonPropertyName("title")]
    public Dictionary<string, string>? Localization { get; set; }

    [JsonPropertyName("bg")]
    public JourneyImagesInfo? Background { get; set; }

    [JsonPropertyName("banner")]
    public JourneyImagesInfo? Banner { get; set; }

    /// <summary>Carried and stored; nothing reads it.</summary>
    [JsonPropertyName("levels")]
    public string? Levels { get; set; }

    /// <summary>Road colours by name.</summary>
    [JsonPropertyName("colors")]
    public Dictionary<string, string>? Colors { get; set; }

    /// <summary>An indexed journey that repeats; a null in a record reads as false.</summary>
    [JsonPropertyName("isLooped")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonInclude]
    internal bool? IsLoopedValue { get; set; }

    [JsonIgnore]
    public bool IsLooped
    {
        get => IsLoopedValue ?? false;
        set => IsLoopedValue = value;
    }

    [JsonPropertyName("achievements")]
    public Dictionary<string, JourneyAchievementInfo>? AchievementInfos { get; set; }

    /// <summary>The achievements by opening level (equal levels keep the map's order), each numbered from 1 by its
    /// place; built on first use and kept.</summary>
    [JsonIgnore]
    public IReadOnlyList<JourneyAchievementInfo> Achievements => _achievements ??= BuildAchievements();

    private List<JourneyAchievementInfo> BuildAchievements()
    {
        var list = (AchievementInfos?.Values ?? Enumerable.Empty<JourneyAchievementInfo>()).OrderBy(a => a.OpenLevel).ToList();
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Number = i + 1;
        }

        return list;
    }
}

/// <summary>One achievement of a journey, received at a completed-level count.</summary>
public class JourneyAchievementInfo
{
    /// <summary>Names its pictures and server paths.</summary>
    [JsonPropertyName("key")]
    public string? Key { get; set; }

    /// <summary>The version stamp of the trophy icon.</summary>
    [JsonPropertyName("icon")]
    public string? IconLastUpdate { get; set; }

    [JsonPropertyName("sticker")]
    public string? StickerLastUpdate { get; set; }

    /// <summary>The completed-level count at which it is received.</summary>
    [JsonPropertyName("open_level")]
    public int OpenLevel { get; set; }

    [JsonPropertyName("last_update")]
    public int LastUpdate { get; set; }

    /// <summary>The 1-based place in <see cref="JourneyEventInfo.Achievements"/>.</summary>
    [JsonIgnore]
    public int Number { get; set; }
}

/// <summary>The version stamps of the phone and tablet variants of one picture.</summary>
public class JourneyImagesInfo
{
    [JsonPropertyName("mobile")]
    public string? MobileLastUpdate { get; set; }

    [JsonPropertyName("tablet")]
    public string? TabletLastUpdate { get; set; }
}

/// <summary>One journey and the player's progress on it.</summary>
public class JourneyEventProgress
{
    /// <summary>The journey's record as last received.</summary>
    [JsonPropertyName("info")]
    public JourneyEventInfo? Info { get; set; }

    /// <summary>Levels completed on this journey.</summary>
    [JsonPropertyName("completed_count")]
    public int CompletedCount { get; set; }

    [JsonPropertyName("last_saw_level")]
    public int LastLevelUserSaw { get; set; }

    [JsonPropertyName("started")]
    public bool Started { get; set; }

    [JsonPropertyName("finished")]
    public bool Finished { get; set; }

    [JsonPropertyName("ready")]
    public bool IsReady { get; set; }

    [JsonPropertyName("show_popup")]
    public bool ShowedEndLevelPopup { get; set; }

    [JsonPropertyName("send_event")]
    public bool SendedFailedEvent { get; set; }

    /// <summary>Carried and stored; nothing reads it.</summary>
    [JsonPropertyName("custom_data")]
    public Dictionary<string, string>? CustomData { get; set; }

    /// <summary>The journey's key.</summary>
    [JsonIgnore]
    public string? Key => Info?.Key;

    /// <summary>The title in the language of the code; the empty text when there is none.</summary>
    public string GetTitleByLocalization(string local) =>
        Info?.Localization is { } titles && titles.TryGetValue(local, out var title) ? title : "";
}
