/*
 * Plays the consent flow in order: an info update has to succeed before a form can be loaded, and
 * a loaded form then opens the dialog. The privacy-options form opens the same dialog without
 * needing an update. The player's choice is encoded as a TC string and saved in Prefs, and the
 * consent status is worked out from that stored string on each read instead of being kept in a
 * field. Counters taken from the settings make the first updates and loads fail, so callers can
 * exercise their error paths.
 */
using Engine;
using Engine.Storage;
using Platform.Overlay;

namespace Platform.Consent;

/// <summary>
/// The desktop's consent-messaging service. Outside a consent region (the default) every update answers
/// NotRequired. In one (<see cref="DesktopConsentSettings.ConsentRequired"/>) the consent form and the
/// privacy-options form are a dialog on the platform overlay whose "Accept all" and "Reject all" store a TC string
/// (all ten purposes consented, or none) in the settings store under "IABTCF_TCString", where a device's consent
/// service keeps it, and whose "Close with error" stores nothing. Answers come on the main thread, inside the call.
/// </summary>
public sealed class DesktopConsentService : IConsentMessagingService
{
    public const string TcStringKey = "IABTCF_TCString";
    public const string AcceptButton = "Accept all";
    public const string RejectButton = "Reject all";
    public const string ErrorButton = "Close with error";
    public const string FormTitle = "Privacy choices";

    private const string FormMessage =
        "We and our partners store and read information on your device to show and measure ads and to improve the game.";

    /// <summary>
    /// Must stay above InterestPurposes: static fields are initialised in textual order, and that
    /// one filters this array. The second argument of Range is a count, so the ids are 1 to 10.
    /// </summary>
    private static readonly int[] AllPurposes = [.. Enumerable.Range(1, 10)];

    // Purposes a vendor may rest on legitimate interest for.
    private static readonly int[] InterestPurposes = [.. AllPurposes.Where(id => id is 2 or >= 7)];

    private readonly DesktopConsentSettings _settings;
    private readonly IWallClock _clock;
    /// <summary>
    /// Counts down from the configured number and is not refilled. With 2, the first two updates
    /// fail and the third succeeds; zero or less means no failures.
    /// </summary>
    private int _infoFailuresLeft;
    private int _loadFailuresLeft;
    /// <summary>
    /// Set by the first successful update and never cleared, so it lasts as long as this service
    /// object.
    /// </summary>
    private bool _isUpdated;
    /// <summary>
    /// The dialog on screen, shared by the consent form and the privacy-options form so that only
    /// one of them is open at a time.
    /// </summary>
    private PlatformDialog? _dialog;

    public DesktopConsentService(DesktopConsentSettings settings, IWallClock clock)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        _settings = settings;
        _clock = clock;
        _infoFailuresLeft = settings.InfoUpdateFailures;
        _loadFailuresLeft = settings.FormLoadFailures;
    }

    /// <summary>
    /// A string stored in an earlier run counts only after this run's first successful update;
    /// until then the status is Unknown. Rejecting also leads to Obtained, because a string without
    /// purposes is still a stored choice.
    /// </summary>
    public ConsentStatus ConsentStatus => !_isUpdated
        ? ConsentStatus.Unknown
        : !_settings.ConsentRequired
            ? ConsentStatus.NotRequired
            : string.IsNullOrEmpty(GetTCF()) ? ConsentStatus.Required : ConsentStatus.Obtained;

    public bool IsConsentFormAvailable => _isUpdated && _settings.ConsentRequired;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<ConsentServiceError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (_infoFailuresLeft > 0)
        {
            // A failed update leaves _isUpdated as it was, so a failure does not take back an
            // earlier success.
            _infoFailuresLeft--;
            completed(new ConsentServiceError(1, "consent information could not be updated"));
            return;
        }

        _isUpdated = true;
        completed(null);
    }

    public void LoadConsentForm(Action<IConsentForm?, ConsentServiceError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        // Checked before the failure counter, so a load attempted too early, or outside a consent
        // region, does not use up a rehearsed failure.
        if (!IsConsentFormAvailable)
        {
            completed(null, new ConsentServiceError(2, "no consent form is available"));
        }
        else if (_loadFailuresLeft > 0)
        {
            _loadFailuresLeft--;
            completed(null, new ConsentServiceError(3, "the consent form could not be loaded"));
        }
        else
        {
            completed(new Form(this), null);
        }
    }

    public void ShowPrivacyOptionsForm(Action<ConsentServiceError?> dismissed)
    {
        ArgumentNullException.ThrowIfNull(dismissed);
        // Only the region matters here; no info update has to come first, unlike for
        // LoadConsentForm.
        if (!_settings.ConsentRequired)
        {
            dismissed(new ConsentServiceError(4, "privacy options are not required"));
            return;
        }

        ShowDialog(dismissed);
    }

    /// <summary>
    /// Reads the store on each call, so a string written or deleted elsewhere shows at once in
    /// ConsentStatus.
    /// </summary>
    public string GetTCF() => Prefs.GetString(TcStringKey);

    /// <summary>The TC string of a player who accepted everything (or nothing), made now.</summary>
    public string EncodeChoice(bool accepted)
    {
        // Read once, so the created and updated stamps are equal. The encoder throws when a
        // setting does not fit its field: CmpId and CmpVersion must lie in 0 to 4095, and language
        // and country must be two capital letters.
        var now = _clock.UtcNow;
        return TcStringEncoder.Encode(new TcStringContent
        {
            Created = now,
            LastUpdated = now,
            CmpId = _settings.CmpId,
            CmpVersion = _settings.CmpVersion,
            ConsentLanguage = _settings.ConsentLanguage,
            VendorListVersion = _settings.VendorListVersion,
            TcfPolicyVersion = _settings.TcfPolicyVersion,
            PurposesConsent = accepted ? AllPurposes : Array.Empty<int>(),
            PurposesLITransparency = accepted ? InterestPurposes : Array.Empty<int>(),
            PublisherCountryCode = _settings.PublisherCountryCode,
        });
    }

    private void ShowDialog(Action<ConsentServiceError?> dismissed)
    {
        if (_dialog is { IsOpen: true })
        {
            dismissed(new ConsentServiceError(5, "a consent form is already on screen"));
            return;
        }

        // The callback gets the position of the button in this array, so the order of the three
        // buttons and the index tests below must change together.
        _dialog = PlatformDialog.Show(FormTitle, FormMessage, new[] { AcceptButton, RejectButton, ErrorButton }, index =>
        {
            // Cleared before dismissed is called, so that callback may open the form again without
            // getting error 5.
            _dialog = null;
            if (index is 0 or 1)
            {
                // The choice is stored and saved before the answer, so a caller that reads the
                // status or the string inside dismissed already sees the new one.
                Prefs.SetString(TcStringKey, EncodeChoice(accepted: index == 0));
                Prefs.Save();
                dismissed(null);
            }
            else
            {
                dismissed(new ConsentServiceError(6, "the consent form closed with an error"));
            }
        });
    }

    /// <summary>
    /// Holds nothing but the service, so one loaded form can be shown repeatedly, and showing it
    /// while a dialog is open gets error 5.
    /// </summary>
    private sealed class Form(DesktopConsentService service) : IConsentForm
    {
        public void Show(Action<ConsentServiceError?> dismissed)
        {
            ArgumentNullException.ThrowIfNull(dismissed);
            service.ShowDialog(dismissed);
        }
    }
}
