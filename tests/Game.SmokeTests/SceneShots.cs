using System.Globalization;
using StbImageSharp;

namespace Game.SmokeTests;

/// <summary>Runs the built program on a scene for some frames and reads back its screenshot, in a temporary folder of its own.</summary>
internal sealed class SceneShots(string prefix) : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    public async Task<ImageResult> ShotAsync(string scene, int frames, string name)
    {
        var shot = Path.Combine(Folder, name);
        var result = await DesktopProcess.RunAsync(
            ["--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--screenshot", shot, "--data-dir", Path.Combine(Folder, "data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}; stderr: {result.Stderr}");
        return ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlue);
    }

    /// <summary>The game's own start (no scene named) for some frames, on the same data folder as the scenes.</summary>
    public async Task<ImageResult> StartShotAsync(int frames, string name)
    {
        var shot = Path.Combine(Folder, name);
        var result = await DesktopProcess.RunAsync(
            ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(Folder, "data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}; stderr: {result.Stderr}");
        return ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlue);
    }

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
}

/// <summary>Measures of screenshot pixels (RGB, rows from the top).</summary>
internal static class Pixels
{
    public static double LumaAt(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (0.299 * image.Data[i]) + (0.587 * image.Data[i + 1]) + (0.114 * image.Data[i + 2]);
    }

    /// <summary>How many pixels of the region there are, how many are dark (luma below 90) and how many light (above 220).</summary>
    public static (int Total, int Dark, int Light) Region(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int total = 0, dark = 0, light = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var luma = LumaAt(image, x, y);
                total++;
                dark += luma < 90 ? 1 : 0;
                light += luma > 220 ? 1 : 0;
            }
        }

        return (total, dark, light);
    }
}
