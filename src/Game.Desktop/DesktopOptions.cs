using System.Globalization;
using Dravolt.Notifications;
using Game.Desktop.Autoplay;
using Game.Desktop.Gallery;

namespace Game.Desktop;

/// <summary>The result of <see cref="DesktopOptions.Parse"/>: options, or an error to print with the usage.</summary>
public readonly record struct DesktopOptionsResult(DesktopOptions? Options, string? Error)
{
    public bool IsValid => Options is not null;
}

/// <summary>The desktop program's command line.</summary>
public sealed record DesktopOptions
{
    public const string DefaultScene = "start";

    /// <summary>The scene <c>--bench</c> measures when no <c>--scene</c> is given: a full page of the UI kit.</summary>
    public const string DefaultBenchScene = GalleryScene.Name;

    /// <summary>The scenes that <c>--scene</c> accepts: those of the <see cref="SceneTable"/>.</summary>
    public static readonly IReadOnlyList<string> KnownScenes = SceneTable.Names;

    /// <summary>The help text; its list of scenes comes from the <see cref="SceneTable"/>.</summary>
    public static readonly string Usage =
        $"""
        Usage: Game.Desktop [options]

          --data-dir DIR         keep progress and settings in DIR (also QUIZBOX_DATA_DIR)
          --frames N             run N frames, then exit
          --screenshot FILE.png  save the last frame to FILE.png (needs --frames)
          --scene NAME           open the scene NAME (one of the scenes below)
          --server URL           take content and remote configuration from the content server at URL
                                 (by default the game runs its own on 127.0.0.1)
          --bench N              run N frames with vsync off, print the frame figures, then exit
                                 (of the {DefaultBenchScene} scene unless --scene names another)
          --bench-all N          the frame figures of each benchmarked scene and the idle CPU of the
                                 game, then all of it as markdown tables
          --idle SECONDS         the CPU the scene (the game unless --scene names another) uses
                                 at the game's pacing against a bare window, then exit
          --bench-startup        run the game's start in its window, print when the first frame showed
                                 and when the main scene took input (from the process start), then exit
          --msaa on|off          open the benchmark's window with 4x MSAA or without
          --autoplay ROUTE       run the game's start and play the route ROUTE by itself, then exit
                                 ({string.Join(", ", AutoplayRoutes.Names)}); exit code 1 when a step is not reached
          --shots DIR            with --autoplay, save a screenshot of each step's window to DIR
          --step-timeout SECONDS with --autoplay, how long a step may wait for its window (default 30)
          --help                 show this help
          {LinkPrefix}... open the game with this link, as a tapped notification does

        Scenes:
        {SceneLines()}
        """;

    /// <summary>What the one bare argument the program takes starts with: a link of the app's scheme.</summary>
    public const string LinkPrefix = NotificationsManager.AppScheme + "://";

    /// <summary>The link given on the command line, which the game handles as its launch link; null for none.</summary>
    public string? LaunchLink { get; init; }

    /// <summary>The data folder given on the command line, or null to use the default one.</summary>
    public string? DataDir { get; init; }

    /// <summary>The content server given on the command line (an http or https base address), or null to run the
    /// game's own.</summary>
    public Uri? Server { get; init; }

    /// <summary>How many frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a screenshot of the last frame, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The scene to open: <see cref="DefaultScene"/>, or <see cref="DefaultBenchScene"/> for the benchmark.</summary>
    public string Scene { get; init; } = DefaultScene;

    /// <summary>How many frames the frame benchmark measures; null runs the game as usual.</summary>
    public int? Bench { get; init; }

    /// <summary>How many frames of each loop <c>--bench-all</c> measures per scene; null when it is not asked.</summary>
    public int? BenchAll { get; init; }

    /// <summary>How many seconds the idle measurement takes of each side; null when it is not asked.</summary>
    public int? Idle { get; init; }

    /// <summary>True when <c>--bench-startup</c> measures the game's start in place of running it.</summary>
    public bool BenchStartup { get; init; }

    /// <summary>4× MSAA on or off in a benchmark's window; null opens it as the game does.</summary>
    public bool? Msaa { get; init; }

    /// <summary>True when one of the benchmarks runs in place of the game.</summary>
    public bool IsBenchmark => Bench is not null || BenchAll is not null || Idle is not null || BenchStartup;

    /// <summary>The route the scripted player plays (one of <see cref="AutoplayRoutes.Names"/>); null runs the game as usual.</summary>
    public string? Autoplay { get; init; }

    /// <summary>Where the scripted player saves the screenshot of each step, or null for none.</summary>
    public string? ShotsDir { get; init; }

    /// <summary>How many seconds a step of the scripted player may wait for its window; null for the player's default.</summary>
    public int? StepTimeout { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Parses the arguments. Each option takes its value as the next argument or after "=".</summary>
    public static DesktopOptionsResult Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? knownScenes = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        knownScenes ??= KnownScenes;
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            if (name is "--help" or "-h")
            {
                if (inline is not null)
                {
                    return Fail($"{name} takes no value");
                }

                options = options with { ShowHelp = true };
                continue;
            }

            if (name == "--bench-startup")
            {
                if (inline is not null)
                {
                    return Fail($"{name} takes no value");
                }

                if (!seen.Add(name))
                {
                    return Fail($"{name} is given more than once");
                }

                options = options with { BenchStartup = true };
                continue;
            }

            if (inline is null && arg.StartsWith(LinkPrefix, StringComparison.OrdinalIgnoreCase))
            {
                if (options.LaunchLink is not null)
                {
                    return Fail("only one link may be given");
                }

                options = options with { LaunchLink = arg };
                continue;
            }

            if (name is not ("--data-dir" or "--frames" or "--screenshot" or "--scene" or "--server" or "--bench" or "--bench-all" or "--idle" or "--msaa" or "--autoplay" or "--shots" or "--step-timeout"))
            {
                return Fail(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument \"{arg}\"");
            }

            if (!seen.Add(name))
            {
                return Fail($"{name} is given more than once");
            }

            string value;
            if (inline is not null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                return Fail($"{name} needs a value");
            }

            if (string.IsNullOrWhiteSpace(value))
            {
                return Fail($"{name} needs a value");
            }

            switch (name)
            {
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        return Fail($"--frames needs a whole number of at least 1, not \"{value}\"");
                    }

                    options = options with { Frames = frames };
                    break;
                case "--bench":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var bench) || bench < 1)
                    {
                        return Fail($"--bench needs a whole number of at least 1, not \"{value}\"");
                    }

                    options = options with { Bench = bench };
                    break;
                case "--step-timeout":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds < 1)
                    {
                        return Fail($"--step-timeout needs a whole number of seconds of at least 1, not \"{value}\"");
                    }

                    options = options with { StepTimeout = seconds };
                    break;
                case "--bench-all" or "--idle":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                    {
                        return Fail($"{name} needs a whole number of at least 1, not \"{value}\"");
                    }

                    options = name == "--idle" ? options with { Idle = count } : options with { BenchAll = count };
                    break;
                case "--msaa":
                    if (value is not ("on" or "off"))
                    {
                        return Fail($"--msaa needs on or off, not \"{value}\"");
                    }

                    options = options with { Msaa = value == "on" };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return Fail($"--screenshot needs a .png file, not \"{value}\"");
                    }

                    options = options with { ScreenshotPath = value };
                    break;
                case "--server":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https")
                        || !string.IsNullOrEmpty(server.UserInfo) || !string.IsNullOrEmpty(server.Query) || !string.IsNullOrEmpty(server.Fragment))
                    {
                        return Fail($"--server needs an http or https address without credentials, query or fragment, not \"{value}\"");
                    }

                    options = options with { Server = server.AbsolutePath.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/") };
                    break;
                case "--autoplay":
                    if (!AutoplayRoutes.Names.Contains(value, StringComparer.Ordinal))
                    {
                        return Fail($"unknown route \"{value}\" (known: {string.Join(", ", AutoplayRoutes.Names)})");
                    }

                    options = options with { Autoplay = value };
                    break;
                case "--shots":
                    options = options with { ShotsDir = value };
                    break;
                case "--scene":
                    if (!knownScenes.Contains(value, StringComparer.Ordinal))
                    {
                        return Fail($"unknown scene \"{value}\" (known: {string.Join(", ", knownScenes)})");
                    }

                    options = options with { Scene = value };
                    break;
            }
        }

        if (options.ScreenshotPath is not null && options.Frames is null && !options.ShowHelp)
        {
            return Fail("--screenshot needs --frames");
        }

        string[] benchmarks = [.. new[] { "--bench", "--bench-all", "--idle", "--bench-startup" }.Where(seen.Contains)];
        if (benchmarks.Length > 1)
        {
            return Fail($"{string.Join(" and ", benchmarks)} run one at a time");
        }

        if (options.Bench is not null && (options.Frames is not null || options.ScreenshotPath is not null))
        {
            return Fail("--bench runs on its own, without --frames or --screenshot");
        }

        if (options.IsBenchmark && (options.Frames is not null || options.ScreenshotPath is not null))
        {
            return Fail($"{benchmarks[0]} runs on its own, without --frames or --screenshot");
        }

        if (options.BenchAll is not null && seen.Contains("--scene"))
        {
            return Fail("--bench-all measures its own scenes, without --scene");
        }

        if (options.BenchStartup && seen.Contains("--scene"))
        {
            return Fail("--bench-startup measures the game's start, without --scene");
        }

        if (options.Server is not null && options.IsBenchmark)
        {
            return Fail($"{benchmarks[0]} runs without a content server, so without --server");
        }

        if (options.Msaa is not null && (!options.IsBenchmark || options.BenchStartup))
        {
            return Fail("--msaa applies to --bench, --bench-all and --idle only");
        }

        if (options.ShotsDir is not null && options.Autoplay is null && !options.ShowHelp)
        {
            return Fail("--shots needs --autoplay");
        }

        if (options.StepTimeout is not null && options.Autoplay is null && !options.ShowHelp)
        {
            return Fail("--step-timeout needs --autoplay");
        }

        if (options.Autoplay is not null)
        {
            string[] others = [.. new[] { "--scene", "--frames", "--screenshot", "--bench", "--bench-all", "--idle", "--bench-startup", "--msaa" }.Where(seen.Contains)];
            if (others.Length > 0)
            {
                return Fail($"--autoplay plays the game's start on its own, without {string.Join(" or ", others)}");
            }
        }

        if (options.Bench is not null && !seen.Contains("--scene"))
        {
            options = options with { Scene = DefaultBenchScene };
        }

        return new DesktopOptionsResult(options, null);
    }

    private static DesktopOptionsResult Fail(string error) => new(null, error);

    private static string SceneLines() =>
        string.Join(Environment.NewLine, SceneTable.Entries.Select(e => $"  {e.Name,-23}{e.Description}"));
}
