using System.Globalization;
using System.Text;
using Engine;

namespace Dravolt.Notifications;

/// <summary>One local notification: what it shows, when it fires, how it repeats and the link a tap opens.</summary>
public sealed class Notification
{
    public enum EnumTimeType
    {
        Seconds = 0,
        Minutes = 1,
        Hours = 2,
        Days = 3,
        Weeks = 4,
        Months = 5,
    }

    public enum EnumInterruptionLevel
    {
        Passive = 0,
        Active = 1,
        TimeSensitive = 2,
        Critical = 3,
    }

    private const string TimeFormat = "yyyy:MM:dd HH:mm";

    /// <summary>The id at the bridge; the caller cancels it before scheduling it again.</summary>
    public int Id { get; set; }

    /// <summary>The query pairs of <see cref="Uri"/>, in order; null for none.</summary>
    public Dictionary<string, string>? Data { get; set; }

    /// <summary>The host part of <see cref="Uri"/>, which the deep-link handler sees as the path.</summary>
    public string Host { get; set; } = "notification";

    public string Title { get; set; } = "Insert title";

    public string Message { get; set; } = "Insert message";

    /// <summary>The unit of <see cref="RepeatInterval"/>; null for no repetition.</summary>
    public EnumTimeType? RepeatIntervalType { get; set; }

    public int RepeatInterval { get; set; }

    /// <summary>When repetition ends; null for never.</summary>
    public DateTime? EndRepeatTime { get; set; }

    public EnumInterruptionLevel InterruptionLevel { get; set; } = EnumInterruptionLevel.Passive;

    /// <summary>When it fires, in local time.</summary>
    public DateTime TargetTime { get; set; } = DateTime.MinValue;

    /// <summary>
    /// The link a tap opens: scheme, "://", host, then "?" and the pairs of <see cref="Data"/> as key=value joined
    /// by "&amp;". Host, keys and values are percent-encoded, so no text of theirs can add a pair or end the link.
    /// </summary>
    public string Uri
    {
        get
        {
            var uri = new StringBuilder(NotificationsManager.Scheme).Append("://").Append(Escape(Host));
            if (Data is null)
            {
                return uri.ToString();
            }

            uri.Append('?');
            var first = true;
            foreach (var (key, value) in Data)
            {
                if (!first)
                {
                    uri.Append('&');
                }

                first = false;
                uri.Append(Escape(key)).Append('=').Append(Escape(value));
            }

            return uri.ToString();
        }
    }

    /// <summary>Whole seconds from now (local clock) to <see cref="TargetTime"/>, cut toward zero; negative when past.</summary>
    public long GetDelay() => Seconds(TargetTime - Now);

    /// <summary>Seconds between repetitions: 0 without a repeat type and for <see cref="EnumTimeType.Months"/>.</summary>
    public long GetRepeatTimeSpan() => RepeatIntervalType switch
    {
        EnumTimeType.Seconds => RepeatInterval,
        EnumTimeType.Minutes => RepeatInterval * 60L,
        EnumTimeType.Hours => RepeatInterval * 3_600L,
        EnumTimeType.Days => RepeatInterval * 86_400L,
        EnumTimeType.Weeks => RepeatInterval * 604_800L,
        _ => 0,
    };

    /// <summary>Whole seconds from now to <see cref="EndRepeatTime"/>, cut toward zero; -1 without one.</summary>
    public long GetEndRepeat() => EndRepeatTime is { } end ? Seconds(end - Now) : -1;

    /// <summary>A copy with a map of its own.</summary>
    public Notification Clone() => new()
    {
        Id = Id,
        Data = Data is null ? null : new Dictionary<string, string>(Data),
        Host = Host,
        Title = Title,
        Message = Message,
        RepeatIntervalType = RepeatIntervalType,
        RepeatInterval = RepeatInterval,
        EndRepeatTime = EndRepeatTime,
        InterruptionLevel = InterruptionLevel,
        TargetTime = TargetTime,
    };

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"[Notification] Fire time : {TargetTime.ToString(TimeFormat, CultureInfo.InvariantCulture)}; Title : {Title}; Message : {Message}\n");
        if (RepeatIntervalType is { } type)
        {
            var end = EndRepeatTime is { } e ? e.ToString(TimeFormat, CultureInfo.InvariantCulture) : "none";
            text.Append(CultureInfo.InvariantCulture, $"Repetition : {RepeatInterval} {type}; End repeat: {end}\n");
        }

        return text.Append("Uri : ").Append(Uri).ToString();
    }

    private static DateTime Now => Time.Now;

    private static long Seconds(TimeSpan span) => (long)span.TotalSeconds;

    private static string Escape(string? text) => System.Uri.EscapeDataString(text ?? "");
}
