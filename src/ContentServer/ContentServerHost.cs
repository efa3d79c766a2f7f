using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace ContentServer;

/// <summary>
/// The content server inside another process (the game, tests): it listens on 127.0.0.1 on a port of the
/// system's choice, or on a socket the caller has already bound, so the caller knows the address before the
/// server has started. Stop it with <see cref="StopAsync"/> or by disposing it.
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly Socket? _listening;
    private int _stopped;

    private ContentServerHost(WebApplication app, Uri address, Socket? listening)
    {
        _app = app;
        Address = address;
        _listening = listening;
    }

    /// <summary>The base address of the server ("http://127.0.0.1:port/"): the content host to give the game.</summary>
    public Uri Address { get; }

    /// <summary>The address of the remote-configuration document.</summary>
    public Uri RemoteConfigAddress => new(Address, ContentEndpoints.RemoteConfigPath);

    /// <summary>Opens the content (each group is read on its first request) and starts listening on 127.0.0.1, port 0.</summary>
    /// <exception cref="InvalidOperationException">No pass phrase, or no content folder.</exception>
    /// <exception cref="InvalidDataException">An event file does not read.</exception>
    public static Task<ContentServerHost> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default) =>
        StartAsync(options, null, cancellationToken);

    /// <summary>A socket listening on 127.0.0.1 on a port of the system's choice, to hand to
    /// <see cref="StartAsync(ContentServerOptions, Socket?, CancellationToken)"/>: its address is known at once.</summary>
    public static Socket ListenOnLoopback()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(128);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The base address of a socket made by <see cref="ListenOnLoopback"/>.</summary>
    public static Uri AddressOf(Socket listening)
    {
        ArgumentNullException.ThrowIfNull(listening);
        var bound = (IPEndPoint)listening.LocalEndPoint!;
        return new Uri($"http://{bound.Address}:{bound.Port}/");
    }

    /// <summary>As <see cref="StartAsync(ContentServerOptions, CancellationToken)"/>, listening on
    /// <paramref name="listening"/> when given: a socket bound and listening already, whose connections wait in
    /// its backlog until the server takes them. The server closes the socket when it stops.</summary>
    public static async Task<ContentServerHost> StartAsync(ContentServerOptions options, Socket? listening, CancellationToken cancellationToken = default)
    {
        var checkedOptions = Checked(options, AppContext.BaseDirectory);
        var catalog = await Task.Run(() => ContentCatalog.Open(checkedOptions.ContentRoot), cancellationToken).ConfigureAwait(false);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            if (listening is not null)
            {
                kestrel.ListenHandle((ulong)listening.Handle);
            }
            else
            {
                kestrel.Listen(IPAddress.Loopback, 0);
            }
        });
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        Configure(app, Task.FromResult(catalog), checkedOptions);
        var bound = listening?.LocalEndPoint as IPEndPoint;
        await app.StartAsync(cancellationToken).ConfigureAwait(false);

        var address = bound is not null
            ? new Uri($"http://{bound.Address}:{bound.Port}/")
            : new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/");
        return new ContentServerHost(app, address, listening);
    }

    /// <summary>The options with the content folder made absolute (relative to <paramref name="baseFolder"/>); with
    /// none given, the "content" folder beside <paramref name="baseFolder"/> or the repository's above it.</summary>
    /// <exception cref="InvalidOperationException">No pass phrase, or no content folder.</exception>
    public static ContentServerOptions Checked(ContentServerOptions options, string baseFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrEmpty(options.PassPhrase))
        {
            throw new InvalidOperationException(
                $"The content server has no pass phrase: set {ContentServerOptions.SectionName}:PassPhrase (environment variable {ContentServerOptions.SectionName}__PassPhrase).");
        }

        var root = string.IsNullOrWhiteSpace(options.ContentRoot)
            ? Game.Content.ContentSource.FindRoot(baseFolder)
            : Path.GetFullPath(options.ContentRoot, baseFolder);
        if (root is null)
        {
            throw new InvalidOperationException(
                $"The content server found no content folder beside or above \"{baseFolder}\": set {ContentServerOptions.SectionName}:ContentRoot.");
        }

        return new ContentServerOptions
        {
            PassPhrase = options.PassPhrase,
            ContentRoot = root,
            Servers = [.. options.Servers],
            ApiPrefix = options.ApiPrefix,
            RemoteConfig = new(options.RemoteConfig, StringComparer.Ordinal),
            CacheSeconds = options.CacheSeconds,
        };
    }

    /// <summary>The protocol on an application: headers of every answer, then the routes.</summary>
    public static void Configure(WebApplication app, Task<ContentCatalog> catalog, ContentServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(options);
        var cache = $"public, max-age={Math.Max(0, options.CacheSeconds)}";
        app.Use((context, next) =>
        {
            context.Response.OnStarting(() =>
            {
                var headers = context.Response.Headers;
                headers.XContentTypeOptions = "nosniff";
                headers.CacheControl = context.Response.StatusCode == StatusCodes.Status200OK ? cache : "no-store";
                return Task.CompletedTask;
            });
            return next(context);
        });
        ContentEndpoints.Map(app, catalog, options);
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);

        // Kestrel listens on the handle of a given socket but leaves closing it to its owner.
        _listening?.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    /// <summary>Stops the server; safe on a thread with a synchronisation context (the game's main thread).</summary>
    public void Dispose() => Task.Run(() => StopAsync()).GetAwaiter().GetResult();
}
