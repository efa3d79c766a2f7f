using Engine.Logging;

namespace Dravolt.Analytics;

/// <summary>
/// The engine's own analytics: custom events go to the debug log, everything else is dropped as the empty sink
/// drops it. Not created by the start-up mask.
/// </summary>
public sealed class EngineAnalyticsPlatform : EmptyAnalyticsPlatform
{
    public override void LogEvent(string eventKey, Dictionary<string, object?>? parameters) =>
        Log.Debug($"[EngineAnalytics] {eventKey} {AnalyticsManager.DictionaryToJsonString(parameters)}");
}
