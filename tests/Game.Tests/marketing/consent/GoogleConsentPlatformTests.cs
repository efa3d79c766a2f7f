/*
 * Tests the consent platform's whole cycle: read the stored consent, request an update, load and
 * show a form, save the result and start ads. Most tests script the service, make the platform
 * with `ConsentHost.Platform`, call `PrepareConsent` and run a frame, because update answers come
 * from another thread and take effect on the host's frame. `CanShowAd` and `ShowConsent` answer
 * through callbacks that wait until the form's dismissal, which the test triggers with `Dismiss`.
 * Results are read from `Prefs`, the facade and the recorded service calls. Time moves only
 * through the host, which makes retries and delays exact.
 */
using Dravolt.Ads;
using Dravolt.Legal;
using Dravolt.Tools;
using Engine.Storage;
using Platform.Consent;

namespace Game.Tests.Marketing.Consent;

/// <summary>The advertising-consent platform: stored and reported states, the ads start, its forms and its show gate.</summary>
public sealed class GoogleConsentPlatformTests : IDisposable
{
    /// <summary>
    /// The full set of advertising purposes; consenting to all of them sets the stored ads-all
    /// flag, which exempts a consent from being asked again.
    /// </summary>
    private static readonly int[] AllTen = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    private readonly ConsentHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_first_start_whose_update_fails_keeps_the_player_in_a_consent_region_and_retries_every_three_seconds()
    {
        _host.Service.UpdateFailures = int.MaxValue;
        var platform = ConsentHost.Platform();

        DravoltLegal.PrepareConsent();
        _host.Host.RunFrame();

        Assert.True(DravoltLegal.IsConsentRegion);
        Assert.True(DravoltLegal.IsConsentNeed);
        Assert.Equal(["update False"], _host.Service.Calls);
        // The retry falls between 2.9 and 3.1 seconds, and 3.2 seconds more bring exactly one
        // further request.
        _host.Host.Advance(2.9);
        Assert.Single(_host.Service.Calls);
        _host.Host.Advance(0.2);
        Assert.Equal(2, _host.Service.Count("update False"));
        _host.Host.Advance(3.2);
        Assert.Equal(3, _host.Service.Count("update False"));
        Assert.False(_host.AdsStarted);
        // A failed update leaves the status unknown and sends no event, while the player is still
        // treated as being in a consent region.
        Assert.Equal(ConsentStatus.Unknown, platform.GetConsentStatus);
        Assert.Empty(_host.ConsentEvents);
    }

    [Fact]
    public void NotRequired_is_stored_reported_as_no_region_and_starts_ads_without_a_form()
    {
        _host.Service.ConsentStatus = ConsentStatus.NotRequired;
        ConsentHost.Platform();
        var regions = new List<bool>();
        var changes = 0;
        DravoltLegal.OnConsentRegionChanged += regions.Add;
        DravoltLegal.OnConsentAnswersChanged += () => changes++;

        DravoltLegal.PrepareConsent();
        // The answer has already arrived from the worker thread, but ads must not start before the
        // frame applies it.
        Assert.False(_host.AdsStarted);
        _host.Host.RunFrame();

        Assert.Equal(1, Prefs.GetInt(GoogleConsentPlatform.StatusKey));
        Assert.Equal([false], regions);
        Assert.Equal(1, changes);
        Assert.False(DravoltLegal.IsConsentRegion);
        Assert.DoesNotContain("load", _host.Service.Calls);
        Assert.True(_host.AdsStarted);
        Assert.Equal(["consent_status=NotRequired"], _host.ConsentEvents);

        // Ads go on once the platform reports itself ready.
        _host.Ads.Platform.RaiseInited();
        Assert.True(AdsManager.IsAdsRequested);
    }

    /// <summary>Re-ask period, all ten purposes consented, days since the last change, whether ads start at launch.</summary>
    public static TheoryData<int?, bool, double, bool> ReaskCases => new()
    {
        { -1, false, 400, true },
        { null, false, 400, true },
        { 30, false, 31, false },
        { 30, false, 29, true },
        { 30, true, 31, true },
        { 0, false, 0, false },
    };

    /// <summary>
    /// A period of 30 days rejects a consent 31 days old and accepts one of 29. Null and -1 mean it
    /// does not expire, so even 400 days pass, and 0 expires it at once, at an age of 0 days.
    /// Consent to all ten purposes is exempt, which lets 31 days through.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReaskCases))]
    public void A_stored_consent_starts_ads_at_launch_while_it_is_usable(int? days, bool adsAll, double daysAgo, bool starts)
    {
        _host.Service.UpdateFailures = int.MaxValue;
        ConsentHost.Stored(ConsentStatus.Obtained, ConsentHost.TcString([1, 2, 3]), need: false, adsAll, adsAll ? 10 : 7, daysAgo);
        ConsentHost.Platform(days);

        DravoltLegal.PrepareConsent();

        // Checked without running a frame: a usable stored consent starts ads inside
        // `PrepareConsent`, independent of the failing update.
        Assert.Equal(starts, _host.AdsStarted);
        // Expiry does not mark consent as needed; it holds ads back as a separate condition.
        Assert.False(DravoltLegal.IsConsentNeed);
    }

    [Fact]
    public void A_consent_past_its_reask_period_refuses_the_next_ad_and_opens_the_privacy_options()
    {
        // The privacy options form is opened only when online.
        _host.Network.Reachable = true;
        _host.Service.UpdateFailures = int.MaxValue;
        // Seven purposes are fewer than ten, so the period applies, and 31 days exceed the 30
        // allowed.
        ConsentHost.Stored(ConsentStatus.Obtained, ConsentHost.TcString([1, 2, 3, 4, 5, 6, 7]), need: false, adsCount: 7, daysAgo: 31);
        var platform = ConsentHost.Platform(days: 30);
        DravoltLegal.PrepareConsent();
        Assert.False(_host.AdsStarted);

        var answers = new List<bool>();
        // The gate refuses now and keeps the callback until the form closes.
        Assert.False(platform.CanShowAd(answers.Add));

        Assert.Equal("privacy options", _host.Service.Calls[^1]);
        Assert.Empty(answers);

        // The player confirms: the fresh string is saved and the waiting show hears it may go on.
        _host.Service.TcString = ConsentHost.TcString(AllTen);
        _host.Service.Dismiss();
        _host.Host.RunFrame();
        Assert.Equal([true], answers);
        Assert.True(_host.AdsStarted);
        // The save renewed the date of the last change and recorded all ten purposes, so the gate
        // passes without opening a form.
        Assert.True(platform.CanShowAd(null));
    }

    [Fact]
    public void A_status_that_turns_Obtained_with_no_stored_string_saves_the_device_string_and_starts_ads()
    {
        _host.Service.ConsentStatus = ConsentStatus.Obtained;
        _host.Service.TcString = ConsentHost.TcString(AllTen, [2, 7]);
        ConsentHost.Platform();

        DravoltLegal.PrepareConsent();
        _host.Host.RunFrame();

        Assert.Equal(_host.Service.TcString, Prefs.GetString(GoogleConsentPlatform.StringKey));
        // The default passed is true, so false proves that the key was really written.
        Assert.False(PrefsExtensions.GetBool(GoogleConsentPlatform.NeedKey, true));
        Assert.True(PrefsExtensions.GetBool(GoogleConsentPlatform.AdsAllKey));
        // Purposes 2 and 7 appear under both consent and legitimate interest but count once,
        // giving 10 and not 12.
        Assert.Equal(10, Prefs.GetInt(GoogleConsentPlatform.CountKey));
        Assert.True(_host.AdsStarted);
        Assert.Equal(["consent_status=Obtained", "consent_action"], _host.ConsentEvents);
        Assert.DoesNotContain("show", _host.Service.Calls);
    }

    /// <summary>
    /// The null row means no answer yet: a form is available in a consent region, so the call shows
    /// it and waits. Outside a region the answer is true at once; in a region without a form it is
    /// false at once.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.NotRequired, true, true)]
    [InlineData(ConsentStatus.Required, false, false)]
    [InlineData(ConsentStatus.Required, true, null)]
    public void ShowConsent_answers_at_once_outside_a_region_or_without_a_form(ConsentStatus status, bool formAvailable, bool? expected)
    {
        _host.Service.ConsentStatus = status;
        _host.Service.IsConsentFormAvailable = formAvailable;
        ConsentHost.Platform();
        DravoltLegal.PrepareConsent();
        _host.Host.RunFrame();
        var answers = new List<bool>();

        DravoltLegal.ShowConsent(answers.Add);

        // With a form loaded it is shown and the answer waits for it.
        Assert.Equal(expected is { } answer ? [answer] : [], answers);
        Assert.Equal(expected is null, _host.Service.Calls.Contains("show"));
    }

    /// <summary>Purposes consented, purposes by legitimate interest, advertising purposes, all purposes.</summary>
    public static TheoryData<int[], int[], int, int> CountCases => new()
    {
        { AllTen, [2, 7, 8, 9, 10], 10, 10 },
        { [1, 2], [2, 3], 2, 3 },
        { [], [2, 7], 0, 2 },
        { [1, 11, 24], [], 1, 1 },
    };

    /// <summary>
    /// Consents 1, 2 with interests 2, 3 give the union 1, 2, 3: a total of 3, of which 2 were
    /// consented and count as advertising. Purposes 11 and 24 lie outside the counted range of 1 to
    /// 10, so consents 1, 11, 24 give 1 and 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountCases))]
    public void Saving_counts_each_purpose_once_and_only_consent_as_advertising(int[] consents, int[] interests, int adsCount, int count)
    {
        _host.Service.TcString = ConsentHost.TcString(consents, interests);
        var platform = ConsentHost.Platform();

        Assert.True(platform.SaveCmp());

        Assert.Equal(adsCount, Prefs.GetInt(GoogleConsentPlatform.AdsCountKey));
        Assert.Equal(adsCount > 9, PrefsExtensions.GetBool(GoogleConsentPlatform.AdsAllKey));
        Assert.Equal(count, Prefs.GetInt(GoogleConsentPlatform.CountKey));
        // The comparison is exact, which works only while the engine clock stands still between
        // the save and this read.
        Assert.Equal(Engine.Time.Now, PrefsExtensions.GetDate(GoogleConsentPlatform.LastChangesKey));
    }

    /// <summary>
    /// An unreadable string must not trap the player: closing without an error counts as an answer,
    /// the string is stored as received, and the purpose counts fall to zero.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("%%% not base64 %%%")]
    [InlineData("AAAA")]
    public void A_missing_or_damaged_device_string_still_completes_the_form_close(string tcString)
    {
        _host.Service.ConsentStatus = ConsentStatus.Required;
        _host.Service.TcString = tcString;
        ConsentHost.Platform();
        DravoltLegal.PrepareConsent();
        _host.Host.RunFrame();
        var answers = new List<bool>();
        DravoltLegal.ShowConsent(answers.Add);

        _host.Service.Dismiss();
        _host.Host.RunFrame();

        Assert.Equal([true], answers);
        Assert.Equal(ConsentStatus.Obtained, (ConsentStatus)Prefs.GetInt(GoogleConsentPlatform.StatusKey));
        Assert.False(DravoltLegal.IsConsentNeed);
        Assert.Equal(tcString, Prefs.GetString(GoogleConsentPlatform.StringKey));
        Assert.Equal(0, Prefs.GetInt(GoogleConsentPlatform.CountKey));
        Assert.False(PrefsExtensions.GetBool(GoogleConsentPlatform.AdsAllKey));
    }

    [Fact]
    public void A_form_that_closes_with_an_error_leaves_consent_needed_and_answers_false()
    {
        _host.Service.ConsentStatus = ConsentStatus.Required;
        // A valid string is ready on the service, so the empty stored string below shows that an
        // error close skips saving.
        _host.Service.TcString = ConsentHost.TcString(AllTen);
        ConsentHost.Platform();
        DravoltLegal.PrepareConsent();
        _host.Host.RunFrame();
        var answers = new List<bool>();
        DravoltLegal.ShowConsent(answers.Add);

        _host.Service.Dismiss(withError: true);
        _host.Host.RunFrame();

        Assert.Equal([false], answers);
        Assert.True(DravoltLegal.IsConsentNeed);
        Assert.Equal("", Prefs.GetString(GoogleConsentPlatform.StringKey));
        // The status stays as the update reported it; only a close without an error turns it to
        // Obtained.
        Assert.Equal(ConsentStatus.Required, (ConsentStatus)Prefs.GetInt(GoogleConsentPlatform.StatusKey));
        Assert.False(_host.AdsStarted);
    }

    [Fact]
    public void A_form_already_on_screen_is_not_opened_again_and_its_close_answers_every_caller()
    {
        _host.Service.ConsentStatus = ConsentStatus.Required;
        _host.Service.TcString = ConsentHost.TcString(AllTen);
        var platform = ConsentHost.Platform();
        DravoltLegal.PrepareConsent();
        _host.Host.RunFrame();
        var answers = new List<string>();

        // Three callers share one form: the first opens it, and the gate and the second call only
        // join its waiting callbacks. The single dismissal answers them in the order they asked.
        DravoltLegal.ShowConsent(ok => answers.Add($"first {ok}"));
        Assert.False(platform.CanShowAd(ok => answers.Add($"gate {ok}")));
        DravoltLegal.ShowConsent(ok => answers.Add($"second {ok}"));
        Assert.Single(_host.Service.Dismissals);

        _host.Service.Dismiss();
        _host.Host.RunFrame();

        Assert.Equal(["first True", "gate True", "second True"], answers);
        // Once closed, the form no longer counts as on screen, so the next call opens a new one
        // and adds a second dismissal.
        DravoltLegal.ShowConsent(ok => answers.Add($"again {ok}"));
        Assert.Equal(2, _host.Service.Dismissals.Count);
    }

    [Fact]
    public void The_gate_answers_its_callback_once_even_when_the_form_is_dismissed_twice()
    {
        _host.Service.ConsentStatus = ConsentStatus.Required;
        _host.Service.TcString = ConsentHost.TcString(AllTen);
        var platform = ConsentHost.Platform();
        DravoltLegal.PrepareConsent();
        _host.Host.RunFrame();
        var answers = new List<bool>();

        Assert.False(platform.CanShowAd(answers.Add));
        Assert.Empty(answers);
        _host.Service.Dismiss();
        // Both dismissals come before the frame. The first decides the result, so the late error
        // neither adds an answer nor makes consent needed again.
        _host.Service.Dismiss(withError: true);
        _host.Host.RunFrame();

        Assert.Equal([true], answers);
        Assert.False(DravoltLegal.IsConsentNeed);
    }

    [Fact]
    public void The_privacy_options_form_is_not_asked_for_offline_and_without_a_service_it_closes_with_an_error()
    {
        var platform = ConsentHost.Platform();
        ConsentHost.Stored(ConsentStatus.Obtained, ConsentHost.TcString(AllTen), need: false, adsAll: true);
        var answers = new List<bool>();

        // Offline, the request ends without a service call and without answering the callback.
        platform.ShowConsentFromSettings(answers.Add);
        Assert.Empty(answers);
        Assert.Empty(_host.Service.Calls);

        _host.Network.Reachable = true;
        // Removed only after the network is up, so that the missing service, not the offline
        // check, is what ends the request.
        _host.Host.Host.Services.Remove<IConsentMessagingService>();
        platform.ShowConsentFromSettings(answers.Add);
        Assert.Equal([false], answers);
        // The error close marks consent as needed even though the stored consent said it was not.
        Assert.True(DravoltLegal.IsConsentNeed);
    }

    [Fact]
    public void The_blocked_flow_shows_the_error_view_and_asks_again_a_second_after_it_closes()
    {
        _host.Service.ConsentStatus = ConsentStatus.Required;
        var view = new ScriptedErrorView();
        var platform = ConsentHost.Platform(errorView: view, blockedFlow: true);
        DravoltLegal.PrepareConsent();
        _host.Host.RunFrame();
        var answers = new List<bool>();

        Assert.False(platform.CanShowAd(answers.Add));
        _host.Service.Dismiss(withError: true);
        _host.Host.RunFrame();

        // In the blocked flow an error close goes to the error view first, and the gate's callback
        // stays unanswered until a form closes properly.
        Assert.Equal([(int)GdprError.Cmp], view.Codes);
        Assert.Empty(answers);
        view.Close();
        // The delay counts from the view's close: nothing at 0.9 seconds, a second form by 1.1.
        _host.Host.Advance(0.9);
        Assert.Equal(1, _host.Service.Count("show"));
        _host.Host.Advance(0.2);
        Assert.Equal(2, _host.Service.Count("show"));

        _host.Service.TcString = ConsentHost.TcString(AllTen);
        _host.Service.Dismiss();
        _host.Host.RunFrame();
        // The callback given to the first, failed attempt is the one answered, and only once.
        Assert.Equal([true], answers);
    }
}

/// <summary>
/// Records the codes it is shown and lets the test decide when the view closes.
/// </summary>
internal sealed class ScriptedErrorView : IErrorView
{
    /// <summary>
    /// Holds the callback of the latest `Show` only; a later one replaces it.
    /// </summary>
    private Action? _onClose;

    public List<int> Codes { get; } = [];

    public void Show(int code, Action? onClose)
    {
        Codes.Add(code);
        _onClose = onClose;
    }

    /// <summary>
    /// Does nothing before the first `Show`. The callback is kept afterwards, so closing twice
    /// would invoke it twice.
    /// </summary>
    public void Close() => _onClose?.Invoke();
}
