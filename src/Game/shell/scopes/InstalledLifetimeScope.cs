using Engine.DI;

namespace Dravolt.Scopes;

/// <summary>
/// A scope the shell owns that the game's subsystems fill through installers: they are added before the component
/// wakes and run in the order they were added, after the scope's own registrations.
/// </summary>
public abstract class InstalledLifetimeScope : LifetimeScope
{
    private readonly List<IScopeInstaller> _installers = [];

    /// <summary>The installers that fill the scope when it is built, in order.</summary>
    public IReadOnlyList<IScopeInstaller> Installers => _installers;

    /// <summary>Adds an installer; it runs after those added before it.</summary>
    public void AddInstaller(IScopeInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        if (Container is not null)
        {
            throw new InvalidOperationException($"[{GetType().Name}] the scope is already built: add installers before its object wakes");
        }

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
        AddInstaller(added);
        return added;
    }

    /// <summary>Runs the installers; a derived scope calls this after its own registrations.</summary>
    protected void RunInstallers(ScopeBuilder builder)
    {
        foreach (var installer in _installers)
        {
            installer.Install(builder);
        }
    }
}
