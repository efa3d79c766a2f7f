using System.Collections;
using Dravolt;
using Engine.DI;

namespace Client.Managers;

/// <summary>The game manager's part of the start: it runs once the splash has hidden.</summary>
public partial class GameManager
{
    private Scope? _startScope;

    [Inject]
    internal void InjectStart(Scope scope) => _startScope = scope;

    /// <summary>
    /// The game manager's start: after one frame it links itself into the categories manager and the lives
    /// controller of its scope and initialises the lives.
    /// </summary>
    public IEnumerator StartInitializeRoutine()
    {
        yield return null;
        if (_startScope is null)
        {
            yield break;
        }

        if (_startScope.TryResolve<CategoriesManager>(out var categories))
        {
            categories!.SetGameManager(this);
        }

        if (_startScope.TryResolve<LivesController>(out var lives))
        {
            lives!.SetGameManager(this);
            lives.Initialize();
        }
    }
}
