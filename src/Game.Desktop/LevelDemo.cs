using Client.Core;
using Client.Managers;
using Dravolt;
using Dravolt.Shell;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.Assets;
using Engine.DI;
using Engine.Storage;
using Engine.UI;

namespace Game.Desktop;

/// <summary>What the demo scenes of a level's screens share: settings in memory, English, lives, and a scope of their own.</summary>
internal static class LevelDemo
{
    /// <summary>Puts the settings in memory and the texts in English and readies the lives; returns the store it replaced.</summary>
    public static ISettingsStore? Prepare(Scope root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Theme.Current.Typography.Fonts.RegisterMissing();
        var previous = Prefs.Store;
        Prefs.Store = new MemorySettingsStore();
        SceneTexts.StartEnglish();
        var lives = root.Resolve<LivesController>();
        if (!lives.IsEnabled)
        {
            lives.Initialize();
        }

        return previous;
    }

    /// <summary>
    /// The scene's own scope: a window manager that injects the game controller, and, when given, categories that
    /// never come from the servers.
    /// </summary>
    public static Scope CreateScope(Scope root, CategoriesInfo? categories = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var windows = Resources.Load<Template>(ShellTemplates.WindowsManagerPath)!;
        CategoriesManager? manager = null;
        if (categories is not null)
        {
            manager = new CategoriesManager(root.Resolve<AppData>());
            manager.UseCategories(categories);
        }

        var scope = root.CreateChild(b =>
        {
            b.RegisterSingleton<InstantiateManager>()
                .RegisterComponentInNewTemplate<WindowsManager>(windows)
                .RegisterComponentOnNewObject<GameManager>(GameManager.ObjectName);
            if (manager is not null)
            {
                b.RegisterFactory(_ => manager, ownedByScope: false);
            }
        });
        if (manager is not null)
        {
            scope.Resolve<CategoriesManager>();
            NetworkConnectionChecker.OnInternetConnected -= manager.TryLoadServerData;
        }

        return scope;
    }
}
