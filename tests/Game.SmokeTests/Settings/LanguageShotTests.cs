using Dravolt.Localizations;
using Engine.Storage;
using Game.Desktop.Settings;

namespace Game.SmokeTests.Settings;

/// <summary>
/// The built program in a stored language: the settings window and the game's start up to the main menu, drawn
/// without a missing glyph, the start asking for the language's content group.
/// </summary>
[Collection(WindowTests.Collection)]
public sealed class LanguageShotTests : IDisposable
{
    private readonly SceneShots _shots = new("quizbox-language-");

    /// <summary>A language of long Cyrillic words, one of CJK characters and one of Devanagari, with their content groups.</summary>
    public static TheoryData<SystemLanguageDravolt, string> Languages => new()
    {
        { SystemLanguageDravolt.Russian, "ru" },
        { SystemLanguageDravolt.Chinese, "zh" },
        { SystemLanguageDravolt.Hindi, "hi" },
    };

    public void Dispose() => _shots.Dispose();

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public async Task The_settings_window_and_the_menu_are_drawn_in_the_stored_language(SystemLanguageDravolt language, string group)
    {
        WindowTests.RequireDisplay();
        var data = Path.Combine(_shots.Folder, "data");
        Directory.CreateDirectory(data);
        using (var store = new SqliteSettingsStore(data))
        {
            store.SetInt("lang", (int)language);
            store.Save();
        }

        var code = LocalizationManager.GetLanguageKey(language);
        await _shots.ShotAsync(SettingsScene.Name, 120, $"settings-{code}.png");
        var settingsLog = await File.ReadAllTextAsync(Path.Combine(data, "log.txt"));
        await _shots.StartShotAsync(240, $"menu-{code}.png");
        var startLog = await File.ReadAllTextAsync(Path.Combine(data, "log.txt"));

        foreach (var log in new[] { settingsLog, startLog })
        {
            Assert.DoesNotContain("[Text] missing glyph", log, StringComparison.Ordinal);
        }

        // The start asks the content server for the language's own group.
        Assert.Contains($"/db/categorygroup/{group}/meta", startLog, StringComparison.Ordinal);
    }
}
