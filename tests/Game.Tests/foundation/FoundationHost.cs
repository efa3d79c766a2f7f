using Dravolt.Ads;
using Dravolt.Crashlytics;
using Dravolt.FirebaseManagers;
using Dravolt.FirebasePerfomance;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Dravolt.Wrappers.StatusBar;
using Engine;
using Engine.Testing;

namespace Game.Tests.Foundation;

/// <summary>
/// A headless host with the foundation's static services fresh before and after: no timer, dispatcher or checker
/// objects, empty queues, and a scripted network that is offline until a test says otherwise.
/// </summary>
internal sealed class FoundationHost : IDisposable
{
    public FoundationHost(Action<GameHostOptions>? configure = null)
    {
        ResetServices();
        Host = new HeadlessHost(configure);
        Network = new ScriptedReachability();
        NetworkConnectionChecker.Reachability = Network;
    }

    public HeadlessHost Host { get; }

    public ScriptedReachability Network { get; }

    public static void ResetServices()
    {
        TexturesManager.ResetForTests();
        ApplicationPauseExecute.ResetForTests();
        ApplicationTickExecuter.ResetForTests();
        OnceOnScene.ResetForTests();
        SessionManager.ResetForTests();
        VersionManager.ResetForTests();
        AdsManager.ResetForTests();
        MainTimer.ResetForTests();
        RoutineHost.ResetForTests();
        MainThreadDispatcher.ResetForTests();
        NetworkConnectionChecker.ResetForTests();
        FirebaseManager.ResetForTests();
        BackendSuite.ResetForTests();
        CrashlyticsManager.ResetForTests();
        Performance.ResetForTests();
        StoredDate.ResetForTests();
        Dravolt.Screen.Screen.ResetForTests();
        StatusBarWrapper.ResetForTests();
        IEnumerableExtensions.SetGeneratorForTests(null);
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            ResetServices();
        }
    }
}
