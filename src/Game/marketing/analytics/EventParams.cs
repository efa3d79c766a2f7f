namespace Dravolt.Analytics;

/// <summary>One event waiting for the hub to be ready. Equal when all four fields are, the map by identity.</summary>
public sealed record EventParams(
    string EventName,
    Dictionary<string, object?> Parameters,
    AnalyticPlatforms AnalyticsEnum,
    bool IsIgnoreDefaultParams)
{
    public bool Equals(EventParams? other) =>
        other is not null
        && string.Equals(EventName, other.EventName, StringComparison.Ordinal)
        && ReferenceEquals(Parameters, other.Parameters)
        && AnalyticsEnum == other.AnalyticsEnum
        && IsIgnoreDefaultParams == other.IsIgnoreDefaultParams;

    public override int GetHashCode() =>
        HashCode.Combine(StringComparer.Ordinal.GetHashCode(EventName), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Parameters), AnalyticsEnum, IsIgnoreDefaultParams);
}

/// <summary>One user property waiting for the hub to be ready.</summary>
public sealed record UserPropertyParams(string Name, string Property);
