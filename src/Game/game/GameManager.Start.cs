using System.Collections;
using Dravolt;
using Engine.DI;

namespace Client.Managers;

/// <summary>The game manager's part of the start: it runs once the splash has hidden.</summary>
public partial class GameManager
{
    private LivesController? _startLivesController;

    [Inject]
    internal void InjectStart(LivesController livesController) => _startLivesController = livesController;

    /// <summary>
    /// The game manager's start: after one frame it links itself into the lives controller and initialises the
    /// lives.
    /// </summary>
    public IEnumerator StartInitializeRoutine()
    {
        yield return null;
        if (_startLivesController is { } lives)
        {
            lives.SetGameManager(this);
            lives.Initialize();
        }
    }
}
