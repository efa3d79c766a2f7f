using Engine.Assets;

namespace Platform.Device;

/// <summary>
/// How the desktop plays a phone's screen: insets that stand for a status bar or a cut-out, and the tablet test.
/// Read from the configuration asset "DesktopScreenSettings" when it is shipped; otherwise these defaults hold.
/// </summary>
public sealed class DesktopScreenSettings
{
    public const string ResourcePath = "DesktopScreenSettings";

    /// <summary>Share of the canvas area's height kept clear at the top (0 to 0.5).</summary>
    public float SafeAreaTop { get; set; }

    /// <summary>Share of the canvas area's height kept clear at the bottom (0 to 0.5).</summary>
    public float SafeAreaBottom { get; set; }

    /// <summary>True or false makes the device a tablet or a phone; null decides by the window's shape.</summary>
    public bool? Tablet { get; set; }

    /// <summary>A window whose longer side over its shorter side is below this counts as a tablet.</summary>
    public float TabletAspectLimit { get; set; } = 1.6f;

    /// <summary>The shipped asset, or the defaults when there is none (or no asset registry yet).</summary>
    public static DesktopScreenSettings LoadOrDefault() =>
        Resources.Current?.Load<DesktopScreenSettings>(ResourcePath) ?? new DesktopScreenSettings();
}
