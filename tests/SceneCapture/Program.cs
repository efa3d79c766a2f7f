using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Logging;
using Engine.Raylib;
using Engine.Storage;
using Game.Desktop;

// Draws a scene of the game in a real window of a given size on a fixed clock and saves one frame:
//   SceneCapture SCENE WIDTHxHEIGHT FRAMES OUT.png
// Every frame advances the clock by 1/60 s, the random source has a fixed seed, the wall clock a fixed date and
// the pointer is not read, so the same build draws the same picture on every run. The window is the game's
// (WindowOptions' defaults) at the asked size. Exit 0 when the shot was written, 1 when it failed, 2 on bad
// arguments, 3 without a display.
Log.AddSink(new ConsoleLogSink(TextWriter.Null, Console.Error) { MinimumLevel = LogLevel.Warning });

if (args.Length != 4 || !TryParseSize(args[1], out var width, out var height)
    || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1
    || !SceneTable.Names.Contains(args[0], StringComparer.Ordinal))
{
    Console.Error.WriteLine($"usage: SceneCapture SCENE WIDTHxHEIGHT FRAMES OUT.png (scenes: {string.Join(", ", SceneTable.Names)})");
    return 2;
}

if (!DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
    return 3;
}

var (scene, output) = (args[0], args[3]);
var data = Directory.CreateTempSubdirectory("quizbox-capture-").FullName;
try
{
    var clock = new ManualClock();
    using var host = new GameHost(new GameHostOptions
    {
        Backend = new RaylibBackend(new WindowOptions
        {
            Title = Game.Desktop.Program.WindowTitle,
            Width = width,
            Height = height,
            VSync = false,
            TargetFps = 0,
        }),
        Clock = clock,
        WallClock = new ManualWallClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc), clock),
        Random = new SeededRandom(1),
        PersistentDataPath = data,
        Settings = new MemorySettingsStore(),
        ClearColor = StartScreen.ClearColor,
    });
    AudioSystem.Install(host);
    CompositionRoot.Start(host, scene);

    // Hover states would follow wherever the display's pointer happens to rest.
    foreach (var system in host.GetSystems(FrameStage.Input).ToList())
    {
        if (host.EngineSystemOf(system) == EngineSystem.UiInput)
        {
            host.RemoveSystem(system);
        }
    }

    var backend = (RaylibBackend)host.Backend!;
    var saved = false;
    host.AddSystem(FrameStage.EndOfFrame, frame =>
    {
        if (frame.Time.FrameCount == frames)
        {
            saved = backend.SaveScreenshot(output);
        }
    });

    for (var i = 0; i < frames; i++)
    {
        clock.Advance(1 / 60.0);
        host.RunFrame();
    }

    if (!saved)
    {
        Console.Error.WriteLine($"the frame could not be saved to \"{output}\"");
        return 1;
    }

    return 0;
}
finally
{
    Directory.Delete(data, recursive: true);
}

static bool TryParseSize(string text, out int width, out int height)
{
    width = height = 0;
    var parts = text.Split('x');
    return parts.Length == 2
        && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
        && width >= 100 && height >= 100;
}
