using System.Collections;
using Engine;
using Engine.Routines;

namespace Dravolt.Tools;

/// <summary>
/// A persistent object "RoutineHost" on which plain classes run routines. A routine's first step runs inside the
/// start call; a step that throws ends that routine only (the error is logged). Main thread only.
/// </summary>
public sealed class RoutineHost : Component
{
    private const string ObjectName = "RoutineHost";

    private static RoutineHost? _instance;

    static RoutineHost() => HostState.Register(typeof(RoutineHost), ResetForTests);

    /// <summary>The host, made on first use and kept across scene loads.</summary>
    public static RoutineHost Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var host = new GameObject(ObjectName);
                DontDestroyOnLoad(host);
                _instance = host.AddComponent<RoutineHost>();
            }

            return _instance;
        }
    }

    /// <summary>Starts the routine on the host and returns its handle; <paramref name="name"/> lets it be stopped by name.</summary>
    public static Routine StartRoutineStatic(IEnumerator routine, string? name = null) => Instance.StartRoutine(routine, name);

    public static void StopRoutineStatic(IEnumerator routine) => Instance.StopRoutine(routine);

    public static void StopRoutineStatic(Routine? routine) => Instance.StopRoutine(routine);

    /// <summary>Stops every routine started under the name.</summary>
    public static void StopRoutineStatic(string name) => Instance.StopRoutine(name);

    internal static void ResetForTests()
    {
        _instance = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
