using Platform.Analytics;

namespace Platform.Attribution;

/// <summary>
/// The attribution service on the desktop: events, ad revenue, the push token and a forget request go as lines of
/// the sink "attribution" to the analytics log once started. It collects no device id and knows no install
/// attribution: both questions are answered with nothing, from a worker thread.
/// </summary>
public sealed class DesktopAttributionService(DesktopAnalyticsLog log) : IAttributionService
{
    private const string Sink = "attribution";

    private readonly DesktopAnalyticsLog _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>The configuration of <see cref="Start"/>, or null before it.</summary>
    public AttributionConfig? Config { get; private set; }

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        _log.Write(Sink, "start", writer => writer.WriteBoolean("production", config.IsProduction));
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        if (Config is null)
        {
            return;
        }

        _log.Write(Sink, "event", writer =>
        {
            writer.WriteString("token", attributionEvent.Token);
            DesktopAnalyticsLog.WriteParameters(writer, "callback", attributionEvent.CallbackParameters.Select(Box));
            DesktopAnalyticsLog.WriteParameters(writer, "partner", attributionEvent.PartnerParameters.Select(Box));
            if (attributionEvent.Revenue is { } revenue && double.IsFinite(revenue))
            {
                writer.WriteNumber("revenue", revenue);
                writer.WriteString("currency", attributionEvent.Currency);
            }
        });
    }

    public void TrackAdRevenue(AttributionAdRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        if (Config is null)
        {
            return;
        }

        _log.Write(Sink, "ad_revenue", writer =>
        {
            writer.WriteString("source", revenue.Source);
            DesktopAnalyticsLog.WriteParameters(writer, "parameters", new KeyValuePair<string, object?>[]
            {
                new("revenue", revenue.Revenue),
                new("currency", revenue.Currency),
                new("network", revenue.Network),
                new("ad_unit", revenue.AdUnit),
                new("placement", revenue.Placement),
            });
        });
    }

    public void RequestDeviceId(Action<string?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _ = Task.Run(() => answer(null));
    }

    public void RequestAttribution(Action<AttributionRecord?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _ = Task.Run(() => answer(null));
    }

    public void SetPushToken(string token) => _log.Write(Sink, "push_token", static _ => { });

    public void ForgetDevice() => _log.Write(Sink, "forget", static _ => { });

    private static KeyValuePair<string, object?> Box(KeyValuePair<string, string> pair) => new(pair.Key, pair.Value);
}
