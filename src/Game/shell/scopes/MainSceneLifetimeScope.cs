using Engine.DI;

namespace Dravolt.Scopes;

/// <summary>
/// The main scene's scope: the game's subsystems add their registrations through installers (the screens add the
/// scene's fly-to registry and item pool and, in development builds, the developers' panel), so windows and views
/// made afterwards receive them by injection. The scene adds the installers and sets the parent scope before the
/// component wakes; the installers run in the order they were added.
/// </summary>
public class MainSceneLifetimeScope : LifetimeScope
{
    private readonly List<IScopeInstaller> _installers = [];

    /// <summary>The installers that fill the scope when it is built, in order.</summary>
    public IReadOnlyList<IScopeInstaller> Installers => _installers;

    /// <summary>Adds an installer; it runs after those added before it.</summary>
    public void AddInstaller(IScopeInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        _installers.Add(installer);
    }

    /// <summary>The installer of type <typeparamref name="T"/>, added first if the scope has none yet.</summary>
    public T Installer<T>()
        where T : class, IScopeInstaller, new()
    {
        if (_installers.OfType<T>().FirstOrDefault() is { } installer)
        {
            return installer;
        }

        var added = new T();
        _installers.Add(added);
        return added;
    }

    protected override void Configure(ScopeBuilder builder)
    {
        foreach (var installer in _installers)
        {
            installer.Install(builder);
        }

        base.Configure(builder);
    }
}
