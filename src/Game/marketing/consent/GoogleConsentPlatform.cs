/*
 * Keeps consent in two places, the settings store and the status the service reported in this
 * process, and acts when either changes. PrepareConsent starts ads if the known consent already
 * allows it, then asks the service for an update and loads a form when consent is required; a
 * failure schedules another try. A shown form ends in OnFormClosed, which stores the outcome,
 * tells listeners and callers and applies the ads rule again. CanShowAd, which the constructor
 * installs in the ad layer, decides from the same values and opens a form when it cannot pass.
 */
using System.Collections;
using System.Collections.Frozen;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Tools;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Routines;
using Engine.Storage;
using Platform;
using Platform.Consent;

namespace Dravolt.Legal;

/// <summary>
/// The advertising consent over the consent-messaging service: it keeps the player's consent in the settings
/// store, shows the service's forms, counts the purposes of the TC string the service leaves on the device and
/// alone starts advertising. It also is the gate the ad layer asks before every show. Without a service installed
/// its answers come from the store, an update fails (and is retried) and the privacy-options form closes with an
/// error. Main thread; the service's answers are re-posted to it.
/// </summary>
public sealed class GoogleConsentPlatform : AConsentPlatform
{
    /// <summary>
    /// These names are the stored format: renaming one makes a returning player's saved value read
    /// as absent.
    /// </summary>
    public const string StatusKey = "cmp_status";
    public const string StringKey = "cmp_str";
    /// <summary>
    /// Absent counts as true, so a player who has never closed a form still has to be asked.
    /// </summary>
    public const string NeedKey = "cmp_need";
    /// <summary>
    /// Written by SaveCmp; the re-ask period is counted from it.
    /// </summary>
    public const string LastChangesKey = "cmp_last_changes";
    public const string AdsAllKey = "cmp_ads_all";
    public const string AdsCountKey = "cmp_ads_count";
    public const string CountKey = "cmp_count";

    /// <summary>The purposes that count as advertising purposes.</summary>
    public static readonly FrozenSet<int> ADS_PURPOSES = FrozenSet.ToFrozenSet([1, 2, 3, 4, 5, 6, 7, 8, 9, 10]);

    private const string LogTag = "[GoogleConsentPlatform]";
    private const double PrepareRetrySeconds = 3;
    private const double GateRetrySeconds = 1;

    private readonly IErrorView? _errorWindow;
    private readonly Func<int>? _daysOff;
    private readonly bool _blockedFlow;
    private Routine? _requestCoInit;
    private Routine? _requestCanShowAd;
    private ConsentStatus _remoteConsentStatus;
    private IConsentForm? _consentForm;
    /// <summary>
    /// Switches GetConsentStatus from the stored status to the reported one, so setting it can
    /// change the answers by itself.
    /// </summary>
    private bool _isInfoUpdated;

    // The callers of the form on screen; null while none is. A form asked for again joins the open one.
    private List<Action<bool>?>? _formCallers;

    /// <param name="daysOff">The re-ask period in days; null or a negative answer means none.</param>
    public GoogleConsentPlatform(IErrorView? errorWindow, bool blockedFlow, Func<int>? daysOff)
    {
        _errorWindow = errorWindow;
        _blockedFlow = blockedFlow;
        _daysOff = daysOff;
        // Making the platform replaces whatever consent gate the ad layer had.
        AdsManager.SetCheckGoogleConsent(CanShowAd);
        InitializeTcf();
    }

    public bool IsLoadedConsent => _consentForm is not null;

    public bool IsExistCmp => !string.IsNullOrEmpty(Prefs.GetString(StringKey));

    /// <summary>The status reported in this process once an update succeeded; the stored one before.</summary>
    public ConsentStatus GetConsentStatus => _isInfoUpdated ? _remoteConsentStatus : StoredStatus;

    public bool IsConsentFormAvailable => Service?.IsConsentFormAvailable ?? false;

    /// <summary>
    /// A stored number that is no defined status reads as Unknown instead of leaking into the
    /// comparisons.
    /// </summary>
    private static ConsentStatus StoredStatus => Known((ConsentStatus)Prefs.GetInt(StatusKey, 0));

    /// <summary>
    /// Looked up on each use, so a service installed later is found; null without a host or a
    /// service.
    /// </summary>
    private static IConsentMessagingService? Service =>
        GameHost.Current is { } host && PlatformServices.TryGet<IConsentMessagingService>(host, out var service) ? service : null;

    private static DateTime Now => GameHost.Current is null ? DateTime.Now : Time.Now;

    /// <summary>
    /// Only NotRequired counts as outside: an unknown status is treated as a consent region until
    /// the service says otherwise.
    /// </summary>
    public override bool IsConsentRegion() => GetConsentStatus != ConsentStatus.NotRequired;

    public override bool IsConsentNeed() => PrefsExtensions.GetBool(NeedKey, true) && IsConsentRegion();

    public override void PrepareConsent()
    {
        // Comes before the update so that a returning player whose stored consent is usable gets
        // ads without waiting for the service.
        RunAdsStartRule();
        if (_isInfoUpdated)
        {
            // Reached again when a form load failed after a good update: only the form is fetched
            // anew.
            if (_consentForm is null)
            {
                LoadForm(OnPrepared);
            }

            return;
        }

        UpdateConsentInfo(OnPrepared);
    }

    public override void ShowConsent(Action<bool>? callback)
    {
        if (!IsConsentRegion())
        {
            callback?.Invoke(true);
            return;
        }

        // No form has been loaded yet, so the caller hears false and the stored consent stays as
        // it was.
        if (_consentForm is not { } form)
        {
            callback?.Invoke(false);
            return;
        }

        if (JoinOpenForm(callback))
        {
            return;
        }

        OnConsentFormShown?.Invoke();
        AdsManager.SetWindowsHidden(false);
        AnalyticsManager.ConsentShow();
        // Touches the dispatcher before the service gets the callback, because the dismissal is
        // posted through it.
        _ = MainThreadDispatcher.Instance;
        form.Show(Dismissal(OpenForm(callback)));
    }

    /// <summary>The privacy-options form; offline nothing happens and the callback is not called.</summary>
    public override void ShowConsentFromSettings(Action<bool>? callback)
    {
        if (!NetworkConnectionChecker.IsConnected)
        {
            return;
        }

        if (JoinOpenForm(callback))
        {
            return;
        }

        OnConsentFormShown?.Invoke();
        AnalyticsManager.ConsentShow();
        if (Service is not { } service)
        {
            // Handled as a failed form: consent is stored as still needed and the caller hears
            // false.
            OnFormClosed(true, callback);
            return;
        }

        _ = MainThreadDispatcher.Instance;
        service.ShowPrivacyOptionsForm(Dismissal(OpenForm(callback)));
    }

    /// <summary>
    /// A joined caller shares the open form's answer; the shown event and its analytics are not
    /// sent a second time.
    /// </summary>
    private bool JoinOpenForm(Action<bool>? callback)
    {
        if (_formCallers is null)
        {
            return false;
        }

        _formCallers.Add(callback);
        return true;
    }

    // Marks a form open; the callback it returns answers every caller of that form once it closes.
    private Action<bool> OpenForm(Action<bool>? callback)
    {
        var callers = new List<Action<bool>?> { callback };
        _formCallers = callers;
        return closedWithoutError =>
        {
            // The slot is emptied before the callers run. One that asks for a form again then
            // opens a new one, instead of adding itself to the list being enumerated, which would
            // throw.
            if (ReferenceEquals(_formCallers, callers))
            {
                _formCallers = null;
            }

            foreach (var caller in callers)
            {
                caller?.Invoke(closedWithoutError);
            }
        };
    }

    /// <summary>
    /// The ad layer's show gate: true when an ad may be shown now. False opens a consent form; the callback then
    /// hears, once, whether consent came out usable.
    /// </summary>
    public bool CanShowAd(Action<bool>? callback)
    {
        // Wrapped once here because the callback may travel through a form, the error window and
        // further tries.
        callback = Once(callback);
        if (GetConsentStatus == ConsentStatus.NotRequired)
        {
            // A pass is told by the return value alone; the callback is not called.
            return true;
        }

        // Passes on stored consent when all advertising purposes were granted or the re-ask period
        // still runs. With 7 of 10 purposes and a period of 30 days, day 12 passes and day 30
        // opens a form; with 10 of 10 the date does not matter.
        if (!PrefsExtensions.GetBool(NeedKey, true) && IsExistCmp && (PrefsExtensions.GetBool(AdsAllKey) || !IsReaskPeriodOver()))
        {
            StartAds();
            return true;
        }

        void OnClosed(bool closedWithoutError)
        {
            if (closedWithoutError || (GetConsentStatus == ConsentStatus.Obtained && IsConsentUsable()))
            {
                callback?.Invoke(true);
            }
            else if (_blockedFlow && callback is not null && _errorWindow is not null)
            {
                // Puts off the false answer: the player sees the error view and the gate is tried
                // again after it closes.
                ShowBlockedFlow(callback);
            }
            else
            {
                callback?.Invoke(false);
            }
        }

        // A stored TC string means the player has answered before, so the privacy-options form is
        // used; otherwise the loaded consent form asks.
        if (IsExistCmp)
        {
            ShowConsentFromSettings(OnClosed);
        }
        else
        {
            ShowConsent(OnClosed);
        }

        return false;
    }

    /// <summary>
    /// Reads the device's TC string into the store with its purpose counts; false when the device has none. A
    /// string that cannot be decoded is kept and counts no purpose.
    /// </summary>
    public bool SaveCmp()
    {
        var tcString = Service?.GetTCF() ?? "";
        if (string.IsNullOrEmpty(tcString))
        {
            // Leaves the earlier string, counts and date untouched.
            return false;
        }

        Prefs.SetString(StringKey, tcString);
        var (adsCount, count) = CountPurposes(Prefs.GetString(StringKey));
        Prefs.SetInt(AdsCountKey, adsCount);
        // ADS_PURPOSES has ten ids, so only a full ten sets the flag; nine do not.
        PrefsExtensions.SetBool(AdsAllKey, adsCount > 9);
        Prefs.SetInt(CountKey, count);
        // Restarts the re-ask period.
        PrefsExtensions.SetDate(LastChangesKey, Now);
        Prefs.Save();
        return true;
    }

    // Purposes with a record in the vendor list: advertising ones by consent, all by consent or legitimate interest.
    private static (int AdsCount, int Count) CountPurposes(string tcString)
    {
        TcString parsed;
        try
        {
            parsed = TcfClient.I.GetParser().Parse(tcString);
        }
        catch (TcStringFormatException e)
        {
            Log.Warning($"{LogTag} the device's TC string was not read, no purpose counts: {e.Message}");
            return (0, 0);
        }

        // Shared by both loops so that a purpose found in both counts once. If all have records,
        // consent for 1, 2 and 11 with legitimate interest for 2 and 7 gives 2 advertising
        // purposes and 4 in total.
        var counted = new HashSet<int>();
        var adsCount = 0;
        foreach (var entry in parsed.Core.PurposesConsent)
        {
            // The order matters: Add runs before the advertising test, so purpose 11 enters the
            // total without counting as advertising.
            if (entry.Purpose is not null && counted.Add(entry.Id) && ADS_PURPOSES.Contains(entry.Id))
            {
                adsCount++;
            }
        }

        foreach (var entry in parsed.Core.PurposesLITransparency)
        {
            if (entry.Purpose is not null)
            {
                counted.Add(entry.Id);
            }
        }

        return (adsCount, counted.Count);
    }

    private static ConsentStatus Known(ConsentStatus status) => Enum.IsDefined(status) ? status : ConsentStatus.Unknown;

    /// <summary>
    /// Gives the shared client the vendor data that CountPurposes relies on. A missing asset or one
    /// of the caught read errors only logs; other exceptions leave the constructor.
    /// </summary>
    private static void InitializeTcf()
    {
        TcfScriptable? config = null;
        try
        {
            config = Resources.Current?.Load<TcfScriptable>(TcfScriptable.ResourcePath);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or NotSupportedException)
        {
            Log.Warning($"{LogTag} the \"{TcfScriptable.ResourcePath}\" asset was not read: {e.Message}");
        }

        if (config is null)
        {
            Log.Warning($"{LogTag} no \"{TcfScriptable.ResourcePath}\" asset: no purpose of a TC string counts");
            return;
        }

        TcfClient.I.Initialize(config);
    }

    private bool IsConsentUsable() => IsExistCmp && (PrefsExtensions.GetBool(AdsAllKey) || !IsReaskPeriodOver());

    private bool IsReaskPeriodOver()
    {
        if (_daysOff is null)
        {
            return false;
        }

        var days = _daysOff();
        // A period of 0 is over as soon as it is checked against a past date, and with no stored
        // date the span from DateTime.MinValue exceeds any ordinary period.
        return days >= 0 && (Now - PrefsExtensions.GetDate(LastChangesKey, DateTime.MinValue)).TotalDays >= days;
    }

    private void RunAdsStartRule()
    {
        var status = GetConsentStatus;
        // Obtained alone is not enough: the TC string must be stored and still usable.
        if (status == ConsentStatus.NotRequired || (status == ConsentStatus.Obtained && IsConsentUsable()))
        {
            StartAds();
        }
    }

    private static void StartAds()
    {
        if (AdsManager.IsInited)
        {
            return;
        }

        if (AdsManager.GetController<IAdsController>() is null)
        {
            Log.Warning($"{LogTag} no ad controller is installed: ads start when consent is asked again");
            // Returns before subscribing, so a later call can start from scratch.
            return;
        }

        // Subscribed before the start, which may report itself initialised at once.
        AdsManager.OnInited -= OnAdsInited;
        // Removing the handler first keeps a single subscription when StartAds runs again before
        // the ads report themselves initialised.
        AdsManager.OnInited += OnAdsInited;
        AdsManager.Initialize();
    }

    private static void OnAdsInited()
    {
        AdsManager.OnInited -= OnAdsInited;
        AdsManager.ActivateAds();
    }

    /// <summary>
    /// A failed preparation repeats every 3 seconds until one succeeds. Stopping the old routine
    /// first keeps one retry pending at most.
    /// </summary>
    private void OnPrepared(bool success)
    {
        if (success)
        {
            return;
        }

        StopRoutine(ref _requestCoInit);
        _requestCoInit = RoutineHost.StartRoutineStatic(After(PrepareRetrySeconds, () =>
        {
            // Cleared before the call so that a new failure inside it does not try to stop the
            // routine that is running.
            _requestCoInit = null;
            PrepareConsent();
        }));
    }

    private void UpdateConsentInfo(Action<bool> completion)
    {
        if (_isInfoUpdated && GetConsentStatus is ConsentStatus.NotRequired or ConsentStatus.Obtained)
        {
            completion(true);
            return;
        }

        _isInfoUpdated = false;
        if (Service is not { } service)
        {
            completion(false);
            return;
        }

        _ = MainThreadDispatcher.Instance;
        service.RequestConsentInfoUpdate(
            tagForUnderAgeOfConsent: false,
            error => MainThreadDispatcher.Enqueue(() => OnInfoUpdated(service, error, completion)));
    }

    private void OnInfoUpdated(IConsentMessagingService service, ConsentServiceError? error, Action<bool> completion)
    {
        if (error is not null)
        {
            // The reported status stays unused, so answers keep coming from the store while
            // OnPrepared schedules the retry.
            completion(false);
            return;
        }

        // Must be read before _isInfoUpdated is set, or the change from stored to reported status
        // would go unnoticed.
        var before = Answers();
        _isInfoUpdated = true;
        var oldStatus = StoredStatus;
        var status = Known(service.ConsentStatus);
        _remoteConsentStatus = status;
        Prefs.SetInt(StatusKey, (int)status);
        var changed = status != oldStatus;
        if (changed)
        {
            AnalyticsManager.ConsentStatus(status.ToString());
        }

        // Reports the update only; when a form is then loaded, the same completion is called again
        // with that result.
        completion(true);
        OnConsentRegionChanged?.Invoke(status == ConsentStatus.Required);
        NotifyIfChanged(before);
        if (changed && status == ConsentStatus.Obtained && !IsExistCmp)
        {
            // Consent was given but its string is not in the store, so this follows the path of a
            // cleanly closed form: save the string, clear the need and try to start ads. The
            // status is already stored, so its analytics event is not repeated.
            OnFormClosed(false, null);
            return;
        }

        if (status == ConsentStatus.Required)
        {
            LoadForm(completion);
        }
        else
        {
            RunAdsStartRule();
        }
    }

    // Only in a consent region and while the service offers a form; otherwise the completion is not called.
    private void LoadForm(Action<bool> completion)
    {
        if (!IsConsentRegion())
        {
            return;
        }

        if (Service is not { } service)
        {
            completion(false);
            return;
        }

        if (!service.IsConsentFormAvailable)
        {
            return;
        }

        service.LoadConsentForm((form, error) =>
        {
            if (error is not null || form is null)
            {
                // Leads to a retry through PrepareConsent, which goes straight to loading because
                // the update already succeeded.
                completion(false);
                return;
            }

            // Kept before anyone is told, so listeners already find IsLoadedConsent true.
            _consentForm = form;
            completion(true);
            OnConsentFormLoaded?.Invoke();
        });
    }

    /// <summary>
    /// Stores a form's outcome. The string is saved first because the analytics counts and the ads
    /// rule read what it writes; after an error the old string and counts remain.
    /// </summary>
    private void OnFormClosed(bool withError, Action<bool>? callback)
    {
        var before = Answers();
        if (!withError)
        {
            SaveCmp();
        }

        PrefsExtensions.SetBool(NeedKey, withError);
        var status = withError ? ConsentStatus.Required : ConsentStatus.Obtained;
        var storedStatus = StoredStatus;
        // Both copies are written, so GetConsentStatus gives the new status whichever one it
        // reads.
        _remoteConsentStatus = status;
        Prefs.SetInt(StatusKey, (int)status);
        if (status != storedStatus)
        {
            AnalyticsManager.ConsentStatus(status.ToString());
        }

        AnalyticsManager.ConsentAction(PrefsExtensions.GetBool(AdsAllKey), Prefs.GetInt(CountKey, 0));
        // Listeners hear of the new answers first, then the caller, then the closed event; only
        // after that may ads start.
        NotifyIfChanged(before);
        callback?.Invoke(!withError);
        OnConsentFormClosed?.Invoke();
        if (!withError)
        {
            RunAdsStartRule();
        }
    }

    /// <summary>
    /// Needs a non-null error window, which CanShowAd checks. The code is Form (3) with a stored TC
    /// string and Cmp (4) without.
    /// </summary>
    private void ShowBlockedFlow(Action<bool> callback)
    {
        var code = IsExistCmp ? GdprError.Form : GdprError.Cmp;
        _errorWindow!.Show((int)code, () =>
        {
            StopRoutine(ref _requestCanShowAd);
            _requestCanShowAd = RoutineHost.StartRoutineStatic(After(GateRetrySeconds, () =>
            {
                _requestCanShowAd = null;
                // CanShowAd does not call back when it returns true, so that is done here. On
                // false the form it opened answers, which may lead back to this error view.
                if (CanShowAd(callback))
                {
                    callback(true);
                }
            }));
        });
    }

    // The first dismissal of a shown form, re-posted to the main thread; a repeated one is ignored.
    private Action<ConsentServiceError?> Dismissal(Action<bool>? callback)
    {
        var dismissed = 0;
        return error =>
        {
            // The exchange lets one dismissal through even if the service reports from several
            // threads.
            if (Interlocked.Exchange(ref dismissed, 1) == 0)
            {
                MainThreadDispatcher.Enqueue(() => OnFormClosed(error is not null, callback));
            }
        };
    }

    private static Action<bool>? Once(Action<bool>? callback)
    {
        if (callback is null)
        {
            // Null stays null, so CanShowAd can still tell that nobody waits and skip the error
            // view.
            return null;
        }

        var answered = false;
        return result =>
        {
            if (!answered)
            {
                answered = true;
                callback(result);
            }
        };
    }

    private (bool Region, bool Need) Answers() => (IsConsentRegion(), IsConsentNeed());

    private void NotifyIfChanged((bool Region, bool Need) before)
    {
        // Compares region and need as a pair: (true, true) becoming (true, false) after a clean
        // close is announced, while an equal pair stays silent.
        if (Answers() != before)
        {
            RaiseAnswersChanged();
        }
    }

    /// <summary>
    /// Takes the field by reference so that stopping also clears it.
    /// </summary>
    private static void StopRoutine(ref Routine? routine)
    {
        if (routine is not null)
        {
            RoutineHost.StopRoutineStatic(routine);
            routine = null;
        }
    }

    private static IEnumerator After(double seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
