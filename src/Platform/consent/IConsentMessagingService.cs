namespace Platform.Consent;

/// <summary>Where the player stands, as the consent-messaging service reports it.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>Why a request of the consent-messaging service failed.</summary>
public sealed record ConsentServiceError(int Code, string Message);

/// <summary>A loaded consent form; it may be shown more than once.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; <paramref name="dismissed"/> hears once that it closed, with an error or null.</summary>
    void Show(Action<ConsentServiceError?> dismissed);
}

/// <summary>
/// The consent-messaging service: whether consent is required where the player is, its consent form and its
/// privacy-options form, and the TC string it leaves on the device. Answers may arrive on any thread.
/// </summary>
public interface IConsentMessagingService
{
    /// <summary>The status of the last successful consent-info update; <see cref="ConsentStatus.Unknown"/> before one.</summary>
    ConsentStatus ConsentStatus { get; }

    /// <summary>Whether a consent form can be loaded now.</summary>
    bool IsConsentFormAvailable { get; }

    /// <summary>Asks for fresh consent information; <paramref name="completed"/> hears null on success, else the error.</summary>
    void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<ConsentServiceError?> completed);

    /// <summary>Loads the consent form; <paramref name="completed"/> hears the form, or the error.</summary>
    void LoadConsentForm(Action<IConsentForm?, ConsentServiceError?> completed);

    /// <summary>Shows the privacy-options form to a player who answered before; <paramref name="dismissed"/> hears once that it closed.</summary>
    void ShowPrivacyOptionsForm(Action<ConsentServiceError?> dismissed);

    /// <summary>The TC string the service stored on the device, or an empty text.</summary>
    string GetTCF();
}
