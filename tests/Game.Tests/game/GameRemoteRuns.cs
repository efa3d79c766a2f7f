using Client.Core;
using Dravolt.RemoteConfig;
using Game.Tests.Data.RemoteConfig;

namespace Game.Tests.GameCore;

/// <summary>Runs with the game's remote key table.</summary>
internal static class GameRemoteRuns
{
    /// <summary>
    /// Starts a run whose service's values are in force (an earlier run has fetched, so the fetch is activated at
    /// once): the game's table installed, the service's activation answered.
    /// </summary>
    public static void StartWithServiceValues(this RemoteConfigHost runs, ScriptedRemoteConfigService service)
    {
        runs.Store.SetInt("local_first_fetch", 1);
        runs.StartRun(service);
        RemoteConfigManager<RemoteKey>.Initialize(RemoteInfo.DefaultValues);
        runs.Host.RunFrame();
        service.EndActivation(true);
        runs.Host.RunFrames(2);
    }
}
