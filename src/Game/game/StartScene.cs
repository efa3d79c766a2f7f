using Dravolt.Scopes;
using Engine;
using Engine.UI;
using UI;

namespace Client;

/// <summary>The start scene: the splash and the start-up object.</summary>
public static class StartScene
{
    /// <summary>Builds the scene; the start-up object makes the game scope with <paramref name="makeGameScope"/>
    /// when the start reaches it.</summary>
    public static void Build(Scene scene, Func<GameLifetimeScope> makeGameScope)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(makeGameScope);
        Theme.Current.Typography.Fonts.RegisterMissing();
        var splash = Splash.Create();
        var installer = new GameObject(InitializeInstaller.ObjectName);
        installer.SetActive(false);
        var startUp = installer.AddComponent<InitializeInstaller>();
        startUp._splash = splash;
        startUp._sceneContext = makeGameScope;
        installer.SetActive(true);
    }
}
