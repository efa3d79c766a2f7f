using Dravolt.FirebaseManagers;
using Dravolt.Shell;
using Dravolt.Tools;
using Dravolt.Windows;
using DravoltLifeOpsModule;
using Engine.DI;
using Engine.Testing;

namespace Game.Tests.LiveOps.Events;

/// <summary>
/// A root scope with the window manager and the live-operations manager made from their templates, and a record of
/// the manager's module events in the order they were raised.
/// </summary>
internal sealed class LifeOpsHost : IDisposable
{
    private readonly bool _ownsHost;

    /// <param name="host">A host to build on; a new one when none.</param>
    /// <param name="backendReady">Whether the backend suite answers at once, so the remote values come up.</param>
    public LifeOpsHost(HeadlessHost? host = null, bool backendReady = true)
    {
        _ownsHost = host is null;
        Host = host ?? new HeadlessHost();
        ShellTemplates.Register(Host.Host.Assets);
        LifeOpsTemplates.Register(Host.Host.Assets);
        Scope = Scope.CreateRoot(b =>
        {
            b.RegisterSingleton<InstantiateManager>();
            b.RegisterComponentInNewTemplate<WindowsManager>(ShellTemplates.WindowsManager(), dontDestroyOnLoad: true);
            new LifeOpsScopeInstaller().Install(b);
        });
        LifeOpsManager.OnPreInitializeModule += () => Raised.Add("pre");
        LifeOpsManager.OnCompletedInitializeModule += () => Raised.Add("completed");
        Windows = Scope.Resolve<WindowsManager>();
        Manager = Scope.Resolve<LifeOpsManager>();
        if (backendReady)
        {
            StartBackend();
        }
    }

    public HeadlessHost Host { get; }

    public Scope Scope { get; }

    public WindowsManager Windows { get; }

    public LifeOpsManager Manager { get; }

    /// <summary>"pre" and "completed" for each raise of the module's two events.</summary>
    public List<string> Raised { get; } = [];

    public void StartBackend()
    {
        FirebaseManager.Initialize();
        Host.RunFrames(5);
    }

    /// <summary>Registers hooks that let events show for an English speaker at level 5 with no level in progress.</summary>
    public static void RegisterOpenHooks(string languages = "en, es, ru, fr") =>
        LifeOpsManager.PreInitializeClient(() => true, () => false, () => 5, () => languages);

    public void Dispose()
    {
        try
        {
            Scope.Dispose();
        }
        finally
        {
            if (_ownsHost)
            {
                Host.Dispose();
            }
        }
    }
}
