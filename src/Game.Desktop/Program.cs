using Engine;
using Engine.Audio;
using Engine.Logging;
using Engine.Raylib;
using Engine.Raylib.Audio;
using Engine.Storage;
using Game.Desktop.Autoplay;
using Game.Desktop.Bench;

namespace Game.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public const string WindowTitle = "Pollywink Quizbox";

    public static int Main(string[] args)
    {
        var parsed = DesktopOptions.Parse(args);
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine($"Game.Desktop: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }

        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }

        StartupBench.IsMeasuring = options.BenchStartup;
        StartupBench.Stamp("options read");
        if (StartupJitProfile.Applies(options))
        {
            StartupJitProfile.Start(CacheFolder.Resolve());
        }

        var startedUtc = DateTime.UtcNow;
        var data = CheckDataFolder(options, args);
        if (data is null)
        {
            return ExitUsage;
        }

        // A temporary file of an earlier run that was killed before its rename is never renamed now.
        var orphans = data.State == DataFolderState.Writable ? AtomicFile.RemoveOrphans(data.Path, startedUtc).Count : 0;

        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitFailure;
        }

        StartupBench.Stamp("data folder checked");
        // The default font stack (the system's font list and the shipped faces) loads while the window opens; the
        // first label takes it from there, or waits for it. So do the game's own content server's socket and pass
        // phrase for the runs that start it, and the settings store below.
        _ = Task.Run(() => Engine.UI.Fonts.Default);
        _ = StartWarmUp.Start();
        using var content = options.Server is null && (!options.IsBenchmark || options.BenchStartup)
            ? ContentServerPreparation.Start() : null;

        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            var dataDir = data.Path;
            if (data.State == DataFolderState.Writable)
            {
                file = new FileLogSink(dataDir);
                if (file.OpenError is { } why)
                {
                    Console.Error.WriteLine($"Game.Desktop: no log file is written: \"{file.FilePath}\" cannot be opened ({why})");
                }

                Log.AddSink(file);
            }

            if (orphans > 0)
            {
                Log.Debug($"[DataFolder] removed {orphans} temporary file(s) that an earlier run left in \"{dataDir}\"");
            }

            // The native SQLite library loads and the store opens on a worker while the window opens; so does the
            // audio device's search.
            using var opening = new SettingsOpening(data.IsFolder ? dataDir : null);
            var audioSearch = Task.Run(RaylibAudioBackend.Create);
            RaylibBackend window = !options.IsBenchmark || options.BenchStartup ? OpenWindow()
                : options.Bench is not null ? FrameBench.OpenWindow(options.Msaa)
                : new RaylibBackend(FrameBench.BenchWindow(options.Msaa));
            StartupBench.Stamp("window opened");
            using var audio = audioSearch.GetAwaiter().GetResult();
            StartupBench.Stamp("audio device probed");
            ISettingsStore settings;
            try
            {
                settings = (ISettingsStore?)opening.Store() ?? new MemorySettingsStore();
            }
            catch
            {
                window.Dispose();
                throw;
            }

            StartupBench.Stamp("log and settings opened");
            using var host = new GameHost(new GameHostOptions
            {
                Backend = window,
                PersistentDataPath = dataDir,
                Settings = settings,
                ClearColor = Engine.UI.Theme.Color.BackgroundBottom,
            });
            AudioSystem.Install(host, audio);
            return Run(host, options, content);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Game.Desktop: {e.Message}");
            return ExitFailure;
        }
        finally
        {
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    /// <summary>
    /// Resolves and checks the data folder. A folder given by --data-dir or QUIZBOX_DATA_DIR that is a file or
    /// cannot be made is a usage error: it is named on the error stream and null is returned. The default folder in
    /// that state leaves the run in memory, and a folder that cannot be written leaves it without a log file; both
    /// are said once on the error stream.
    /// </summary>
    private static DataFolderCheck? CheckDataFolder(DesktopOptions options, string[] args)
    {
        var given = !string.IsNullOrEmpty(options.DataDir) ? DataFolder.CommandLineOption
            : !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable)) ? DataFolder.EnvironmentVariable
            : null;
        var data = DataFolder.Check(!string.IsNullOrEmpty(options.DataDir) ? options.DataDir : DataFolder.Resolve(args));
        switch (data.State)
        {
            case DataFolderState.NotAFolder or DataFolderState.CannotCreate when given is not null:
                Console.Error.WriteLine($"Game.Desktop: the data folder \"{data.Path}\" given by {given} cannot be used: {data.Problem}");
                return null;
            case DataFolderState.NotAFolder or DataFolderState.CannotCreate:
                Console.Error.WriteLine(
                    $"Game.Desktop: the data folder \"{data.Path}\" cannot be used ({data.Problem}); progress and settings are kept in memory for this run and no log file is written");
                return data;
            case DataFolderState.ReadOnly:
                Console.Error.WriteLine(
                    $"Game.Desktop: the data folder \"{data.Path}\" cannot be written ({data.Problem}); changes are not saved and no log file is written");
                return data;
            default:
                return data;
        }
    }

    /// <summary>The portrait window: the 1080×1920 canvas at half size.</summary>
    public static RaylibBackend OpenWindow() => new(GameWindow);

    /// <summary>How the game opens its window (the benchmarks open theirs the same way).</summary>
    public static WindowOptions GameWindow => new() { Title = WindowTitle, Width = 540, Height = 960 };

    /// <summary>
    /// Composes the game on the host (<see cref="CompositionRoot"/>), loads the asked scene and runs frames until the
    /// window closes or the requested number of frames has run; the screenshot is taken after the last frame is
    /// drawn, before it is presented.
    /// </summary>
    public static int Run(GameHost host, DesktopOptions options) => Run(host, options, null);

    /// <summary>As <see cref="Run(GameHost, DesktopOptions)"/>; the game's own content server, when it runs, takes
    /// what <paramref name="content"/> made.</summary>
    public static int Run(GameHost host, DesktopOptions options, ContentServerPreparation? content)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var backend = (RaylibBackend)host.Backend!;
        var status = ExitOk;
        host.AddSystem(FrameStage.EndOfFrame, frame =>
        {
            if (options.Frames is not { } frames || frame.Time.FrameCount < frames)
            {
                return;
            }

            if (options.ScreenshotPath is { } path && !backend.SaveScreenshot(path))
            {
                Console.Error.WriteLine($"Game.Desktop: the screenshot could not be saved to \"{path}\"");
                status = ExitFailure;
            }

            host.Quit();
        });

        if (options.Bench is { } benchFrames)
        {
            CompositionRoot.Compose(host);
            return FrameBench.Run(host, options.Scene, benchFrames, Console.Out);
        }

        if (options.BenchAll is { } allFrames)
        {
            CompositionRoot.Compose(host);
            return BenchAll.Run(host, allFrames, IdleBench.DefaultSeconds, Console.Out);
        }

        if (options.BenchStartup)
        {
            // The start as the play command runs it, with the game's own content server beside it.
            using var server = ContentServerSetup.Install(host, null, content);
            return StartupBench.Run(host, options.LaunchLink, Console.Out);
        }

        if (options.Idle is { } idleSeconds)
        {
            CompositionRoot.Compose(host);
            return IdleBench.Run(host, options.Scene, idleSeconds, Console.Out);
        }

        using var setup = ContentServerSetup.Install(host, options.Server, content);
        CompositionRoot.Start(host, options.Scene, options.LaunchLink);
        var autoplay = options.Autoplay is { } route
            ? AutoplayPlayer.Install(host, backend, AutoplayRoutes.Steps(route), options.ShotsDir, Console.Out, Console.Error,
                options.StepTimeout is { } seconds ? TimeSpan.FromSeconds(seconds) : null)
            : null;
        host.Run();
        return autoplay is { ExitCode: not ExitOk } ? autoplay.ExitCode : status;
    }
}
