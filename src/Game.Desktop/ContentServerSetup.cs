using System.Net.Sockets;
using System.Security.Cryptography;
using Client.Core;
using ContentServer;
using Dravolt.DataManager;
using Dravolt.RemoteConfig;
using Engine;
using Engine.Logging;
using Game.Content;

namespace Game.Desktop;

/// <summary>
/// Where the game takes its content and remote configuration from. A server given on the command line
/// (<c>--server</c>) or named by a setting (the "DataManagerSettings" asset's default hosts, the paths asset's
/// default URLs) is used as it is. Otherwise the game runs its own content server in-process on 127.0.0.1: its
/// socket is bound at once, so its address goes into the settings before the first frame, and the server itself
/// starts on a worker thread when the first request comes (requests wait in the socket's backlog until it is up).
/// Without a content folder the game stays with its shipped copy. Dispose to stop the server.
/// </summary>
public sealed class ContentServerSetup : IDisposable
{
    private const string LogTag = "[ContentServer]";

    private readonly Task<ContentServerHost?>? _server;
    private readonly CancellationTokenSource? _stop;

    private ContentServerSetup(Uri? contentHost, Task<ContentServerHost?>? server = null, CancellationTokenSource? stop = null)
    {
        ContentHost = contentHost;
        _server = server;
        _stop = stop;
    }

    /// <summary>The content host the game was pointed at; null when the settings name one already or the game
    /// plays offline.</summary>
    public Uri? ContentHost { get; }

    /// <summary>Whether the game runs its own server.</summary>
    public bool IsEmbedded => _server is not null;

    /// <summary>The embedded server once it listens (after the first request came); null when it could not start,
    /// the run ended first, or none runs.</summary>
    public Task<ContentServerHost?> Server => _server ?? Task.FromResult<ContentServerHost?>(null);

    /// <summary>Points the host's settings at <paramref name="server"/>, or at an embedded server when neither it nor a
    /// setting names one. <paramref name="contentRoot"/> is the embedded server's content folder (by default the
    /// "content" folder beside the executable or the repository's above it).</summary>
    public static ContentServerSetup Install(GameHost host, Uri? server, string? contentRoot = null) =>
        Install(host, server, contentRoot, prepared: null);

    /// <summary>As <see cref="Install(GameHost, Uri?, string?)"/> with the content folder, the socket and the pass
    /// phrase that <paramref name="prepared"/> made on a worker (waited for here); a socket not used is closed.</summary>
    public static ContentServerSetup Install(GameHost host, Uri? server, ContentServerPreparation? prepared) =>
        Install(host, server, contentRoot: null, prepared);

    private static ContentServerSetup Install(GameHost host, Uri? server, string? contentRoot, ContentServerPreparation? prepared)
    {
        ArgumentNullException.ThrowIfNull(host);
        using var unused = prepared;
        var data = host.Assets.Load<DataManagerSettings>(DataManagerSettings.ResourcePath);
        if (server is not null)
        {
            Point(host, data, server, allowHost: server.Scheme == Uri.UriSchemeHttps ? server.Host : null);
            return new ContentServerSetup(server);
        }

        var paths = host.Assets.Load<ScriptablePaths>(ScriptablePaths.ResourcePath);
        if (data?.DefaultHosts.Count > 0 || paths?.ServerDefaultUrls.Count > 0)
        {
            return new ContentServerSetup(null);
        }

        var made = prepared?.Take();
        var root = made is not null ? made.ContentRoot : contentRoot ?? ContentSource.FindRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            Log.Debug($"{LogTag} no content folder beside the game: it plays its shipped levels");
            return new ContentServerSetup(null);
        }

        Socket listening;
        try
        {
            listening = made is null ? ContentServerHost.ListenOnLoopback()
                : made.Listening ?? throw made.SocketError!;
        }
        catch (SocketException e)
        {
            Log.Warning($"{LogTag} no loopback socket ({e.SocketErrorCode}): the game plays its shipped levels");
            return new ContentServerSetup(null);
        }

        var address = ContentServerHost.AddressOf(listening);
        var options = new ContentServerOptions { PassPhrase = PassPhrase(host, made?.PassPhrase), ContentRoot = root };
        Point(host, data, address, allowHost: null);
        var queue = host.MainThreadQueue;
        var stop = new CancellationTokenSource();
        var started = Task.Run(async () =>
        {
            try
            {
                // A run that never asks for content never pays for the server.
                WaitForFirstConnection(listening, stop.Token);
                return await ContentServerHost.StartAsync(options, listening, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                listening.Dispose();
                return null;
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                // Refuse the waiting requests at once rather than leave them to time out.
                listening.Dispose();
                queue.Enqueue(() => Log.Warning($"{LogTag} the game's own content server did not start: {e.Message}"));
                return null;
            }
        });
        return new ContentServerSetup(address, started, stop);
    }

    /// <summary>Stops the embedded server; one still reading its content stops reading.</summary>
    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }

        _stop!.Cancel();
        Task.Run(async () =>
        {
            if (await _server.ConfigureAwait(false) is { } running)
            {
                await running.StopAsync().ConfigureAwait(false);
            }
        }).GetAwaiter().GetResult();
        _stop.Dispose();
    }

    // Until a connection waits in the socket's backlog (taken by the server once it is up) or the run ends.
    private static void WaitForFirstConnection(Socket listening, CancellationToken stop)
    {
        while (!listening.Poll(TimeSpan.FromMilliseconds(200), SelectMode.SelectRead))
        {
            stop.ThrowIfCancellationRequested();
        }

        stop.ThrowIfCancellationRequested();
    }

    // The content hosts, and the remote configuration unless a source is set, go to the server's address.
    private static void Point(GameHost host, DataManagerSettings? shipped, Uri server, string? allowHost)
    {
        var data = new DataManagerSettings
        {
            DefaultHosts = [server.AbsoluteUri],
            DatabasePrefix = shipped?.DatabasePrefix ?? "",
            DatabasePostfix = shipped?.DatabasePostfix ?? "",
            AllowedHosts = [.. shipped?.AllowedHosts ?? [], .. allowHost is null ? [] : new[] { allowHost }],
            BodyLimits = shipped?.BodyLimits ?? new(),
            AttributionDashboardHost = shipped?.AttributionDashboardHost ?? "",
        };
        host.Assets.Register(DataManagerSettings.ResourcePath, data);

        var remote = host.Assets.Load<RemoteConfigSettings>(RemoteConfigSettings.ResourcePath);
        if (string.IsNullOrEmpty(remote?.Url) && string.IsNullOrEmpty(remote?.FilePath))
        {
            host.Assets.Register(RemoteConfigSettings.ResourcePath, new RemoteConfigSettings
            {
                Url = new Uri(server, ContentEndpoints.RemoteConfigPath).AbsoluteUri,
                TimeoutSeconds = remote?.TimeoutSeconds ?? 10,
            });
        }
    }

    // The shipped pass phrase when there is one; else one made for this run, known only to the game and its server.
    private static string PassPhrase(GameHost host, string? made)
    {
        var shipped = host.Assets.Load<GameSettings>(GameSettings.ResourcePath);
        if (!string.IsNullOrEmpty(shipped?.ServerPassPhrase))
        {
            return shipped.ServerPassPhrase;
        }

        var phrase = made ?? Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        host.Assets.Register(GameSettings.ResourcePath, new GameSettings
        {
            ServerPassPhrase = phrase,
            PrivacyUrl = shipped?.PrivacyUrl ?? "",
            TermsUrl = shipped?.TermsUrl ?? "",
            SupportEmail = shipped?.SupportEmail ?? "",
            MoreGameAndroidUrl = shipped?.MoreGameAndroidUrl ?? "",
            MoreGameIosUrl = shipped?.MoreGameIosUrl ?? "",
        });
        return phrase;
    }
}
