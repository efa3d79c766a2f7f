using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.FirebaseManagers;
using Dravolt.Store;
using Game.Tests.Foundation;
using Platform;
using Platform.Attribution;
using Platform.Social;

namespace Game.Tests.Marketing.Analytics;

/// <summary>A fresh host with scripted attribution and social services and the backend suite of the test platform.</summary>
internal sealed class AnalyticsHost : IDisposable
{
    public AnalyticsHost()
    {
        Foundation = new FoundationHost();
        PlatformServices.Set<IAttributionService>(Attribution);
        PlatformServices.Set<ISocialAppEvents>(Social);
    }

    public FoundationHost Foundation { get; }

    public ScriptedAttributionService Attribution { get; } = new();

    public ScriptedSocialAppEvents Social { get; } = new();

    public ScriptedBackendSuite Backend => (ScriptedBackendSuite)BackendSuite.Current;

    /// <summary>Makes the backend suite fully ready.</summary>
    public void BackendReady()
    {
        FirebaseManager.Initialize();
        Foundation.Host.RunFrame();
    }

    /// <summary>A hub of recording sinks under the given bits, with the game's default parameters; not started.</summary>
    public RecordingSink[] HubOf(params AnalyticPlatforms[] bits) => RecordingHub(bits);

    /// <inheritdoc cref="HubOf"/>
    public static RecordingSink[] RecordingHub(params AnalyticPlatforms[] bits)
    {
        AnalyticsManager.PreInitialize(AnalyticPlatforms.None, AnalyticPlatforms.Firebase);
        var journal = new List<string>();
        var sinks = bits.Select(bit => new RecordingSink(bit) { Journal = journal }).ToArray();
        foreach (var sink in sinks)
        {
            AnalyticsManager.AddPlatform(sink.Bit, sink);
        }

        return sinks;
    }

    public void Dispose() => Foundation.Dispose();
}

/// <summary>A sink that records what it is handed (a copy of each map) and answers as the test tells it.</summary>
internal sealed class RecordingSink(AnalyticPlatforms bit) : IAnalyticsPlatform
{
    public AnalyticPlatforms Bit { get; } = bit;

    /// <summary>Answers at once inside <see cref="Initialize"/>; otherwise the test calls <see cref="Answer"/>.</summary>
    public bool AnswerAtOnce { get; set; } = true;

    public Exception? FailStart { get; set; }

    public Exception? FailEvents { get; set; }

    /// <summary>Removes this parameter from the map it is handed.</summary>
    public string? Strips { get; set; }

    public Action? Pending { get; private set; }

    /// <summary>Shared by the sinks of one hub: the bit of each sink as it receives an event.</summary>
    public List<string> Journal { get; init; } = [];

    public bool IsInitialized { get; private set; }

    public List<(string Name, List<KeyValuePair<string, object?>> Parameters)> Events { get; } = [];

    public List<string> Calls { get; } = [];

    public void Initialize(Action? onInitCallback)
    {
        Calls.Add("initialize");
        if (FailStart is { } failure)
        {
            throw failure;
        }

        Pending = onInitCallback;
        if (AnswerAtOnce)
        {
            Answer();
        }
    }

    public void Answer()
    {
        IsInitialized = true;
        Pending?.Invoke();
    }

    public void LogEvent(string eventKey, Dictionary<string, object?>? parameters)
    {
        Events.Add((eventKey, [.. parameters ?? []]));
        Journal.Add(Bit.ToString());
        if (Strips is { } name)
        {
            parameters?.Remove(name);
        }

        if (FailEvents is { } failure)
        {
            throw failure;
        }
    }

    public void SendPurchaseEvent(DravoltProduct product, Dictionary<string, object?>? additionalParams) => Calls.Add($"purchase {product}");

    public void SendAdRewardedImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams) =>
        Calls.Add($"rewarded {placement} {adInfo.Revenue} {Extra(additionalParams)}");

    public void SendAdInterstitialImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams) =>
        Calls.Add($"interstitial {placement} {adInfo.Revenue} {Extra(additionalParams)}");

    public void SendAdBannerImpression(IAdInfo adInfo, Dictionary<string, object?>? additionalParams) =>
        Calls.Add($"banner {adInfo.Revenue} {Extra(additionalParams)}");

    public void SetUserProperty(string name, string property) => Calls.Add($"property {name}={property}");

    public void SetUserId(string id) => Calls.Add($"user {id}");

    public void FogetMe() => Calls.Add("forget");

    /// <summary>The names of the events received, in order.</summary>
    public List<string> Names => Events.Select(e => e.Name).ToList();

    private static string Extra(Dictionary<string, object?>? extra) =>
        extra is null ? "-" : string.Join(";", extra.Select(p => $"{p.Key}={p.Value}"));
}

/// <summary>An attribution service that records its calls and answers when the test says.</summary>
internal sealed class ScriptedAttributionService : IAttributionService
{
    public List<string> Calls { get; } = [];

    public List<AttributionEvent> Events { get; } = [];

    public List<AttributionAdRevenue> AdRevenue { get; } = [];

    public AttributionConfig? Config { get; private set; }

    public List<Action<string?>> DeviceIdRequests { get; } = [];

    public List<Action<AttributionRecord?>> AttributionRequests { get; } = [];

    public void Start(AttributionConfig config)
    {
        Config = config;
        Calls.Add("start");
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        Events.Add(attributionEvent);
        Calls.Add($"event {attributionEvent.Token}");
    }

    public void TrackAdRevenue(AttributionAdRevenue revenue)
    {
        AdRevenue.Add(revenue);
        Calls.Add($"ad revenue {revenue.Source}");
    }

    public void RequestDeviceId(Action<string?> answer)
    {
        DeviceIdRequests.Add(answer);
        Calls.Add("device id?");
    }

    public void RequestAttribution(Action<AttributionRecord?> answer)
    {
        AttributionRequests.Add(answer);
        Calls.Add("attribution?");
    }

    public void SetPushToken(string token) => Calls.Add($"push {token}");

    public void ForgetDevice() => Calls.Add("forget");
}

/// <summary>A social app-events service that starts when the test says and records its events.</summary>
internal sealed class ScriptedSocialAppEvents : ISocialAppEvents
{
    private Action? _onInit;

    public bool IsInitialized { get; private set; }

    public string AppId => "social-app";

    public List<string> Calls { get; } = [];

    public List<(string Name, Dictionary<string, object?> Parameters)> Events { get; } = [];

    public void Initialize(Action onInitComplete)
    {
        Calls.Add("initialize");
        _onInit = onInitComplete;
    }

    public void CompleteInitialization()
    {
        IsInitialized = true;
        _onInit?.Invoke();
    }

    public void ActivateApp() => Calls.Add("activate");

    public void SetAutoLogAppEventsEnabled(bool enabled) => Calls.Add($"auto {enabled}");

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?> parameters) =>
        Events.Add((name, new Dictionary<string, object?>(parameters)));
}
