using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Client.Core;
using Dravolt.Localizations;
using Game.Desktop.Settings;
using StbImageSharp;

namespace Game.SmokeTests.Settings;

/// <summary>
/// The built program plays a language change to each offered language in the real window: after it the settings
/// window and the menu show the new language's texts of the shipped table and none of the old language's, the
/// content of the new group is asked for, and the level in progress goes on at its question. The menu and the
/// settings after the change are kept as screenshots beside the tests ("shots/language-change").
/// </summary>
[Collection(WindowTests.Collection)]
public sealed partial class LanguageChangeWindowTests : IDisposable
{
    /// <summary>The most frames a run may take; the scene ends the run itself when its script is done.</summary>
    private const int MaxFrames = 5400;

    private readonly SceneShots _shots = new("quizbox-language-change-");

    public static TheoryData<SystemLanguageDravolt> Languages => [.. AppData.SupportLanguages];

    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "shots", "language-change");

    public void Dispose() => _shots.Dispose();

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public async Task A_change_in_the_window_retranslates_reloads_the_group_and_keeps_the_level(SystemLanguageDravolt language)
    {
        WindowTests.RequireDisplay();
        var data = Path.Combine(_shots.Folder, "data");
        var result = await DesktopProcess.RunAsync(
            ["--scene", LanguageChangeScene.NameOf(language), "--frames", MaxFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr: {result.Stderr}");
        var log = await File.ReadAllTextAsync(Path.Combine(data, "log.txt"));
        Assert.True(log.Contains($"{LanguageChangeScene.LogTag} done", StringComparison.Ordinal), $"the script did not end:\n{Tail(log)}");

        // The content of the new group is asked for after the change.
        var code = LocalizationManager.GetLanguageKey(language);
        var group = language == SystemLanguageDravolt.English ? "s_new" : code;
        var accepted = log.IndexOf($"{LanguageChangeScene.LogTag} accepting \"{code}\"", StringComparison.Ordinal);
        Assert.True(accepted >= 0, "no change accepted");
        Assert.Contains($"{LanguageChangeScene.LogTag} accepted \"{code}\": group {group}", log, StringComparison.Ordinal);
        Assert.Contains($"/db/categorygroup/{group}/meta", log[accepted..], StringComparison.Ordinal);

        // The level in progress: the same category, question and seconds; the game window plays that question.
        var level = LevelLine().Match(log);
        Assert.True(level.Success, "no level line");
        Assert.Equal(
            (level.Groups["category"].Value, level.Groups["question"].Value, level.Groups["timer"].Value),
            (level.Groups["category2"].Value, level.Groups["question2"].Value, level.Groups["timer2"].Value));
        var playing = PlayingLine().Match(log);
        Assert.True(playing.Success, "the game window did not play");
        Assert.Equal((level.Groups["category"].Value, level.Groups["question"].Value), (playing.Groups["category"].Value, playing.Groups["number"].Value));
        var labels = Labels(log);
        Assert.Contains(labels, l => l.Stage == "game" && l.Text == playing.Groups["question"].Value);

        // Every text after the change is the new language's, none is cut off, none is left in the old language.
        var table = Table(code);
        var old = Table(LocalizationManager.GetLanguageKey(LanguageChangeScene.FromLanguage(language)));
        var translated = table.Values.ToHashSet(StringComparer.Ordinal);
        var leftOver = old.Where(p => table.TryGetValue(p.Key, out var now) && now != p.Value && !translated.Contains(p.Value))
            .Select(p => p.Value).ToHashSet(StringComparer.Ordinal);
        var after = labels.Where(l => l.Stage is "settings after" or "menu after").ToList();
        Assert.Contains(after, l => l.Stage == "settings after" && l.Key == "settings_wnd_title");
        Assert.Contains(after, l => l.Stage == "menu after" && l.Key == "menu_tab_home");
        foreach (var label in after)
        {
            if (table.TryGetValue(label.Key, out var expected) && !expected.Contains('{', StringComparison.Ordinal))
            {
                Assert.True(expected.ReplaceLineEndings(" ") == label.Text, $"{label.Stage}: \"{label.Key}\" shows \"{label.Text}\", not \"{expected}\"");
            }
        }

        Assert.Empty(after.Where(l => l.Cut).Select(l => $"{l.Stage}: {l.Text}"));
        Assert.Empty(after.Where(l => leftOver.Contains(l.Text)).Select(l => $"{l.Stage}: {l.Text}"));

        // The screenshots: the settings card light over the dimmed menu, both kept.
        Directory.CreateDirectory(ShotFolder);
        foreach (var shot in new[] { LanguageChangeScene.SettingsShot, LanguageChangeScene.MenuShot })
        {
            var path = Path.Combine(data, shot);
            Assert.True(File.Exists(path), $"no screenshot {shot}");
            File.Copy(path, Path.Combine(ShotFolder, $"{Path.GetFileNameWithoutExtension(shot)}-{code}.png"), overwrite: true);
        }

        var settings = ImageResult.FromMemory(await File.ReadAllBytesAsync(Path.Combine(data, LanguageChangeScene.SettingsShot)), ColorComponents.RedGreenBlue);
        var card = Pixels.Region(settings, settings.Width / 4, settings.Height * 2 / 5, settings.Width * 3 / 4, settings.Height / 2);
        Assert.True(card.Light > card.Total / 2, $"no light settings card: {card}");
    }

    /// <summary>The shipped localisation table of a language code.</summary>
    private static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Localizations", $"lockit_{code}.json")))!;

    private static List<(string Stage, string Key, bool Cut, string Text)> Labels(string log) =>
        [.. log.Split('\n').Select(line => line.TrimEnd('\r'))
            .Select(line => line.IndexOf($"{LanguageChangeScene.LogTag} label\t", StringComparison.Ordinal) is var at and >= 0 ? line[at..].Split('\t') : null)
            .Where(f => f is { Length: 5 })
            .Select(f => (f![1], f[2], f[3] == "cut", f[4]))];

    private static string Tail(string log) => log.Length > 4000 ? log[^4000..] : log;

    [GeneratedRegex(@"level before the change: (?<category>.+?) question (?<question>-?\d+) timer (?<timer>\S+); after: (?<category2>.+?) question (?<question2>-?\d+) timer (?<timer2>\S+)", RegexOptions.Multiline)]
    private static partial Regex LevelLine();

    [GeneratedRegex(@"the game window plays question (?<number>\d+) of (?<category>[^:]+): (?<question>.+?)\r?$", RegexOptions.Multiline)]
    private static partial Regex PlayingLine();
}
