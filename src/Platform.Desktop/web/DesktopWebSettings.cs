using Engine.Assets;

namespace Platform.Web;

/// <summary>
/// The addresses the desktop opens outside the game: https pages of the listed hosts, and "mailto:" the listed mail
/// addresses (the game's support address). Read from the configuration asset "DesktopWebSettings" when it is
/// shipped; by default nothing is accepted.
/// </summary>
public sealed class DesktopWebSettings
{
    public const string ResourcePath = "DesktopWebSettings";

    /// <summary>Host names whose https pages open (the privacy, terms and more-games pages), compared without case.</summary>
    public IReadOnlyList<string> AllowedHosts { get; set; } = [];

    /// <summary>The mail addresses a "mailto:" address may name, compared without case.</summary>
    public IReadOnlyList<string> AllowedMailAddresses { get; set; } = [];

    /// <summary>The shipped asset, or the defaults when there is none (or no asset registry yet).</summary>
    public static DesktopWebSettings LoadOrDefault() =>
        Resources.Current?.Load<DesktopWebSettings>(ResourcePath) ?? new DesktopWebSettings();
}
