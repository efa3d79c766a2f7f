/*
 * Runs the real start-up sinks against scripted backend, attribution and social services and
 * checks what reaches each service. The constructor registers the sinks, but nothing flows until a
 * test has supplied two things: a ready backend, which the main sink waits for, and consent
 * answers, which release the attribution and social traffic. Most tests give consent, call Ready,
 * report something and read the calls and events the services recorded. The social service needs a
 * further CompleteInitialization before it takes events. Tests about waiting leave out or delay
 * one of these steps.
 */
using System.Globalization;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Legal;
using Dravolt.Store;
using Platform.Attribution;
using Platform.Backend;

namespace Game.Tests.Marketing.Analytics;

/// <summary>The three start-up sinks over scripted services: readiness, consent, conversions and what each sends.</summary>
public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly AnalyticsHost _host = new();

    /// <summary>
    /// The mask 7 covers the three sinks under test; the second argument is where events logged
    /// without a mask go, such as "early" in the first test.
    /// </summary>
    public AnalyticsSinkTests() => AnalyticsManager.PreInitialize((AnalyticPlatforms)7, AnalyticPlatforms.Firebase);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_main_sink_answers_ready_only_once_the_backend_is_fully_ready_so_nothing_logged_before_is_lost()
    {
        // Initialized before the backend is ready, the reverse of Ready(), so the event has to
        // wait in the hub's queue until the backend's frame has run.
        AnalyticsManager.Initialize();
        AnalyticsManager.LogEvent("early");
        Assert.False(AnalyticsManager.IsInitialized);
        Assert.False(AnalyticsManager.GetPlatform(AnalyticPlatforms.Firebase)!.IsInitialized);

        _host.BackendReady();

        Assert.True(AnalyticsManager.IsInitialized);
        Assert.Equal(["early"], _host.Backend.Events.Select(e => e.Name));
    }

    [Fact]
    public void The_main_sink_converts_integers_floats_texts_and_bools_and_leaves_out_the_rest()
    {
        Ready();

        // Integers widen to long, the float to double, and true becomes 1. Null and unsupported
        // types are dropped one by one, so "bare" still goes out, with no parameters.
        AnalyticsManager.LogEvent("typed", new Dictionary<string, object?> { ["i"] = 3, ["l"] = 4L, ["f"] = 1.5f, ["t"] = "x", ["b"] = true, ["n"] = null, ["o"] = new object() }, true);
        AnalyticsManager.LogEvent("bare", new Dictionary<string, object?> { ["n"] = null, ["o"] = DateTime.MinValue }, true);

        Assert.Equal(
            [BackendParameter.Of("i", 3L), BackendParameter.Of("l", 4L), BackendParameter.Of("f", 1.5), BackendParameter.Of("t", "x"), BackendParameter.Of("b", 1L)],
            _host.Backend.Events[0].Parameters);
        Assert.Empty(_host.Backend.Events[1].Parameters);
    }

    [Fact]
    public void An_ad_impression_logs_its_record_cut_at_100_characters_and_an_uncut_ad_impression_event()
    {
        DravoltLegal.SetConsentAnswers(false, false);
        Ready();
        var ad = new AdInfo { Platform = "Admob", NetworkName = "net", Revenue = 0.25, Currency = "USD", ADUnitIdentifier = "unit", AdFormat = "Banner" };
        // The custom revenue of 9.0 collides with the ad's own 0.25, and the ad's value must win.
        // The long text is cut into 100, 100 and 50, which shows that ad records use a limit of
        // 100 instead of the hub's 95.
        ad.AddCustomAnalyticsParameters(new() { ["revenue"] = 9.0, ["long"] = new string('l', 250) });

        AnalyticsManager.SendBannerImpressionTracked(ad);

        var (name, parameters) = _host.Backend.Events[0];
        Assert.Equal("ads_banner_impression", name);
        Assert.Contains(BackendParameter.Of("revenue", 0.25), parameters);
        Assert.Contains(BackendParameter.Of("placement", ""), parameters);
        Assert.Equal([100, 100, 50], parameters.Where(p => p.Name.StartsWith("long_", StringComparison.Ordinal)).Select(p => p.Text!.Length));
        Assert.DoesNotContain(parameters, p => p.Name == "long");
        // The second event is compared in full: it carries only these six values and none of the
        // custom parameters.
        Assert.Equal(
            [BackendParameter.Of("ad_platform", "Admob"), BackendParameter.Of("ad_source", "net"), BackendParameter.Of("ad_unit_name", "unit"), BackendParameter.Of("ad_format", "Banner"), BackendParameter.Of("value", 0.25), BackendParameter.Of("currency", "USD")],
            _host.Backend.Events[1].Parameters);
        Assert.Equal(["start", "device id?", "ad revenue admob_sdk"], _host.Attribution.Calls);
    }

    [Fact]
    public void Attribution_and_social_traffic_waits_for_consent_while_their_sinks_answer_ready_at_once()
    {
        // The backend is ready but no consent has been given: the hub is ready all the same, and
        // the two consent-bound sinks hold their traffic themselves.
        _host.BackendReady();
        AnalyticsManager.Initialize();
        Assert.True(AnalyticsManager.IsInitialized);

        AnalyticsManager.LogEvent("game_start", (AnalyticPlatforms)7, true);
        AnalyticsManager.SendInterstitialImpressionTracked(new AdInfo { Platform = "AppLovin", Revenue = 0.1 }, "menu");
        // Read before the attribution service has been started, so a generated id is stored
        // instead of one from the device.
        var userId = AnalyticsManager.GetUserId();
        Assert.Empty(_host.Attribution.Calls);
        Assert.Empty(_host.Social.Calls);
        Assert.Empty(_host.Social.Events);
        Assert.Matches("^[0-9a-f-]{36}$", userId);

        // The answer starts the attribution service, which then gets the held event and ad revenue
        // in the order reported. The social service is only asked to initialize and gets its event
        // once that is complete.
        DravoltLegal.SetConsentAnswers(isConsentRegion: true, isConsentNeed: false);
        _host.Social.CompleteInitialization();

        Assert.Equal(["start", "device id?", "event p00020", "ad revenue applovin_max_sdk"], _host.Attribution.Calls);
        Assert.Equal(["initialize", "activate", "auto True"], _host.Social.Calls);
        Assert.Equal(["game_start"], _host.Social.Events.Select(e => e.Name));

        // Once stored, the id stays, whatever the service reports later.
        _host.Attribution.DeviceIdRequests[0]("device-7");
        Assert.Equal(userId, AnalyticsManager.GetUserId());
    }

    [Fact]
    public void A_threshold_event_gives_the_attribution_service_invariant_partner_parameters_and_the_social_sink_keeps_its_own()
    {
        DravoltLegal.SetConsentAnswers(false, false);
        Ready();
        _host.Social.CompleteInitialization();
        var culture = CultureInfo.CurrentCulture;
        // German formatting would write 1.5 as "1,5". The expected "1.5" and "0.004" therefore
        // prove that numbers are written independently of the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            AnalyticsManager.LogEvent(
                "revenue_threshold",
                new Dictionary<string, object?> { ["value"] = 1.5f, ["currency"] = "USD", ["threshold"] = 0.004f, ["flag"] = true },
                (AnalyticPlatforms)7,
                true);
        }
        finally
        {
            // Restored in a finally block so that a failing report cannot leave German formatting
            // behind for code that runs later.
            CultureInfo.CurrentCulture = culture;
        }

        var sent = _host.Attribution.Events.Single();
        Assert.Equal("p00062", sent.Token);
        // Currency and value go to the partner parameters, the rest to the callback parameters.
        // The social sink still sees all four keys in their first order, because the split does
        // not touch its map.
        Assert.Equal([new("currency", "USD"), new("value", "1.5")], sent.PartnerParameters);
        Assert.Equal([new("threshold", "0.004"), new("flag", "True")], sent.CallbackParameters);
        Assert.Equal(["value", "currency", "threshold", "flag"], _host.Social.Events.Single().Parameters.Keys);
    }

    [Fact]
    public void A_purchase_reaches_the_attribution_service_with_its_revenue_and_a_subscription_without_a_token_does_not()
    {
        DravoltLegal.SetConsentAnswers(false, false);
        Ready();
        // The sink asks this static delegate for the placement, sink and source of a purchase, so
        // it has to be set before the purchase is sent.
        AdjustAnalyticsPlatform.LastPurchaseContext = () => new PurchaseContext("shop", new BuyProductSink("crystals", "cristal_small_pack"), [new BuyProductSource("money", "cristal_small_pack", "EUR", 1)]);

        AnalyticsManager.SendPurchase(Product(DravoltProductType.Consumable));
        AnalyticsManager.SendPurchase(Product(DravoltProductType.Subscription));

        var purchase = _host.Attribution.Events.Single(e => e.Token == "p00056");
        Assert.Equal((0.99, "EUR"), (purchase.Revenue, purchase.Currency));
        // ToDictionary throws on a repeated key, so this step also requires the callback names to
        // be unique.
        var callback = purchase.CallbackParameters.ToDictionary();
        Assert.Equal(("shop", "Consumable", "0.99", "order-1"), (callback["placement"], callback["content_type"], callback["revenue"], callback["order_id"]));
        Assert.StartsWith("[{\"resourse_type\": \"money\"", callback["source"], StringComparison.Ordinal);
        // Each purchase also logs its price as a revenue threshold event; the subscription itself has no token.
        Assert.Equal(["p00056", "p00062", "p00062"], _host.Attribution.Events.Select(e => e.Token));
        Assert.DoesNotContain(_host.Attribution.Events, e => e.CallbackParameters.Any(p => p.Key == "purchase_token"));
    }

    [Theory]
    [InlineData("Admob", "admob_sdk")]
    [InlineData("IronSource", "ironsource_sdk")]
    [InlineData("AppLovin", "applovin_max_sdk")]
    [InlineData("Crosspromo", null)]
    public void Ad_revenue_goes_to_the_attribution_service_only_for_the_known_platforms(string platform, string? source)
    {
        DravoltLegal.SetConsentAnswers(false, false);
        Ready();

        AnalyticsManager.SendRewardedImpressionTracked(new AdInfo { Platform = platform, Revenue = 0.02, NetworkPlacement = "p" }, "x2");

        // Crosspromo has no source name, and for it the list must stay empty.
        Assert.Equal(source is null ? [] : [source], _host.Attribution.AdRevenue.Select(r => r.Source));
    }

    [Fact]
    public void The_install_attribution_comes_from_the_service_on_the_main_thread_once_and_then_from_the_store()
    {
        DravoltLegal.SetConsentAnswers(false, false);
        Ready();
        var answers = new List<string?>();

        AnalyticsManager.GetAttributionData(data => answers.Add(data?.Campaign));
        // An empty answer is passed on to the caller but not stored, so the next call has to ask
        // the service again; that is the second request answered below.
        _host.Attribution.AttributionRequests[0](null);
        _host.Foundation.Host.RunFrame();
        AnalyticsManager.GetAttributionData(data => answers.Add(data?.Campaign));
        var worker = new Thread(() => _host.Attribution.AttributionRequests[1](new AttributionRecord("net", "spring", "c1", "g1", null)));
        worker.Start();
        // Waiting for the worker ensures the answer has been given. The list still holds only the
        // first null, so delivery depends on the next frame and not on timing.
        worker.Join();
        Assert.Equal([null], answers);
        _host.Foundation.Host.RunFrame();
        // No frame runs after this call, so the third answer must come straight from the stored
        // record, and the number of requests stays at two.
        AnalyticsManager.GetAttributionData(data => answers.Add(data?.Campaign));

        Assert.Equal([null, "spring", "spring"], answers);
        Assert.Equal(2, _host.Attribution.AttributionRequests.Count);
        Assert.Equal("{\"Network\":\"net\",\"Campaign\":\"spring\",\"CreativeId\":\"c1\",\"AdGroup\":\"g1\",\"ClickLabel\":null}", PrefsData.AttributionData);
    }

    [Fact]
    public void Forgetting_resets_the_backend_data_and_asks_the_attribution_service_to_forget_the_device()
    {
        DravoltLegal.SetConsentAnswers(false, false);
        Ready();

        AnalyticsManager.FogetMe();

        Assert.Equal(1, _host.Backend.AnalyticsResets);
        Assert.False(_host.Backend.AnalyticsEnabled);
        Assert.Equal("forget", _host.Attribution.Calls[^1]);
    }

    /// <summary>
    /// Builds the same product for either type, so only the type can explain a difference in what
    /// is sent. The purchase token is filled in so that its absence from the callback parameters
    /// means something, and the transaction id is what appears as order_id.
    /// </summary>
    private static DravoltProduct Product(DravoltProductType type) =>
        new(
            new DravoltProductDefinition("p", "gp.p", type, true),
            new DravoltProductMetadata("0,99 €", null, null, "EUR", 0.99m))
        {
            TransactionId = "order-1",
            PurchaseToken = "token",
        };

    /// <summary>
    /// The backend comes first, so that the main sink can answer inside Initialize and later
    /// reports are sent directly. Consent is left to the caller.
    /// </summary>
    private void Ready()
    {
        _host.BackendReady();
        AnalyticsManager.Initialize();
    }
}
