namespace Platform.Notifications;

/// <summary>
/// The desktop's links into the game: the launch link is the link argument of the command line, and a link opens
/// the running game when the player taps a notification's toast (<see cref="Open"/>).
/// </summary>
public sealed class DesktopDeepLinkSource(string? launchLink = null) : IDeepLinkSource
{
    public string LaunchLink { get; } = launchLink ?? "";

    public event Action<string>? LinkActivated;

    /// <summary>Opens <paramref name="link"/> in the running game, as a tapped notification does.</summary>
    public void Open(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        LinkActivated?.Invoke(link);
    }
}
