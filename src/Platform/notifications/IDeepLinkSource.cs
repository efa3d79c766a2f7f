namespace Platform.Notifications;

/// <summary>Where links into the game come from: the one it was started with and those that open it while it runs.</summary>
public interface IDeepLinkSource
{
    /// <summary>The full text of the launch link; empty when the game was started without one.</summary>
    string LaunchLink { get; }

    /// <summary>A link opened the running game (its full text); raised on the main thread.</summary>
    event Action<string>? LinkActivated;
}
