namespace Dravolt.Analytics;

/// <summary>An empty sink: ready when started, it sends nothing.</summary>
public sealed class HuaweiAnalyticsPlatform : EmptyAnalyticsPlatform
{
}
