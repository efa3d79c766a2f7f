using Engine.Logging;
using Engine.Testing;

namespace Engine.Core.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Disposing_fails_on_an_unexpected_error_and_names_it()
    {
        var host = new HeadlessHost();
        Log.Error("[Somewhere] it broke");
        var error = Assert.Throws<LogCaptureException>(host.Dispose);
        Assert.Contains("[Somewhere] it broke", error.Message);
        Assert.Null(GameHost.Current);
    }

    [Fact]
    public void Disposing_fails_when_an_expected_error_never_came()
    {
        var host = new HeadlessHost();
        host.ExpectLog("never logged");
        var error = Assert.Throws<LogCaptureException>(host.Dispose);
        Assert.Contains("never logged", error.Message);
    }

    [Fact]
    public void Expected_errors_and_warnings_pass()
    {
        using var host = new HeadlessHost();
        host.ExpectLog("known failure");
        Log.Error("a known failure, twice");
        Log.Error("a known failure, twice");
        Log.Warning("only a warning");
        Assert.True(host.Log.Contains("only a warning"));
        Assert.Equal(2, host.Log.Errors.Count);
    }

    [Fact]
    public void The_created_actions_run_on_every_new_host_and_a_failing_one_leaves_no_host_running()
    {
        var seen = new List<(GameHost Host, int Frames)>();
        void Record(HeadlessHost host) => seen.Add((host.Host, host.Time.FrameCount));
        void Fail(HeadlessHost host) => throw new InvalidOperationException("no double");
        HeadlessHost.OnCreated.Add(Record);
        try
        {
            using (var first = new HeadlessHost())
            {
                Assert.Equal([(first.Host, 0)], seen);
                Assert.Same(first.Host, GameHost.Current);
            }

            HeadlessHost.OnCreated.Add(Fail);
            Assert.Equal("no double", Assert.Throws<InvalidOperationException>(() => new HeadlessHost()).Message);
            Assert.Null(GameHost.Current);
            Assert.Equal(2, seen.Count);
        }
        finally
        {
            HeadlessHost.OnCreated.Remove(Record);
            HeadlessHost.OnCreated.Remove(Fail);
        }

        using var last = new HeadlessHost();
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(1.0, 1.0 / 60, 60)]
    [InlineData(0.5, 0.1, 5)]
    [InlineData(0.05, 0.1, 1)]
    [InlineData(0.0, 0.1, 0)]
    public void Advance_runs_as_many_fixed_steps_as_the_time_needs(double seconds, double step, int frames)
    {
        using var host = new HeadlessHost { FixedStep = step };
        Assert.Equal(frames, host.Advance(seconds));
        Assert.Equal(frames, host.Time.FrameCount);
        Assert.Equal(frames * step, host.Time.UnscaledTime, 6);
    }

    [Fact]
    public void RunUntil_stops_when_the_condition_holds_and_throws_when_it_never_does()
    {
        using var host = new HeadlessHost();
        host.RunUntil(() => host.Time.FrameCount == 5);
        Assert.Equal(5, host.Time.FrameCount);

        Assert.False(host.TryRunUntil(() => false, maxFrames: 10));
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, maxFrames: 3, what: "The door"));
        Assert.Contains("The door did not hold within 3 frames", error.Message);
    }

    [Fact]
    public void The_data_folder_is_removed_on_dispose()
    {
        string folder;
        using (var host = new HeadlessHost())
        {
            folder = host.DataPath;
            File.WriteAllText(Path.Combine(folder, "save.txt"), "x");
        }

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Scene_queries_find_objects_by_name_or_path_and_components_by_type()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel", canvas.Transform);
        var title = new GameObject("Title", panel.Transform);
        title.AddComponent<QuietProbe>();
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<QuietProbe>();
        hidden.SetActive(false);
        var kept = new GameObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);

        Assert.Same(title, host.Find("Title"));
        Assert.Same(title, host.Find("Canvas/Panel/Title"));
        Assert.Same(kept, host.Find("Kept"));
        Assert.Null(host.Find("Hidden", includeInactive: false));
        Assert.Same(hidden, host.Get("Hidden"));
        Assert.Contains("Canvas", Assert.Throws<InvalidOperationException>(() => host.Get("Nope")).Message);
        Assert.Equal(2, host.FindComponents<QuietProbe>().Count);
        Assert.Single(host.FindComponents<QuietProbe>(includeInactive: false));
        Assert.Same(title.GetComponent<QuietProbe>(), host.FindComponent<QuietProbe>());
    }
}
