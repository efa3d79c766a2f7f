using Dravolt.Localizations;
using Engine.Testing;
using Engine.Text;
using Engine.UI;
using Game.Desktop.Localisation;
using StbImageSharp;

namespace Game.SmokeTests.Localisation;

/// <summary>The localisation gallery: every offered language, CJK included, drawn without a missing glyph.</summary>
[Collection(WindowTests.Collection)]
public sealed class LocalisationGalleryTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("quizbox-l10n-").FullName;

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
    public void Every_language_of_the_gallery_is_shown_without_a_missing_glyph()
    {
        Skip.IfNot(SystemFonts.ListFontFiles().Any(f => f.Contains("NotoSansCJK", StringComparison.Ordinal)),
            "no Noto Sans CJK font is installed: the CJK languages have no fall-back face");
        using var host = new HeadlessHost();
        LocalisationGallery.Register(host.Host);
        host.Host.Scenes.LoadScene(LocalisationGallery.SceneName);
        Pump(host, () => LocalizationManager.IsLoaded, "the start");

        var seen = new List<(string Code, string Shop)>();
        foreach (var language in LocalisationGallery.Languages)
        {
            var code = LocalizationManager.GetLanguageKey(language);
            Pump(host, () => LocalizationManager.CurrentLanguage == code, code);
            host.RunFrame();
            var labels = host.Host.Scenes.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<Label>()).ToList();
            labels.ForEach(l => _ = l.Layout);
            seen.Add((LocalizationManager.CurrentLanguage, labels.Single(l => l.GameObject.Name == "Shop").Text));
        }

        var missing = host.Log.Entries.Where(e => e.Message.Contains("[Text] missing glyph", StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Empty(missing);
        var codes = seen.Select(s => s.Code).ToHashSet();
        Assert.Equal(LocalisationGallery.Languages.Select(l => LocalizationManager.GetLanguageKey(l)).ToHashSet(), codes);
        Assert.Contains(("zh", "商店"), seen);
        Assert.Contains(("ja", "ショップ"), seen);
    }

    /// <summary>Runs frames until the condition holds; table loads read files on worker threads.</summary>
    private static void Pump(HeadlessHost host, Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, $"timed out waiting for {what}");
            host.RunFrame();
            Thread.Sleep(1);
        }
    }

    [SkippableFact]
    public async Task The_gallery_in_Chinese_is_drawn_to_the_screenshot()
    {
        WindowTests.RequireDisplay();
        var shot = Path.Combine(_temp, "localisation-zh.png");
        var frames = (2 * LocalisationGallery.FramesPerLanguage) + 20;

        var result = await DesktopProcess.RunAsync(
            ["--scene", LocalisationGallery.SceneName, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", shot, "--data-dir", Path.Combine(_temp, "data")]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        Assert.DoesNotContain("missing glyph", result.Stderr, StringComparison.Ordinal);
        var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the screenshot is flat");
    }
}
