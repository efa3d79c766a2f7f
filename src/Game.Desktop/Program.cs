using Engine;
using Engine.Audio;
using Engine.Logging;
using Engine.Raylib;
using Engine.Raylib.Audio;
using Engine.Storage;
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

        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitFailure;
        }

        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            var dataDir = DataFolder.Ensure(options.DataDir ?? DataFolder.Resolve(args));
            file = new FileLogSink(dataDir);
            Log.AddSink(file);
            using var settings = new SqliteSettingsStore(dataDir);
            using var audio = RaylibAudioBackend.Create();
            using var host = new GameHost(new GameHostOptions
            {
                Backend = options.Bench is null ? OpenWindow() : FrameBench.OpenWindow(),
                PersistentDataPath = dataDir,
                Settings = settings,
                ClearColor = StartScreen.ClearColor,
            });
            AudioSystem.Install(host, audio);
            return Run(host, options);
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

    /// <summary>The portrait window: the 1080×1920 canvas at half size.</summary>
    public static RaylibBackend OpenWindow() => new(new WindowOptions { Title = WindowTitle, Width = 540, Height = 960 });

    /// <summary>
    /// Composes the game on the host (<see cref="CompositionRoot"/>), loads the asked scene and runs frames until the
    /// window closes or the requested number of frames has run; the screenshot is taken after the last frame is
    /// drawn, before it is presented.
    /// </summary>
    public static int Run(GameHost host, DesktopOptions options)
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

        CompositionRoot.Start(host, options.Scene);
        host.Run();
        return status;
    }
}
