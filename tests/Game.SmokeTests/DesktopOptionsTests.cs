using Game.Desktop;

namespace Game.SmokeTests;

public class DesktopOptionsTests
{
    public static TheoryData<string[], string?, int?, string?, string, bool> ValidCases => new()
    {
        { [], null, null, null, "start", false },
        { ["--data-dir", "/tmp/q"], "/tmp/q", null, null, "start", false },
        { ["--data-dir=/tmp/a=b"], "/tmp/a=b", null, null, "start", false },
        { ["--frames", "30"], null, 30, null, "start", false },
        { ["--frames=1"], null, 1, null, "start", false },
        { ["--frames", "5", "--screenshot", "out/shot.PNG"], null, 5, "out/shot.PNG", "start", false },
        { ["--scene", "start"], null, null, null, "start", false },
        { ["--help"], null, null, null, "start", true },
        { ["-h", "--frames", "2"], null, 2, null, "start", true },
        // Help wins over the rule that a screenshot needs a frame count.
        { ["--screenshot", "a.png", "--help"], null, null, "a.png", "start", true },
        { ["--data-dir", "-odd-name", "--frames", "3", "--scene", "start"], "-odd-name", 3, null, "start", false },
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void Valid_arguments_give_the_options(
        string[] args, string? dataDir, int? frames, string? screenshot, string scene, bool help)
    {
        var result = DesktopOptions.Parse(args);

        Assert.True(result.IsValid, result.Error);
        var o = result.Options!;
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(screenshot, o.ScreenshotPath);
        Assert.Equal(scene, o.Scene);
        Assert.Equal(help, o.ShowHelp);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "--bogus=1" }, "unknown option --bogus")]
    [InlineData(new[] { "stray" }, "unexpected argument \"stray\"")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--help" }, "--frames needs a value")]
    [InlineData(new[] { "--frames=" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "-3" }, "at least 1")]
    [InlineData(new[] { "--frames", "ten" }, "at least 1")]
    [InlineData(new[] { "--frames", "1.5" }, "at least 1")]
    [InlineData(new[] { "--frames", "99999999999" }, "at least 1")]
    [InlineData(new[] { "--frames", "2", "--frames", "3" }, "more than once")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a value")]
    [InlineData(new[] { "--screenshot", "shot.jpg", "--frames", "1" }, ".png")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--scene", "nope" }, "unknown scene \"nope\"")]
    [InlineData(new[] { "--scene", "Start" }, "unknown scene \"Start\"")]
    [InlineData(new[] { "--help=yes" }, "takes no value")]
    [InlineData(new[] { "--bench-all", "0" }, "--bench-all needs a whole number of at least 1")]
    [InlineData(new[] { "--idle", "2.5" }, "--idle needs a whole number of at least 1")]
    [InlineData(new[] { "--bench", "5", "--idle", "3" }, "--bench and --idle run one at a time")]
    [InlineData(new[] { "--bench-all", "5", "--bench", "3" }, "--bench and --bench-all run one at a time")]
    [InlineData(new[] { "--idle", "3", "--frames", "3" }, "--idle runs on its own, without --frames or --screenshot")]
    [InlineData(new[] { "--bench-all", "3", "--scene", "start" }, "--bench-all measures its own scenes")]
    [InlineData(new[] { "--msaa", "off" }, "--msaa applies to --bench, --bench-all and --idle only")]
    [InlineData(new[] { "--bench-startup=yes" }, "--bench-startup takes no value")]
    [InlineData(new[] { "--bench-startup", "--bench-startup" }, "--bench-startup is given more than once")]
    [InlineData(new[] { "--bench-startup", "--idle", "3" }, "--idle and --bench-startup run one at a time")]
    [InlineData(new[] { "--bench-startup", "--frames", "3" }, "--bench-startup runs on its own, without --frames or --screenshot")]
    [InlineData(new[] { "--bench-startup", "--scene", "start" }, "--bench-startup measures the game's start, without --scene")]
    [InlineData(new[] { "--bench-startup", "--msaa", "on" }, "--msaa applies to --bench, --bench-all and --idle only")]
    [InlineData(new[] { "--bench", "5", "--msaa", "no" }, "--msaa needs on or off")]
    [InlineData(new[] { "--server", "content.example" }, "--server needs an http or https address")]
    [InlineData(new[] { "--server", "ftp://content.example/" }, "--server needs an http or https address")]
    [InlineData(new[] { "--server", "https://user:pw@content.example/" }, "without credentials")]
    [InlineData(new[] { "--server", "https://content.example/?a=1" }, "without credentials, query or fragment")]
    [InlineData(new[] { "--server", "http://127.0.0.1:5080/", "--bench", "5" }, "--bench runs without a content server")]
    [InlineData(new[] { "--autoplay", "nowhere" }, "unknown route \"nowhere\" (known: first, quit, continue)")]
    [InlineData(new[] { "--autoplay" }, "--autoplay needs a value")]
    [InlineData(new[] { "--shots", "/tmp/shots" }, "--shots needs --autoplay")]
    [InlineData(new[] { "--step-timeout", "5" }, "--step-timeout needs --autoplay")]
    [InlineData(new[] { "--autoplay", "first", "--step-timeout", "0" }, "--step-timeout needs a whole number of seconds of at least 1")]
    [InlineData(new[] { "--autoplay", "first", "--scene", "start" }, "without --scene")]
    [InlineData(new[] { "--autoplay", "first", "--frames", "3" }, "without --frames")]
    [InlineData(new[] { "--autoplay", "quit", "--bench-startup" }, "without --bench-startup")]
    public void Bad_arguments_give_an_error(string[] args, string expected)
    {
        var result = DesktopOptions.Parse(args);

        Assert.False(result.IsValid);
        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://content.example/quiz", "https://content.example/quiz/")]
    [InlineData("https://content.example/quiz/", "https://content.example/quiz/")]
    public void A_content_server_is_a_base_address(string? given, string? expected)
    {
        var result = DesktopOptions.Parse(given is null ? [] : ["--server", given]);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(expected, result.Options!.Server?.AbsoluteUri);
    }

    public static TheoryData<string[], int, string> BenchCases => new()
    {
        // The start screen draws almost nothing, so the benchmark measures the gallery unless a scene is named.
        { ["--bench", "600"], 600, "ui-gallery" },
        { ["--bench=30", "--data-dir", "/tmp/q"], 30, "ui-gallery" },
        { ["--bench", "10", "--scene", "start"], 10, "start" },
        { ["--scene", "bench-stand-in", "--bench", "5"], 5, "bench-stand-in" },
    };

    [Theory]
    [MemberData(nameof(BenchCases))]
    public void The_benchmark_runs_the_gallery_unless_a_scene_is_named(string[] args, int frames, string scene)
    {
        var result = DesktopOptions.Parse(args);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(frames, result.Options!.Bench);
        Assert.Equal(scene, result.Options.Scene);
    }

    public static TheoryData<string[], int?, int?, int?, bool?, string> BenchmarkModes => new()
    {
        { ["--bench", "5", "--msaa", "off"], 5, null, null, false, "ui-gallery" },
        { ["--bench-all=300"], null, 300, null, null, "start" },
        { ["--bench-all", "20", "--msaa=on"], null, 20, null, true, "start" },
        // The idle measurement takes the start screen unless a scene is named.
        { ["--idle", "6"], null, null, 6, null, "start" },
        { ["--idle", "4", "--scene", "ui-kit", "--msaa", "off"], null, null, 4, false, "ui-kit" },
    };

    [Theory]
    [MemberData(nameof(BenchmarkModes))]
    public void Each_benchmark_mode_takes_its_count_and_the_window_msaa(
        string[] args, int? bench, int? benchAll, int? idle, bool? msaa, string scene)
    {
        var result = DesktopOptions.Parse(args);

        Assert.True(result.IsValid, result.Error);
        var o = result.Options!;
        Assert.Equal((bench, benchAll, idle, msaa, scene), (o.Bench, o.BenchAll, o.Idle, o.Msaa, o.Scene));
        Assert.True(o.IsBenchmark);
    }

    [Fact]
    public void The_start_up_benchmark_is_a_flag_that_keeps_the_default_scene()
    {
        var result = DesktopOptions.Parse(["--bench-startup", "--data-dir", "/tmp/q"]);

        Assert.True(result.IsValid, result.Error);
        Assert.True(result.Options!.BenchStartup);
        Assert.True(result.Options.IsBenchmark);
        Assert.Equal(DesktopOptions.DefaultScene, result.Options.Scene);
        Assert.False(DesktopOptions.Parse([]).Options!.BenchStartup);
    }

    public static TheoryData<string[], string?, string?, int?> AutoplayCases => new()
    {
        { [], null, null, null },
        { ["--autoplay", "first"], "first", null, null },
        { ["--autoplay=quit", "--shots", "/tmp/shots", "--data-dir", "/tmp/q"], "quit", "/tmp/shots", null },
        { ["--shots=out", "--autoplay", "continue", "--server", "http://127.0.0.1:5080/", "--step-timeout", "90"], "continue", "out", 90 },
    };

    [Theory]
    [MemberData(nameof(AutoplayCases))]
    public void The_autoplay_takes_a_known_route_a_shots_folder_and_a_step_timeout(string[] args, string? route, string? shots, int? timeout)
    {
        var result = DesktopOptions.Parse(args);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal((route, shots, timeout), (result.Options!.Autoplay, result.Options.ShotsDir, result.Options.StepTimeout));
        Assert.Equal(DesktopOptions.DefaultScene, result.Options.Scene);
        Assert.False(result.Options.IsBenchmark);
    }

    [Fact]
    public void The_usage_names_the_autoplay_and_its_routes()
    {
        Assert.Contains("--autoplay ROUTE", DesktopOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("--shots DIR", DesktopOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("--step-timeout SECONDS", DesktopOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("first, quit, continue", DesktopOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void Running_the_game_is_no_benchmark() =>
        Assert.False(DesktopOptions.Parse(["--frames", "3"]).Options!.IsBenchmark);

    public static TheoryData<string> TableScenes => [.. SceneTable.Names];

    [Theory]
    [MemberData(nameof(TableScenes))]
    public void Every_scene_of_the_scene_table_is_accepted(string scene) =>
        Assert.Equal(scene, DesktopOptions.Parse(["--scene", scene]).Options?.Scene);

    public static TheoryData<string[], string?> LinkCases => new()
    {
        { [], null },
        { ["pollywinkquizbox://notification?key=a&notification_time=2024"], "pollywinkquizbox://notification?key=a&notification_time=2024" },
        { ["--frames", "3", "PollywinkQuizbox://notification"], "PollywinkQuizbox://notification" },
        // The value of an option is no link.
        { ["--data-dir", "pollywinkquizbox://x"], null },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void One_link_of_the_apps_scheme_is_the_launch_link(string[] args, string? link)
    {
        var result = DesktopOptions.Parse(args);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(link, result.Options!.LaunchLink);
    }

    [Theory]
    [InlineData(new[] { "pollywinkquizbox://a", "pollywinkquizbox://b" }, "only one link may be given")]
    [InlineData(new[] { "otherapp://promo?x=1" }, "unexpected argument \"otherapp://promo?x=1\"")]
    [InlineData(new[] { "pollywinkquizbox:notification" }, "unexpected argument")]
    public void Other_bare_arguments_and_a_second_link_are_refused(string[] args, string expected) =>
        Assert.Contains(expected, DesktopOptions.Parse(args).Error, StringComparison.Ordinal);

    [Fact]
    public void Scenes_are_checked_against_the_list_given()
    {
        Assert.True(DesktopOptions.Parse(["--scene", "quiz"], ["start", "quiz"]).IsValid);
        Assert.Contains("known: start, quiz", DesktopOptions.Parse(["--scene", "shop"], ["start", "quiz"]).Error);
    }
}
