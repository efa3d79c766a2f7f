/*
 * Turns game events, purchases and ad impressions into calls on the attribution service.
 * Initialize builds the service's settings, then either calls Start or waits for a consent change
 * to do so. LogEvent, the ad methods and GetAttributionData all end in Send, which queues the call
 * before the start and runs it directly afterwards; SendPurchaseEvent gets there through LogEvent.
 * Start sets the flag and takes the queue in one locked step, starts the service, hooks up the
 * push token and replays what was held. The token table is static, so SetTokens has to run before
 * the first event that should count.
 */
using System.Globalization;
using Dravolt.Ads;
using Dravolt.FirebaseManagers;
using Dravolt.Legal;
using Dravolt.Store;
using Dravolt.Tools;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Platform;
using Platform.Attribution;
using Platform.Social;

namespace Dravolt.Analytics;

/// <summary>The store's last purchase as the attribution sink reports it.</summary>
public sealed record PurchaseContext(string Placement, BuyProductSink? Sink, IReadOnlyList<BuyProductSource> Sources);

/// <summary>
/// The attribution sink. It answers ready as soon as its settings are read, but starts the attribution service, asks
/// for its device id and sends anything only once the consent facade no longer holds advertising back
/// (<see cref="DravoltLegal.IsConsentResolved"/>); until then its own traffic waits (the newest
/// <see cref="MaxHeld"/> calls). An event is sent only when its name has a token.
/// </summary>
public sealed class AdjustAnalyticsPlatform : IAnalyticsPlatform
{
    /// <summary>Calls held for consent beyond this drop the oldest.</summary>
    public const int MaxHeld = 256;

    private const string Source = "[AdjustAnalytics]";

    /// <summary>
    /// Events whose value and currency travel as partner parameters instead of callback parameters.
    /// </summary>
    private static readonly HashSet<string> ThresholdEvents = new(StringComparer.Ordinal) { "ads_revenue_threshold", "revenue_threshold", "revenue_threshold_step" };

    /// <summary>
    /// Swapped as a whole and copied from the caller's dictionary, so later edits to that
    /// dictionary change nothing here. While it is empty, LogEvent drops every event.
    /// </summary>
    private static Dictionary<string, string> _tokens = new(StringComparer.Ordinal);

    /// <summary>
    /// Guards _started and _held together, so that no call is queued after Start has emptied the
    /// queue.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// Oldest first. Each entry receives the service as an argument when replayed, so a call can be
    /// queued even before Initialize has set _service.
    /// </summary>
    private readonly Queue<Action<IAttributionService>> _held = new();
    private IAttributionService? _service;
    private AttributionConfig? _config;
    private bool _started;
    /// <summary>
    /// Written by the service's answer callback and read without the lock; volatile lets a reader
    /// on another thread see the new reference.
    /// </summary>
    private volatile string? _defaultAdjustV5UserId;

    static AdjustAnalyticsPlatform() => HostState.Register(typeof(AdjustAnalyticsPlatform), ResetForTests);

    /// <summary>The last purchase's context; the installed store's when this is not set (tests set it).</summary>
    public static Func<PurchaseContext?>? LastPurchaseContext { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Whether the attribution service has been started (consent allowed it).</summary>
    public bool IsStarted
    {
        get
        {
            lock (_gate)
            {
                return _started;
            }
        }
    }

    /// <summary>Replaces the token table: event name to token.</summary>
    public static void SetTokens(Dictionary<string, string>? tokens) =>
        _tokens = tokens is null ? new(StringComparer.Ordinal) : new(tokens, StringComparer.Ordinal);

    /// <exception cref="InvalidOperationException">The "AdjustKeys" asset or its app token is missing, or no
    /// attribution service is installed.</exception>
    public void Initialize(Action? onInitCallback)
    {
        var keys = Resources.Current?.Load<AdjustKeys>(AdjustKeys.ResourcePath)
            ?? throw new InvalidOperationException("No Adjust keys found. Need to create AdjustKeys in root resources");
        if (string.IsNullOrEmpty(keys.GooglePlayKey))
        {
            throw new InvalidOperationException("No Adjust appToken set this platform");
        }

        _service = PlatformServices.Get<IAttributionService>();
        var host = GameHost.Current;
        // The social service is optional: without a host or without that service, the app id goes
        // out as an empty string.
        var social = host is not null && PlatformServices.TryGet<ISocialAppEvents>(host, out var found) ? found : null;
        _config = new AttributionConfig
        {
            AppToken = keys.GooglePlayKey,
            IsProduction = true,
            SuppressLog = true,
            SendInBackground = true,
            SocialAppId = social?.AppId ?? "",
            Domains = [.. keys.Domains],
            UseSubdomains = true,
            IsDataResidency = false,
        };

        // Has to follow the assignments above, because Start gives up when the service or the
        // settings are null.
        if (DravoltLegal.IsConsentResolved)
        {
            Start();
        }
        else
        {
            DravoltLegal.OnConsentAnswersChanged += OnConsentAnswersChanged;
        }

        // Set before the callback runs, so code in the callback already sees true, even while
        // consent is still pending.
        IsInitialized = true;
        onInitCallback?.Invoke();
    }

    public void LogEvent(string eventKey, Dictionary<string, object?>? parameters)
    {
        // A name without a token ends here, before the queue: an event logged before its token is
        // set is lost, not held.
        if (!_tokens.TryGetValue(eventKey, out var token) || string.IsNullOrEmpty(token))
        {
            return;
        }

        // Built now and not inside the deferred call, so an event held for consent keeps the
        // values it had when it was logged.
        var attributionEvent = new AttributionEvent(token);
        if (parameters is not null)
        {
            if (ThresholdEvents.Contains(eventKey))
            {
                // With value 0.5 and currency "USD", the partner parameters become currency=USD
                // and value=0.5. A missing currency is sent as an empty string, a missing value as
                // the text "null".
                parameters.TryGetValue("value", out var value);
                parameters.TryGetValue("currency", out var currency);
                attributionEvent.PartnerParameters.Add(new("currency", currency?.ToString() ?? ""));
                attributionEvent.PartnerParameters.Add(new("value", Text(value)));
                // Removed before the loop below, which would otherwise send the pair again as
                // callback parameters. The caller's own dictionary loses both keys.
                parameters.Remove("value");
                parameters.Remove("currency");
            }

            foreach (var (name, value) in parameters)
            {
                attributionEvent.CallbackParameters.Add(new(name, Text(value)));
            }

            // Runs after the loop, so revenue and currency go out both as callback parameters and
            // as the event's own fields. A missing or non-convertible revenue counts as 0.
            if (eventKey is "purchase" or "subscription_event")
            {
                parameters.TryGetValue("revenue", out var revenue);
                parameters.TryGetValue("currency", out var currency);
                attributionEvent.Revenue = revenue is IConvertible number ? number.ToDouble(CultureInfo.InvariantCulture) : 0;
                attributionEvent.Currency = currency?.ToString();
            }
        }

        Send(service => service.TrackEvent(attributionEvent));
    }

    public void SendPurchaseEvent(DravoltProduct product, Dictionary<string, object?>? additionalParams)
    {
        ArgumentNullException.ThrowIfNull(product);
        // When the override is set its answer is final: a null from it is not replaced by the
        // store's context.
        var context = LastPurchaseContext is { } read ? read() : StoreContext();
        var metadata = product.ProductMetadata;
        var definition = product.ProductDefinition;
        Dictionary<string, object?> parameters;
        string eventKey;
        // Both branches must keep the keys "revenue" and "currency" and these two event names,
        // since LogEvent looks for exactly those to fill in the event's revenue.
        if (definition.type == DravoltProductType.Subscription)
        {
            eventKey = "subscription_event";
            parameters = new(StringComparer.Ordinal)
            {
                ["session_id"] = SessionManager.SessionID,
                ["currency"] = metadata.isoCurrencyCode,
                ["revenue"] = (double)metadata.localizedPrice,
                ["product_id"] = definition.storeSpecificId,
                ["transaction_id"] = product.TransactionId,
                ["purchase_date"] = product.PurchaseDate?.ToString("G", CultureInfo.InvariantCulture) ?? "",
                ["placement"] = context?.Placement ?? "",
                ["purchase_token"] = product.PurchaseToken,
            };
        }
        else
        {
            eventKey = "purchase";
            parameters = new(StringComparer.Ordinal)
            {
                ["session_id"] = SessionManager.SessionID,
                ["placement"] = context?.Placement ?? "",
                ["revenue"] = (double)metadata.localizedPrice,
                ["currency"] = metadata.isoCurrencyCode,
                ["content_id"] = definition.storeSpecificId,
                ["order_id"] = product.TransactionId,
                ["content_type"] = definition.type.ToString(),
                ["receipt_id"] = product.PurchaseToken,
                ["sink"] = context?.Sink?.ToString() ?? "",
                ["source"] = "[" + string.Join(",", context?.Sources.Select(s => s.ToString()) ?? []) + "]",
            };
        }

        // The product's own values win: an additional "revenue" of 1 does not replace a price of
        // 4.99. Null adds nothing.
        foreach (var (name, value) in additionalParams ?? [])
        {
            parameters.TryAdd(name, value);
        }

        LogEvent(eventKey, parameters);
    }

    /// <summary>
    /// The three ad formats share one path; placement and additional parameters are not sent.
    /// </summary>
    public void SendAdRewardedImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams) => SendAdRevenue(adInfo);

    public void SendAdInterstitialImpression(IAdInfo adInfo, string? placement, Dictionary<string, object?>? additionalParams) => SendAdRevenue(adInfo);

    public void SendAdBannerImpression(IAdInfo adInfo, Dictionary<string, object?>? additionalParams) => SendAdRevenue(adInfo);

    public void SetUserProperty(string name, string property)
    {
    }

    public void SetUserId(string id)
    {
    }

    /// <summary>Drops what waits for consent and asks the service to forget this device.</summary>
    public void FogetMe()
    {
        // Cleared under the lock, so a later Start finds none of these calls to replay.
        lock (_gate)
        {
            _held.Clear();
        }

        var host = GameHost.Current;
        // Before Initialize the field is null, so the service is looked up through the host; if
        // that fails too, only the queue is cleared.
        var service = _service ?? (host is not null && PlatformServices.TryGet<IAttributionService>(host, out var found) ? found : null);
        service?.ForgetDevice();
    }

    /// <summary>The service's device id; null or empty until it has answered (and always before consent), the
    /// first such call after the start asking for it.</summary>
    public string? GetUserId()
    {
        // Read before the request, so even an immediate answer is returned only from the next call
        // on.
        var id = _defaultAdjustV5UserId;
        if (string.IsNullOrEmpty(id) && IsStarted)
        {
            _service?.RequestDeviceId(answer => _defaultAdjustV5UserId = answer);
        }

        return id;
    }

    /// <summary>Asks the service for the install attribution; <paramref name="callback"/> gets the answer on the
    /// main thread. Before consent the question waits with the sink's other traffic.</summary>
    public void GetAttributionData(Action<AttributionRecord?>? callback) =>
        Send(service => service.RequestAttribution(record => MainThreadDispatcher.Enqueue(() => callback?.Invoke(record))));

    /// <summary>The installed store's last purchase: placement, sink and sources; none without a store.</summary>
    private static PurchaseContext? StoreContext() =>
        StoreManager.GetController<ABaseIapController>() is null
            ? null
            : new PurchaseContext(StoreManager.GetLastPlacement(), StoreManager.GetLastSink(), StoreManager.GetLastSources() ?? []);

    /// <summary>
    /// Resets the static state only; an existing instance keeps its queue and its started flag.
    /// </summary>
    internal static void ResetForTests()
    {
        _tokens = new(StringComparer.Ordinal);
        LastPurchaseContext = null;
    }

    // Every number goes out in the invariant culture.
    private static string Text(object? value) => value switch
    {
        null => "null",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    };

    /// <summary>
    /// The match is case-sensitive, and a platform not listed gives null, for which SendAdRevenue
    /// reports nothing.
    /// </summary>
    private static string? AdRevenueSource(string? platform) => platform switch
    {
        "Admob" => "admob_sdk",
        "IronSource" => "ironsource_sdk",
        "AppLovin" => "applovin_max_sdk",
        _ => null,
    };

    private void SendAdRevenue(IAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (AdRevenueSource(adInfo.Platform) is not { } source)
        {
            return;
        }

        // Copies the figures out of adInfo now, so a held call does not read them at replay time.
        var revenue = new AttributionAdRevenue(source, adInfo.Revenue, adInfo.Currency, adInfo.NetworkName, adInfo.ADUnitIdentifier, adInfo.NetworkPlacement);
        Send(service => service.TrackAdRevenue(revenue));
    }

    private void Send(Action<IAttributionService> call)
    {
        IAttributionService? service;
        lock (_gate)
        {
            if (!_started)
            {
                // With 256 calls held, the 257th pushes out the first and the count stays at 256.
                if (_held.Count >= MaxHeld)
                {
                    _held.Dequeue();
                }

                _held.Enqueue(call);
                return;
            }

            service = _service;
        }

        // Called outside the lock, so the service's work and callbacks never run while it is held
        // here.
        if (service is not null)
        {
            call(service);
        }
    }

    /// <summary>
    /// A change that leaves consent unresolved does nothing, and the subscription stays until Start
    /// removes it.
    /// </summary>
    private void OnConsentAnswersChanged()
    {
        if (DravoltLegal.IsConsentResolved)
        {
            Start();
        }
    }

    private void Start()
    {
        // Harmless when Initialize came here directly and never subscribed.
        DravoltLegal.OnConsentAnswersChanged -= OnConsentAnswersChanged;
        var service = _service;
        if (service is null || _config is null)
        {
            return;
        }

        Action<IAttributionService>[] held;
        lock (_gate)
        {
            // Makes a repeated Start a no-op, so the service is started and the queue replayed
            // once.
            if (_started)
            {
                return;
            }

            _started = true;
            // Taken in the same locked step as the flag: a concurrent call is either in this copy
            // or sees the flag and goes out directly.
            held = [.. _held];
            _held.Clear();
        }

        service.Start(_config);
        service.RequestDeviceId(answer => _defaultAdjustV5UserId = answer);
        if (FirebaseManager.IsFullReady)
        {
            HookPushToken(service);
        }
        else
        {
            void OnFullReady()
            {
                // Unsubscribes first, so a repeated ready event does not hook the push token
                // twice.
                FirebaseManager.OnFullReady -= OnFullReady;
                HookPushToken(service);
            }

            FirebaseManager.OnFullReady += OnFullReady;
        }

        foreach (var call in held)
        {
            // Caught per call, so one failure does not cost the remaining held calls.
            try
            {
                call(service);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{Source} a held call failed: {e.Message}");
            }
        }
    }

    private static void HookPushToken(IAttributionService service)
    {
        var suite = BackendSuite.Current;
        suite.SetTokenRegistrationOnInitEnabled(true);
        // Fetches the present token without waiting, while the handler below passes on later ones.
        _ = UpdatePushTokenAsync(suite, service);
        suite.MessagingTokenReceived += token =>
        {
            if (!string.IsNullOrEmpty(token))
            {
                service.SetPushToken(token);
            }
        };
    }

    private static async Task UpdatePushTokenAsync(Platform.Backend.IBackendSuite suite, IAttributionService service)
    {
        var token = string.Empty;
        try
        {
            // A null token becomes empty and is skipped below, as after a failure.
            // ConfigureAwait(false) means SetPushToken may run off the main thread.
            token = await suite.GetMessagingTokenAsync().ConfigureAwait(false) ?? string.Empty;
        }
        catch (Exception e)
        {
            // No token this time; the token-received event brings one later.
            Log.Debug($"{Source} no push token: {e.Message}");
        }

        if (token.Length > 0)
        {
            service.SetPushToken(token);
        }
    }
}
