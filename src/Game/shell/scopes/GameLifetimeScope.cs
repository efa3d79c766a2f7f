using Dravolt.Shell;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.Assets;
using Engine.DI;

namespace Dravolt.Scopes;

/// <summary>
/// The root scope: the screen service, the instantiation helper, the window manager and the pause relay, all single
/// instances for the life of the run. Its object survives scene loads; the game's subsystems add their registrations
/// after these through installers (added before the object wakes), and a game's scope may derive from it.
/// </summary>
public class GameLifetimeScope : InstalledLifetimeScope
{
    public const string ApplicationPauseObjectName = "ApplicationPauseExecute";

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Build();
    }

    protected override void Configure(ScopeBuilder builder)
    {
        builder.RegisterSingleton<Screen.Screen>();
        builder.RegisterSingleton<InstantiateManager>();
        var template = Resources.Load<Template>(ShellTemplates.WindowsManagerPath)
            ?? throw new InvalidOperationException($"[GameLifetimeScope] the template \"{ShellTemplates.WindowsManagerPath}\" is not registered");
        builder.RegisterComponentInNewTemplate<WindowsManager>(template, dontDestroyOnLoad: true);
        builder.RegisterComponentOnNewObject<ApplicationPauseExecute>(ApplicationPauseObjectName, dontDestroyOnLoad: true);
        RunInstallers(builder);
        base.Configure(builder);
    }
}
