using System.Net.Sockets;
using System.Security.Cryptography;
using ContentServer;
using Game.Content;

namespace Game.Desktop;

/// <summary>
/// What the game's own content server needs before any host exists, made on a worker thread while the window opens:
/// the content folder beside the executable, the loopback socket (bound and listening) and a pass phrase for this
/// run. <see cref="ContentServerSetup.Install(Engine.GameHost, Uri?, ContentServerPreparation?)"/> takes them, waiting
/// for the worker if it is still busy; dispose it to close a socket nobody took.
/// </summary>
public sealed class ContentServerPreparation : IDisposable
{
    private readonly Task<Prepared> _work;
    private bool _taken;

    private ContentServerPreparation(Task<Prepared> work) => _work = work;

    /// <summary>What the worker made: a folder or null when none is beside the game, a socket or the error that
    /// kept it from being bound.</summary>
    public sealed record Prepared(string? ContentRoot, Socket? Listening, SocketException? SocketError, string PassPhrase);

    /// <summary>Starts the worker.</summary>
    public static ContentServerPreparation Start() => new(Task.Run(Prepare));

    /// <summary>The worker's result, waited for; the socket is the caller's from then on.</summary>
    public Prepared Take()
    {
        ObjectDisposedException.ThrowIf(_taken, this);
        _taken = true;
        return _work.GetAwaiter().GetResult();
    }

    /// <summary>Closes the socket unless it was taken.</summary>
    public void Dispose()
    {
        if (_taken)
        {
            return;
        }

        _taken = true;
        _work.GetAwaiter().GetResult().Listening?.Dispose();
    }

    private static Prepared Prepare()
    {
        var root = ContentSource.FindRoot(AppContext.BaseDirectory);
        var phrase = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        if (root is null)
        {
            return new Prepared(null, null, null, phrase);
        }

        try
        {
            return new Prepared(root, ContentServerHost.ListenOnLoopback(), null, phrase);
        }
        catch (SocketException e)
        {
            return new Prepared(root, null, e, phrase);
        }
    }
}
