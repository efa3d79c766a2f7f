using Dravolt.Ads;
using Dravolt.Tools;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Foundation;

public sealed class ApplicationLifecycleTests : IDisposable
{
    private readonly FoundationHost _host = new();
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void APauseAndAResumeRaiseTheRelaysPauseAndUnpauseOnceEachAndFocusChangesFollow()
    {
        ApplicationPauseExecute.OnApplicationPauseEvent += () => _log.Add("pause");
        ApplicationPauseExecute.OnApplicationUnpauseEvent += () => _log.Add("unpause");
        ApplicationPauseExecute.OnApplicationFocusEvent += focused => _log.Add($"focus {focused}");

        _host.Host.SetMinimized(true);
        _host.Host.RunFrames(2);
        Assert.Equal(["pause"], _log);
        _host.Host.SetMinimized(false);
        _host.Host.RunFrames(2);
        Assert.Equal(["pause", "unpause"], _log);
        _host.Host.SetFocused(false);
        _host.Host.RunFrame();
        _host.Host.SetFocused(true);
        _host.Host.RunFrame();

        Assert.Equal(["pause", "unpause", "focus False", "focus True"], _log);
    }

    [Fact]
    public void SubscribingMakesOneKeptRelayObjectAndRemovingAHandlerMakesNone()
    {
        static void Handler()
        {
        }

        ApplicationPauseExecute.OnApplicationPauseEvent -= Handler;
        Assert.Empty(SceneQuery.FindAll(_host.Host.Host, "ApplicationPauseExecute"));

        ApplicationPauseExecute.OnApplicationPauseEvent += Handler;
        ApplicationPauseExecute.OnApplicationUnpauseEvent += Handler;
        ApplicationPauseExecute.OnApplicationFocusEvent += _ => { };
        LoadEmptyScene();

        var relay = Assert.Single(SceneQuery.FindAll(_host.Host.Host, "ApplicationPauseExecute"));
        Assert.Same(_host.Host.Scenes.DontDestroyOnLoadScene, relay.Scene);
    }

    [Fact]
    public void ARelayMadeLaterTakesOverSoHandlersStillRunOncePerChange()
    {
        ApplicationPauseExecute.OnApplicationPauseEvent += () => _log.Add("pause");
        var later = new GameObject("ApplicationPauseExecute").AddComponent<ApplicationPauseExecute>();

        _host.Host.SetMinimized(true);
        _host.Host.RunFrame();
        Assert.Equal(["pause"], _log);

        // With the later relay gone the next subscription makes a fresh one.
        EngineObject.DestroyImmediate(later.GameObject);
        ApplicationPauseExecute.OnApplicationUnpauseEvent += () => _log.Add("unpause");
        _host.Host.SetMinimized(false);
        _host.Host.RunFrame();
        Assert.Equal(["pause", "unpause"], _log);
    }

    [Fact]
    public void TheTickRelayRaisesEveryFrameOnlyWhileSwitchedOnAndOnlyFromTheFirstOne()
    {
        var first = new GameObject("Ticker").AddComponent<ApplicationTickExecuter>();
        new GameObject("Second ticker").AddComponent<ApplicationTickExecuter>();
        var ticks = 0;
        ApplicationTickExecuter.OnEveryUpdateExecute += () => ticks++;

        _host.Host.RunFrames(2);
        Assert.Equal(0, ticks);
        ApplicationTickExecuter.IsActivate = true;
        _host.Host.RunFrames(3);
        ApplicationTickExecuter.IsActivate = false;
        _host.Host.RunFrames(2);

        Assert.Equal(3, ticks);
        Assert.Same(first, ApplicationTickExecuter.Instance);
        Assert.Same(_host.Host.Scenes.DontDestroyOnLoadScene, first.GameObject.Scene);
    }

    [Fact]
    public void TheFirstSceneObjectIsKeptAndRemovesItsDeveloperConsoleAndALaterOneRemovesItself()
    {
        var (first, firstConsole) = LoadSceneWithOnce("Start", out var camera, out var events);

        Assert.Same(first, OnceOnScene.Instance);
        Assert.Same(camera, OnceOnScene.Camera);
        Assert.Same(events, OnceOnScene.EventSystem);
        Assert.Same(firstConsole, OnceOnScene.DeveloperConsole);
        Assert.False(firstConsole.GameObject.ActiveSelf);
        _host.Host.RunFrame();
        Assert.True(firstConsole.IsDestroyed);

        var (second, secondConsole) = LoadSceneWithOnce("Main", out _, out _);
        _host.Host.RunFrame();

        Assert.True(second.IsDestroyed);
        Assert.True(secondConsole.IsDestroyed);
        Assert.Same(first, OnceOnScene.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Same(camera, OnceOnScene.Camera);
        Assert.Same(events, OnceOnScene.EventSystem);
    }

    [Fact]
    public void TheDeveloperConsoleHidesTheBannerWhileOpenOnceTheAdFacadeIsInitialised()
    {
        var (_, console) = LoadSceneWithOnce("Start", out _, out _);
        _host.Host.RunFrame();
        var ads = new ScriptedAdsController();

        console.Open();
        console.Close();
        AdsManager.SetController(ads);
        console.Open();
        Assert.Empty(ads.BannerWishes);

        ads.IsInited = true;
        console.Open();
        console.Close();
        Assert.Equal([false, true], ads.BannerWishes);
    }

    [Fact]
    public void ASecondSceneObjectDoesNotAnswerTheConsoleTwice()
    {
        var (_, console) = LoadSceneWithOnce("Start", out _, out _);
        _host.Host.RunFrame();
        LoadSceneWithOnce("Main", out _, out _);
        _host.Host.RunFrames(2);
        var ads = new ScriptedAdsController { IsInited = true };
        AdsManager.SetController(ads);

        console.Open();

        Assert.Equal([false], ads.BannerWishes);
    }

    [Fact]
    public void ReadingTheSceneReferencesBeforeAnySceneObjectExistsIsAnError()
    {
        Assert.Null(OnceOnScene.Instance);
        Assert.Throws<InvalidOperationException>(() => OnceOnScene.Camera);
        Assert.Throws<InvalidOperationException>(() => OnceOnScene.EventSystem);
        Assert.Throws<InvalidOperationException>(() => OnceOnScene.DeveloperConsole);
    }

    private void LoadEmptyScene()
    {
        var name = $"Empty {Guid.NewGuid():N}";
        _host.Host.Scenes.Register(name, _ => { });
        _host.Host.Scenes.LoadScene(name);
    }

    /// <summary>Loads a scene holding a canvas, a developer console and the scene object that references both.</summary>
    private (OnceOnScene Once, ScriptedDeveloperConsole Console) LoadSceneWithOnce(string name, out Canvas camera, out EventSystem events)
    {
        OnceOnScene? once = null;
        ScriptedDeveloperConsole? console = null;
        Canvas? canvas = null;
        var eventSystem = EventSystem.Current;
        _host.Host.Scenes.Register(name, _ =>
        {
            canvas = new GameObject("Canvas").AddComponent<Canvas>();
            console = new GameObject("DeveloperConsole").AddComponent<ScriptedDeveloperConsole>();
            once = new GameObject("OnceOnScene").AddComponent<OnceOnScene>();
            once.SceneCamera = canvas;
            once.SceneEventSystem = eventSystem;
            once.SceneDeveloperConsole = console;
        });
        _host.Host.Scenes.LoadScene(name);
        camera = canvas!;
        events = eventSystem;
        return (once!, console!);
    }
}
