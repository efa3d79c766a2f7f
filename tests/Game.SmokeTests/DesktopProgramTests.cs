using StbImageSharp;

namespace Game.SmokeTests;

/// <summary>The built program, run as the player would run it.</summary>
[Collection(WindowTests.Collection)]
public sealed class DesktopProgramTests : IDisposable
{
    private const string NoAudioDevice = "No audio device was found: the game plays silent.";

    private readonly string _temp = Directory.CreateTempSubdirectory("quizbox-smoke-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableFact]
    public async Task It_opens_a_window_draws_the_start_screen_and_saves_a_screenshot()
    {
        WindowTests.RequireDisplay();
        var shot = Path.Combine(_temp, "shots", "start.png");

        var result = await DesktopProcess.RunAsync(
            ["--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_temp, "data")]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}; stderr: {result.Stderr}");

        var bytes = await File.ReadAllBytesAsync(shot);
        var (width, height) = PngSize(bytes);
        // 540×960 window units; more pixels only when HighDPI scales the framebuffer, with the same shape.
        Assert.True((width, height) == (540, 960) || (width > 540 && width * 960 == height * 540),
            $"screenshot is {width}x{height}");

        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        // A gradient, a card and text: far more than a handful of colours.
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
        // The canvas is y-up: its light amber end is at the top of the image, the deep rose at the bottom (read at the
        // left edge above the main menu's tab bar, which covers the very bottom once the menu is open).
        var top = Pixel(image, width / 2, 2);
        var bottom = Pixel(image, 2, height * 85 / 100);
        Assert.True(top.R > top.B && top.G > bottom.G + 60, $"top {top}, bottom {bottom}");
    }

    [SkippableFact]
    public async Task Without_a_sound_card_it_says_once_that_the_game_plays_silent()
    {
        WindowTests.RequireDisplay();
        var data = Path.Combine(_temp, "data");

        var result = await DesktopProcess.RunAsync(["--frames", "5", "--data-dir", data]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        var log = await File.ReadAllTextAsync(Path.Combine(data, "log.txt"));
        // Raylib's own line on the failed device stays in the log file, as a debug line.
        Skip.IfNot(log.Contains("AUDIO: Failed to initialize playback device", StringComparison.Ordinal), "this machine has an audio device");
        // What the player sees: the one line, and nothing of the audio libraries' search for a device.
        var printed = (result.Stdout + result.Stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var audio = printed.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal)).ToList();
        Assert.True(audio.Count == 1 && audio[0].EndsWith(NoAudioDevice, StringComparison.Ordinal),
            $"{audio.Count} audio lines printed:{Environment.NewLine}{string.Join(Environment.NewLine, audio)}");
    }

    [SkippableFact]
    public async Task Without_a_display_it_says_so_and_exits_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux needs a display variable to open a window");

        var result = await DesktopProcess.RunAsync(["--frames", "1"], "DISPLAY", "WAYLAND_DISPLAY");

        Assert.Equal(1, result.ExitCode);
        Assert.Equal("no display: run it under a desktop session or xvfb-run", result.Stderr.TrimEnd('\r', '\n'));
        Assert.Empty(result.Stdout);
    }

    [Theory]
    [InlineData(new[] { "--scene", "nowhere" }, 2, "unknown scene \"nowhere\"")]
    [InlineData(new[] { "--frames", "many" }, 2, "--frames needs a whole number")]
    [InlineData(new[] { "--what" }, 2, "unknown option --what")]
    public async Task Bad_options_print_the_usage_and_exit_2(string[] args, int exitCode, string message)
    {
        // No display, so that a parsing fault cannot open a window.
        var result = await DesktopProcess.RunAsync(args, "DISPLAY", "WAYLAND_DISPLAY");

        Assert.Equal(exitCode, result.ExitCode);
        Assert.Contains(message, result.Stderr, StringComparison.Ordinal);
        Assert.Contains("Usage: Game.Desktop", result.Stderr, StringComparison.Ordinal);
        Assert.Empty(result.Stdout);
    }

    [Fact]
    public async Task Help_prints_the_usage_and_exits_0()
    {
        var result = await DesktopProcess.RunAsync(["--help"], "DISPLAY", "WAYLAND_DISPLAY");

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--screenshot FILE.png", result.Stdout, StringComparison.Ordinal);
        Assert.Empty(result.Stderr);
    }

    [Fact]
    public async Task Help_lists_every_scene_of_the_scene_table_with_its_description()
    {
        var result = await DesktopProcess.RunAsync(["--help"], "DISPLAY", "WAYLAND_DISPLAY");

        var lines = result.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.All(Game.Desktop.SceneTable.Entries, scene => Assert.Contains(
            lines, l => l.Trim().StartsWith(scene.Name + " ", StringComparison.Ordinal) && l.EndsWith(" " + scene.Description, StringComparison.Ordinal)));
    }

    /// <summary>Width and height from a PNG's IHDR chunk, which always comes first.</summary>
    private static (int Width, int Height) PngSize(byte[] png)
    {
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        Assert.True(png.Length > 24 && png.AsSpan(0, 8).SequenceEqual(signature), "not a PNG file");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (ReadBigEndian(png, 16), ReadBigEndian(png, 20));
    }

    private static int ReadBigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
