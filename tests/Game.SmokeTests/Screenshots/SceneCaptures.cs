using System.Collections.Concurrent;
using System.Globalization;
using StbImageSharp;

namespace Game.SmokeTests.Screenshots;

/// <summary>A label of a captured frame: its rect in pixels, its colour (#RRGGBBAA) and its text.</summary>
internal sealed record CapturedLabel(PixelBox Box, string Colour, string Text);

/// <summary>A frame of a scene drawn by SceneCapture, with the labels it showed.</summary>
internal sealed record Capture(ImageResult Image, IReadOnlyList<CapturedLabel> Labels, string Path);

/// <summary>
/// Runs SceneCapture (the game's window on a fixed clock) once per scene and window size and keeps the frames for
/// the tests of one run, in a temporary folder of their own.
/// </summary>
public sealed class SceneCaptures : IDisposable
{
    /// <summary>The frame every shot is taken at (1.5 s of the fixed clock).</summary>
    public const int Frames = 90;

    private readonly ConcurrentDictionary<string, Task<Capture>> _captures = new(StringComparer.Ordinal);

    public string Folder { get; } = Directory.CreateTempSubdirectory("quizbox-captures-").FullName;

    public static string ToolPath => Path.Combine(AppContext.BaseDirectory, "SceneCapture.dll");

    /// <summary>Where a reference shot lives next to the tests.</summary>
    public static string ReferencePath(string scene, int width, int height) =>
        Path.Combine(AppContext.BaseDirectory, "Screenshots", "References", ShotName(scene, width, height));

    public static string ShotName(string scene, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"{scene}-{width}x{height}.png");

    internal Task<Capture> GetAsync(string scene, int width, int height) =>
        _captures.GetOrAdd(ShotName(scene, width, height), name => CaptureAsync(scene, width, height, Path.Combine(Folder, name)));

    /// <summary>The frame <paramref name="frames"/> of the scene in place of the one at <see cref="Frames"/>.</summary>
    internal Task<Capture> GetAsync(string scene, int width, int height, int frames) =>
        _captures.GetOrAdd(string.Create(CultureInfo.InvariantCulture, $"{scene}-{frames}-{width}x{height}.png"),
            name => CaptureAsync(scene, width, height, Path.Combine(Folder, name), frames));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static async Task<Capture> CaptureAsync(string scene, int width, int height, string path, int frames = Frames)
    {
        var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
        var result = await DesktopProcess.RunDllAsync(
            ToolPath, [scene, size, frames.ToString(CultureInfo.InvariantCulture), path], new Dictionary<string, string?>());
        Assert.True(result.ExitCode == 0, $"SceneCapture {scene} {size}: exit {result.ExitCode}; stderr: {result.Stderr}");
        var labels = new List<CapturedLabel>();
        foreach (var line in result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.TrimEnd('\r').Split('\t');
            if (parts is ["label", var x, var y, var w, var h, var colour, var text])
            {
                labels.Add(new CapturedLabel(
                    new PixelBox(Round(x), Round(y), Round(w), Round(h)), colour, text));
            }
        }

        var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(path), ColorComponents.RedGreenBlue);
        return new Capture(image, labels, path);

        static int Round(string value) => (int)Math.Round(double.Parse(value, CultureInfo.InvariantCulture));
    }
}
