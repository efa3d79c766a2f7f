using System.Collections;
using Client.Views;

namespace Client.Managers;

/// <summary>The game manager's part of the start: it runs once the splash has hidden.</summary>
public partial class GameManager
{
    /// <summary>
    /// The game manager's start: after one frame it links itself into the categories manager and the lives
    /// controller of its scope and initialises the lives, then opens the main menu.
    /// </summary>
    public IEnumerator StartInitializeRoutine()
    {
        yield return null;
        _categoriesManager?.SetGameManager(this);
        if (_livesController is { } lives)
        {
            lives.SetGameManager(this);
            lives.Initialize();
        }

        // The menu is the game's home screen from now on.
        _windowsManager?.OpenWindow<MainMenuWindow>(menu => menu.Initialize());
    }

    /// <summary>The rate-us flow after a level's last question; it goes on through <paramref name="onComplete"/>.</summary>
    public void ShowRateUsAfterEndLevel(Action onComplete) => onComplete();
}
