using Engine.Assets;

namespace Platform.Consent;

/// <summary>
/// How the desktop plays the consent-messaging service: whether the player is in a consent region, failures to
/// rehearse, and what the TC strings it writes carry. Read from the configuration asset "DesktopConsentSettings"
/// when it is shipped; otherwise consent is not required.
/// </summary>
public sealed class DesktopConsentSettings
{
    public const string ResourcePath = "DesktopConsentSettings";

    /// <summary>The player is in a consent region: updates answer Required until a form was completed.</summary>
    public bool ConsentRequired { get; set; }

    /// <summary>How many consent-info updates fail before one succeeds.</summary>
    public int InfoUpdateFailures { get; set; }

    /// <summary>How many form loads fail before one succeeds.</summary>
    public int FormLoadFailures { get; set; }

    public int CmpId { get; set; } = 1;

    public int CmpVersion { get; set; } = 1;

    public int VendorListVersion { get; set; } = 90;

    public int TcfPolicyVersion { get; set; } = 4;

    /// <summary>Two letters.</summary>
    public string ConsentLanguage { get; set; } = "EN";

    /// <summary>Two letters; "AA" for none in particular.</summary>
    public string PublisherCountryCode { get; set; } = "AA";

    /// <summary>The shipped asset, or the defaults when there is none (or no asset registry yet).</summary>
    public static DesktopConsentSettings LoadOrDefault() =>
        Resources.Current?.Load<DesktopConsentSettings>(ResourcePath) ?? new DesktopConsentSettings();
}
