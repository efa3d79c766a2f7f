using Engine.Assets;

namespace Client.Core;

/// <summary>
/// The game's values that are configuration, not code: the content pass phrase, the privacy-policy and terms-of-use
/// pages, the support address and the more-games pages. Read from the settings asset "GameSettings" when it is shipped; empty by default.
/// </summary>
public sealed class GameSettings
{
    public const string ResourcePath = "GameSettings";

    /// <summary>Deciphers the content servers' answers; never logged.</summary>
    public string ServerPassPhrase { get; set; } = "";

    public string PrivacyUrl { get; set; } = "";

    public string TermsUrl { get; set; } = "";

    /// <summary>The address the support mail goes to; without one the settings show no contact button.</summary>
    public string SupportEmail { get; set; } = "";

    /// <summary>The more-games web page.</summary>
    public string MoreGameAndroidUrl { get; set; } = "";

    /// <summary>The more-games page of the other mobile platform; nothing reads it.</summary>
    public string MoreGameIosUrl { get; set; } = "";

    /// <summary>The shipped asset, or the defaults when there is none (or no asset registry yet).</summary>
    public static GameSettings LoadOrDefault() =>
        Resources.Current?.Load<GameSettings>(ResourcePath) ?? new GameSettings();
}
