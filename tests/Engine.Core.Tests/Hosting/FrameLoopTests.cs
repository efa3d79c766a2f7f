using System.Collections;

namespace Engine.Core.Tests.Hosting;

public sealed class FrameLoopTests : EngineTest
{
    [Fact]
    public void A_frame_runs_input_queue_start_update_late_update_routines_and_the_plug_in_stages_in_order()
    {
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            Host.Host.AddSystem(stage, frame => Journal.Add(
                stage == FrameStage.Draw ? $"Draw(in frame {Host.Renderer.IsInFrame})" : stage.ToString()));
        }

        Host.Backend.Polling += () => Journal.Add("poll");
        var probe = new GameObject("P").AddComponent<Probe>();
        probe.StartRoutine(Loop());
        Host.Host.MainThreadQueue.Enqueue(() => Journal.Add("queued"));
        TakeJournal();

        Host.RunFrame();
        Assert.Equal(
            [
                "poll", "Input", "queued", "P.Start", "P.Update", "Update", "P.LateUpdate", "LateUpdate",
                "routine", "Animation", "Layout", "Draw(in frame True)", "EndOfFrame",
            ],
            TakeJournal());
        Assert.Equal(1, Host.Backend.PresentCount);

        static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Journal.Add("routine");
            }
        }
    }

    [Fact]
    public void Systems_of_a_stage_run_in_registration_order_and_a_failing_one_does_not_stop_the_rest()
    {
        Host.ExpectLog("[DelegateFrameSystem] Layout system failed: layout broke");
        Host.Host.AddSystem(FrameStage.Layout, _ => Journal.Add("first"));
        var removed = Host.Host.AddSystem(FrameStage.Layout, _ => Journal.Add("removed"));
        Host.Host.AddSystem(FrameStage.Layout, _ => throw new InvalidOperationException("layout broke"));
        Host.Host.AddSystem(new NamedSystem("last"));
        Assert.True(Host.Host.RemoveSystem(removed));

        Host.RunFrames(2);
        Assert.Equal(["first", "last", "first", "last"], TakeJournal());
        Assert.Equal(3, Host.Host.GetSystems(FrameStage.Layout).Count(s => Host.Host.EngineSystemOf(s) is null));
    }

    [Fact]
    public void The_draw_stage_draws_through_the_backend_renderer_and_other_stages_have_none()
    {
        Host.Host.ClearColor = Color.Blue;
        Host.Host.AddSystem(FrameStage.Draw, frame =>
        {
            frame.Renderer.FillRect(new Rect(0, 0, 10, 10), Color.Red);
            frame.Renderer.DrawText("Hello", new System.Numerics.Vector2(1, 2), 12, Color.White);
        });
        Exception? outsideDraw = null;
        Host.Host.AddSystem(FrameStage.Layout, frame => outsideDraw = Record.Exception(() => frame.Renderer));

        Host.RunFrame();

        Assert.IsType<InvalidOperationException>(outsideDraw);
        Assert.Equal(Color.Blue, Host.Renderer.ClearColor);
        Assert.Equal(["Hello"], Host.Renderer.Texts);
        Assert.Equal(2, Host.Renderer.Commands.Count);
        Assert.False(Host.Renderer.IsInFrame);
    }

    [Fact]
    public void Without_a_backend_the_frame_skips_input_and_draw()
    {
        Host.Dispose();
        using var bare = new Engine.Testing.HeadlessHost(o => o.Backend = null);
        var drew = false;
        bare.Host.AddSystem(FrameStage.Draw, _ => drew = true);
        new GameObject("P").AddComponent<Probe>();
        bare.RunFrame();
        Assert.False(drew);
        Assert.Equal(0, bare.Backend.PollCount);
        Assert.Contains("P.Update", Journal);
    }

    [Fact]
    public void Quit_ends_Run_after_the_current_frame_and_raises_the_quit_hooks_once()
    {
        var frames = 0;
        var quitting = 0;
        Application.Quitting += () => quitting++;
        new GameObject("Q").AddComponent<Probe>();
        new GameObject("Off").AddComponent<Probe>().Enabled = false;
        Host.Host.AddSystem(FrameStage.Update, _ =>
        {
            Host.Clock.Advance(HeadlessHostStep);
            if (++frames == 3)
            {
                Application.Quit();
                Assert.True(Application.IsQuitting);
            }
        });
        TakeJournal();

        Host.Host.Run();

        Assert.Equal(3, frames);
        Assert.True(Host.Host.HasQuit);
        Assert.Equal(1, quitting);
        Assert.Equal(["Q.Quit"], TakeJournal().Where(l => l.EndsWith("Quit", StringComparison.Ordinal)));
        Host.RunFrame();
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void Closing_the_window_quits()
    {
        Host.Backend.QuitRequested = true;
        Host.Host.Run();
        Assert.True(Host.Host.HasQuit);
        Assert.Equal(1, Host.Backend.PresentCount);
    }

    [Fact]
    public void Disposing_the_host_destroys_every_object_and_the_backend_and_clears_the_facades()
    {
        var kept = new GameObject("Kept");
        kept.AddComponent<QuietProbe>();
        EngineObject.DontDestroyOnLoad(kept);
        new GameObject("Plain").AddComponent<QuietProbe>();
        TakeJournal();

        Host.Dispose();

        Assert.Equal(["Plain.OnDisable", "Plain.OnDestroy", "Kept.OnDisable", "Kept.OnDestroy"], TakeJournal());
        Assert.True(Host.Backend.IsDisposed);
        Assert.Null(GameHost.Current);
        var error = Assert.Throws<InvalidOperationException>(() => Time.DeltaTime);
        Assert.Contains("No GameHost is running", error.Message);
        Assert.Throws<InvalidOperationException>(() => new GameObject("Orphan"));
        Assert.Throws<InvalidOperationException>(() => SceneManager.ActiveScene);
        Assert.Throws<InvalidOperationException>(Application.Quit);
    }

    [Fact]
    public void Only_one_host_can_be_current()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new GameHost(new GameHostOptions()));
        Assert.Contains("Another GameHost", error.Message);
        Assert.Same(Host.Host, GameHost.Current);
    }

    [Fact]
    public void The_host_installs_its_context_on_its_thread_and_restores_the_previous_one()
    {
        Host.Dispose();
        SynchronizationContext? during = null;
        SynchronizationContext? after = null;
        var previous = new SynchronizationContext();
        var thread = new Thread(() =>
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            using (var host = new GameHost())
            {
                during = SynchronizationContext.Current;
            }

            after = SynchronizationContext.Current;
        });
        thread.Start();
        thread.Join();
        Assert.IsType<MainThreadContext>(during);
        Assert.Same(previous, after);
    }

    [Fact]
    public void Scene_objects_refuse_other_threads()
    {
        var go = new GameObject("Main");
        Exception? error = null;
        var thread = new Thread(() => error = Record.Exception(() => go.SetActive(false)));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void Services_are_kept_by_type()
    {
        var services = Host.Host.Services;
        var random = new Random(1);
        services.Add(random);
        Assert.Same(random, services.Get<Random>());
        Assert.Throws<InvalidOperationException>(() => services.Add(new Random(2)));
        services.Set(new Random(3));
        Assert.NotSame(random, services.Get<Random>());
        Assert.True(services.Remove<Random>());
        var error = Assert.Throws<InvalidOperationException>(() => services.Get<Random>());
        Assert.Contains("Random", error.Message);
        Assert.False(services.TryGet<Random>(out _));
    }

    [Fact]
    public void Data_paths_come_from_the_options()
    {
        Assert.Equal(Host.DataPath, Application.PersistentDataPath);
        Assert.True(Directory.Exists(Application.PersistentDataPath));
        Assert.Equal(AppContext.BaseDirectory, Application.DataPath);
    }

    private const double HeadlessHostStep = 1.0 / 60.0;

    private sealed class NamedSystem(string name) : IFrameSystem
    {
        public FrameStage Stage => FrameStage.Layout;

        public void Run(FrameContext frame) => Journal.Add(name);
    }
}
