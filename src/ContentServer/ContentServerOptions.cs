namespace ContentServer;

/// <summary>
/// The content server's settings: configuration section "ContentServer" when it runs alone (appsettings for
/// development, environment variables such as <c>ContentServer__PassPhrase</c> for deployments), or given by the
/// game when it runs in-process.
/// </summary>
public sealed class ContentServerOptions
{
    public const string SectionName = "ContentServer";

    /// <summary>Enciphers the answers the game deciphers; required, never logged.</summary>
    public string PassPhrase { get; set; } = "";

    /// <summary>The content folder the answers are built from; a relative path is taken from the server's folder;
    /// empty finds "content" beside the server or the repository's above it.</summary>
    public string ContentRoot { get; set; } = "";

    /// <summary>The content host list the "servers" request answers; empty keeps the game's hosts.</summary>
    public List<string> Servers { get; set; } = [];

    /// <summary>The path prefix of the content requests.</summary>
    public string ApiPrefix { get; set; } = Game.Content.ContentRoutes.ApiPrefix;

    /// <summary>The remote-configuration document: key to value.</summary>
    public Dictionary<string, string> RemoteConfig { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Seconds a proxy or the game may keep an answer before asking again.</summary>
    public int CacheSeconds { get; set; } = 60;
}
