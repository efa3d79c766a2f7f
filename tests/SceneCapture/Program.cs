using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Logging;
using Engine.Raylib;
using Engine.Storage;
using Engine.UI;
using Game.Desktop;

// Draws a scene of the game in a real window of a given size on a fixed clock and saves one frame:
//   SceneCapture SCENE WIDTHxHEIGHT FRAMES OUT.png
// and prints one line per label shown in that frame, tab-separated: "label", the label's rect in framebuffer
// pixels from the top left (x, y, width, height), its colour as #RRGGBBAA and its text.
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
        ClearColor = Engine.UI.Theme.Color.BackgroundBottom,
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
            PrintLabels(host, backend.Viewport);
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

static void PrintLabels(GameHost host, CanvasViewport viewport)
{
    Span<Vector3> corners = stackalloc Vector3[4];
    foreach (var scene in host.Scenes.LoadedScenes.Append(host.Scenes.DontDestroyOnLoadScene))
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            foreach (var label in root.GetComponentsInChildren<Label>())
            {
                label.RectTransform.GetWorldCorners(corners);
                var min = Vector2.Min(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
                var max = Vector2.Max(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
                var r = viewport.CanvasToWindow(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
                var s = viewport.FramebufferScale;
                var c = label.Color;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"label\t{r.X * s.X:F1}\t{r.Y * s.Y:F1}\t{r.Width * s.X:F1}\t{r.Height * s.Y:F1}\t#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2}\t{label.Text.ReplaceLineEndings(" ")}"));
            }
        }
    }

    static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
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
