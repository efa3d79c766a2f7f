namespace Dravolt.Analytics;

/// <summary>The analytics sinks; a sink mask is any combination.</summary>
[Flags]
public enum AnalyticPlatforms
{
    None = 0,
    Firebase = 1,
    Adjust = 2,
    Facebook = 4,
    Engine = 8,
    Huawei = 128,
}
