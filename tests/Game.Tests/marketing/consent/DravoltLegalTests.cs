/*
 * Exercises the static `DravoltLegal` facade, which first passes a privacy gate and only then
 * prepares advertising consent. `ConsentHost` supplies the scripted consent service, ads and
 * analytics, and `_journal` records callbacks in order so that tests can prove what ran before
 * what. Service answers arrive from another thread, so tests run a host frame before checking what
 * followed from them. The remaining tests cover the lazily made platforms, the tracking helper and
 * fixed consent answers that override the platform.
 */
using Dravolt.Ads;
using Dravolt.Legal;
using Engine.Storage;
using Platform.Consent;

namespace Game.Tests.Marketing.Consent;

/// <summary>The consent facade: the privacy gate before consent preparation, its platforms and the tracking helper.</summary>
public sealed class DravoltLegalTests : IDisposable
{
    private const string GdprKey = "gdpr_accept_value";

    private readonly ConsentHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Without_a_privacy_window_the_accepted_callback_hears_the_stored_acceptance_before_consent_is_prepared(int? stored, bool accepted)
    {
        // Null leaves the key absent, which must read the same as a stored 0 or 2: only 1 means
        // accepted.
        if (stored is { } value)
        {
            Prefs.SetInt(GdprKey, value);
        }

        // The callback captures the number of service calls at that moment; 0 in the journal
        // proves it ran before the info update.
        DravoltLegal.Initialize(GdprKey, () => _journal.Add("should show"), a => _journal.Add($"accepted {a} updates {_host.Service.Calls.Count}"));

        Assert.IsType<NoGdprPlatform>(DravoltLegal.GdprPlatform);
        Assert.Equal([$"accepted {accepted} updates 0"], _journal);
        // Consent is prepared whether or not acceptance was stored, since without a window there
        // is nothing to wait for.
        Assert.Equal(["update False"], _host.Service.Calls);
    }

    [Fact]
    public void A_privacy_window_is_asked_for_once_and_its_accept_stores_acceptance_and_prepares_consent()
    {
        var window = new ScriptedGdprWindow();
        // Installed before `Initialize`, because the first privacy platform is kept.
        DravoltLegal.UseGdprPlatform(new DefaultGdprPlatform(GdprKey));

        DravoltLegal.Initialize(window, GdprKey, () => _journal.Add("should show"), a => _journal.Add($"accepted {a}"));

        Assert.Equal(["should show"], _journal);
        Assert.Empty(_host.Service.Calls);

        // The second accept must have no effect: the journal holds one acceptance and the service
        // one update.
        window.Accept();
        window.Accept();

        Assert.Equal(1, Prefs.GetInt(GdprKey));
        Assert.Equal(["should show", "accepted True"], _journal);
        Assert.Equal(["update False"], _host.Service.Calls);

        // Accepted once, the gate passes at once on the next run.
        _journal.Clear();
        DravoltLegal.Initialize(GdprKey, () => _journal.Add("should show"), a => _journal.Add($"accepted {a}"));
        Assert.Equal(["accepted True"], _journal);
    }

    [Fact]
    public void The_first_privacy_platform_and_its_key_stay_for_later_runs()
    {
        DravoltLegal.Initialize("first_key", null, null);
        DravoltLegal.Initialize("second_key", null, null);

        Assert.Equal("first_key", DravoltLegal.GdprPlatform.GdprKey);
    }

    [Fact]
    public void The_consent_platform_made_on_first_use_answers_from_the_store_with_the_period_given_at_start()
    {
        // With each update failing, the answers below can come only from the store.
        _host.Service.UpdateFailures = int.MaxValue;
        // The stored consent is 10 days old against a period of 5 days, so it is too old to start
        // ads although consent is not marked as needed.
        ConsentHost.Stored(ConsentStatus.Obtained, ConsentHost.TcString([1, 2]), need: false, daysAgo: 10);
        DravoltLegal.Initialize(null, null, false, () => 5, GdprKey, null, null);

        Assert.IsType<GoogleConsentPlatform>(DravoltLegal.ConsentPlatform);
        Assert.True(DravoltLegal.IsConsentRegion);
        Assert.False(DravoltLegal.IsConsentNeed);

        // Five days have passed since the last change: ads wait for a fresh answer.
        Assert.False(_host.AdsStarted);
    }

    [Fact]
    public void With_nothing_stored_the_default_platform_holds_consent_back()
    {
        Assert.IsType<GoogleConsentPlatform>(DravoltLegal.ConsentPlatform);
        Assert.True(DravoltLegal.IsConsentRegion);
        Assert.True(DravoltLegal.IsConsentNeed);
        Assert.False(DravoltLegal.IsConsentResolved);
    }

    [Fact]
    public void A_listener_added_before_start_up_hears_the_consent_form_load_and_show()
    {
        _host.Service.ConsentStatus = ConsentStatus.Required;
        // These listeners are added before any consent platform exists, so the facade must carry
        // them over to the one made later.
        DravoltLegal.OnConsentFormLoaded += () => _journal.Add("loaded");
        DravoltLegal.OnConsentFormShown += () => _journal.Add("shown");
        DravoltLegal.OnConsentFormClosed += () => _journal.Add("closed");

        DravoltLegal.Initialize(null, null, false, null, GdprKey, null, null);
        // The frame delivers the update result and loads the form; `ShowConsent` needs that form.
        _host.Host.RunFrame();
        DravoltLegal.ShowConsent();
        _host.Service.Dismiss();
        _host.Host.RunFrame();

        Assert.Equal(["loaded", "shown", "closed"], _journal);
        // The service itself still reports Required, so Obtained here comes from the form closing
        // without an error.
        Assert.Equal(["consent_status=Required", "consent_show", "consent_status=Obtained", "consent_action"], _host.ConsentEvents);
    }

    [Fact]
    public void The_tracking_helper_never_prompts_and_lives_on_its_own_persistent_object()
    {
        var heard = 0;
        DravoltLegal.OnIdfaRequested += () => heard++;

        var helper = DravoltLegal.IdfaHelper;
        Assert.Same(helper, _host.Host.Get(IdfaHelper.ObjectName).GetComponent<IdfaHelper>());
        Assert.False(DravoltLegal.IsIdfaNeed);
        Assert.True(helper.ATTSuccess);
        Assert.True(helper.IDFARequested);
        Assert.False(helper.IDFANeed);
        Assert.False(helper.IDFANeedRequest);
        // Requesting tracking raises no event, which the zero count confirms.
        helper.RequestIDFA();
        Assert.Equal(0, heard);
        Assert.Same(helper, DravoltLegal.IdfaHelper);
    }

    private sealed class ScriptedGdprWindow : IGdprPlatformView
    {
        public event Action? OnGdprWindowAccept;

        /// <summary>
        /// Showing needs no action, as the test plays the player through `Accept`.
        /// </summary>
        public void Show()
        {
        }

        public void Accept() => OnGdprWindowAccept?.Invoke();
    }

    [Fact]
    public void FixedAnswersWithoutConsentNeededLetAdsThroughEvenAfterTheConsentPlatformWasMade()
    {
        using var ads = new Game.Tests.Ads.AdsHost();
        ads.Start(bannerActive: false);
        ads.Online = true;
        ads.Platform.RewardedLoaded = true;
        // Reading the property creates the consent platform, which with nothing stored would hold
        // ads back; the fixed answers have to win over it.
        _ = DravoltLegal.IsConsentResolved;
        var results = new List<RewardResult>();

        DravoltLegal.SetConsentAnswers(false, false);
        AdsManager.ShowRewarded("x2", results.Add);
        ads.Platform.Reward();
        ads.Platform.CloseRewarded();
        // The answers are read again for each show: the same placement finished under (false,
        // false) and is now refused without reaching the ad.
        DravoltLegal.SetConsentAnswers(true, true);
        AdsManager.ShowRewarded("x2", results.Add);

        Assert.Equal([RewardResult.Finished, RewardResult.DisabledVideo], results);
    }
}
