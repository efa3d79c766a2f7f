using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Platform;

/// <summary>
/// The platform services of the current host, kept in its <see cref="GameHost.Services"/> so that they go away
/// with it. The executable installs the desktop ones at start-up, tests install doubles; the game's facades read
/// them here and their setters replace them on the current host. A service may be installed as a factory that
/// runs on the first read, so that it sees the assets registered until then.
/// </summary>
public static class PlatformServices
{
    /// <summary>The current host's service of type <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">No host is running, or it has no such service.</exception>
    public static T Get<T>()
        where T : class
    {
        var host = GameHost.Current;
        return host is not null && TryGet<T>(host, out var service)
            ? service
            : throw new InvalidOperationException(MissingMessage(typeof(T), host is null));
    }

    /// <summary>The host's service of type <typeparamref name="T"/>, made now when it was installed as a factory.</summary>
    public static bool TryGet<T>(GameHost host, [MaybeNullWhen(false)] out T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.TryGet(out service))
        {
            return true;
        }

        if (host.Services.TryGet<Deferred<T>>(out var deferred))
        {
            service = deferred.Value;
            return true;
        }

        service = null;
        return false;
    }

    /// <summary>Whether the host has a service of type <typeparamref name="T"/> (made or still a factory).</summary>
    public static bool IsInstalled<T>(GameHost host)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.Contains<T>() || host.Services.Contains<Deferred<T>>();
    }

    /// <summary>Puts <paramref name="service"/> in place on the current host, replacing the installed one.</summary>
    /// <exception cref="InvalidOperationException">No host is running.</exception>
    public static void Set<T>(T service)
        where T : class => Install(GameHost.RequireCurrent(), service);

    /// <summary>Installs <paramref name="service"/> on <paramref name="host"/>, replacing the one there.</summary>
    public static void Install<T>(GameHost host, T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(service);
        host.Services.Remove<Deferred<T>>();
        host.Services.Set(service);
    }

    /// <summary>Installs a service that <paramref name="factory"/> makes on the first read (once, on any thread),
    /// replacing the one there.</summary>
    public static void Install<T>(GameHost host, Func<T> factory)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(factory);
        host.Services.Remove<T>();
        host.Services.Set(new Deferred<T>(factory));
    }

    /// <summary>What a read without the service says: what to install, and where that is done.</summary>
    public static string MissingMessage(Type service, bool noHost = false)
    {
        ArgumentNullException.ThrowIfNull(service);
        var text = $"No {service.Name} is installed: the executable installs the platform services at start-up " +
            "(DesktopPlatform.Install), tests install a double";
        return noHost ? text + " (and no GameHost is running)" : text;
    }

    private sealed class Deferred<T>(Func<T> factory)
        where T : class
    {
        private readonly Lazy<T> _service = new(
            () => factory() ?? throw new InvalidOperationException($"The factory of {typeof(T).Name} made nothing."),
            LazyThreadSafetyMode.ExecutionAndPublication);

        public T Value => _service.Value;
    }
}
