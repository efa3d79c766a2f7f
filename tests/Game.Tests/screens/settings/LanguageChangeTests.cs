using System.Globalization;
using Client.Core;
using Client.Views;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Content;

namespace Game.Tests.Screens.Settings;

/// <summary>
/// A language change in the started game, through the settings window, the language list and the confirmation:
/// every open window speaks the new language, the categories are those of the new language's content group, and
/// the classic level in progress goes on at the same question with the same seconds left.
/// </summary>
public sealed class LanguageChangeTests
{
    /// <summary>Each offered language, reached from English (English itself from French).</summary>
    public static TheoryData<SystemLanguageDravolt> Languages => [.. AppData.SupportLanguages];

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_change_retranslates_the_open_windows_reloads_the_group_and_keeps_the_level_in_progress(SystemLanguageDravolt language)
    {
        var from = language == SystemLanguageDravolt.English ? SystemLanguageDravolt.French : SystemLanguageDravolt.English;
        using var game = new LanguageChangeHost(from);
        var saved = SaveLevelInProgress(game);

        var settings = game.Windows.OpenWindow<SettingsWindow>();
        settings.Initialize(null, true);
        game.Run(1.5);
        game.Tap(settings._languageButton!._btn!);
        var list = game.Top<LanguagesWindow>();
        var index = AppData.SupportLanguages.ToList().IndexOf(language);
        game.Tap(list._languageButtons[index]._btn!);
        var confirm = game.Top<LanguageWindows>();
        Assert.Equal(language, confirm.NewLanguage);
        game.Tap(confirm._acceptButton!);

        Assert.Equal(language, AppData.CurrentLanguage);
        var group = AppData.ClassicServerGroup;
        Assert.Equal(RemoteGroup(language), group);
        game.PumpUntil(() => game.Windows.TopWindow is SettingsWindow && !game.Windows.IsOpened<LoadingWindow>(), "the settings window back");
        game.PumpUntil(
            () => game.Categories.AllCategories.Count > 0 && File.Exists(game.AppData.CategoriesSaveFilePath),
            "the new group's categories");
        game.PumpUntil(() => game.GameManager.LevelProgress is { } now && !ReferenceEquals(now, saved), "the level in progress re-read");
        game.Run(1);

        // The categories of the new group, as its content folder holds them.
        Assert.EndsWith(Path.Combine("c", "g", group, "c.dat"), game.AppData.CategoriesSaveFilePath, StringComparison.Ordinal);
        Assert.Equal(
            RepositoryContent.Source.LoadCategories(group).Select(c => (c.Key, c.Name)).Order(),
            game.Categories.AllCategories.Values.Select(c => (c.Key, c.Name)).Order());

        // The level in progress goes on where it was, its coming questions in the new language.
        var progress = game.GameManager.LevelProgress!;
        Assert.Equal(saved.Category, progress.Category);
        Assert.Equal(saved.QuestionId, progress.QuestionId);
        Assert.Equal(saved.Timer, progress.Timer);
        Assert.Equal(saved.Points, progress.Points);
        Assert.Equal(saved.Answers, progress.Answers);
        var shipped = RepositoryContent.Source.Read(group, saved.Category).Levels[0];
        Assert.Equal(shipped[^1].Question, progress.Questions[^1].Question);

        // Every text on screen is in the new language.
        var code = LocalizationManager.GetLanguageKey(language);
        Assert.Equal(code, LocalizationManager.CurrentLanguage);
        var table = LanguageChangeHost.Table(code);
        var old = LanguageChangeHost.Table(LocalizationManager.GetLanguageKey(from));
        var back = game.Top<SettingsWindow>();
        AssertSpeaks(game.Host, back, code, table, old);
        var name = table["language_" + ((int)language).ToString(CultureInfo.InvariantCulture)];
        var format = table[SettingsWindow.LanguageKeyTemplate];
        Assert.Equal(
            format.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, format, name) : $"{format}: {name}",
            back._languageButton!._title!.Text);

        // The list, opened again, speaks the new language and marks it.
        game.Tap(back._languageButton._btn!);
        var again = game.Top<LanguagesWindow>();
        Assert.Equal([index], again._languageButtons.Select((b, i) => (b, i)).Where(p => p.b._selector!.ActiveSelf).Select(p => p.i));
        AssertSpeaks(game.Host, again, code, table, old);
    }

    private static string TreePath(Engine.Transform t) => t.Parent is null ? t.GameObject.Name : TreePath(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>The classic group the built-in remote values give <paramref name="language"/>.</summary>
    private static string RemoteGroup(SystemLanguageDravolt language) =>
        language == SystemLanguageDravolt.English ? "s_new" : LocalizationManager.GetLanguageKey(language);

    /// <summary>A level of the first category, three questions answered with seven seconds left, saved and in memory.</summary>
    private static CurrentLevelProgress SaveLevelInProgress(LanguageChangeHost game)
    {
        game.PumpUntil(() => game.Categories.RegularCategories.Count > 0, "the categories");
        var category = game.Categories.RegularCategories[0].Key;
        QuestionInfo[]? questions = null;
        var loaded = false;
        game.AppData.LoadQuestions(category, 0, 0, null, new(), q => (questions, loaded) = (q, true));
        game.PumpUntil(() => loaded, "the first level");
        Assert.NotNull(questions);
        var progress = new CurrentLevelProgress(questions, category, false, null)
        {
            QuestionId = 3,
            Timer = 7,
            Points = 15,
        };
        progress.Answers[0] = progress.Answers[1] = progress.Answers[2] = true;
        var done = false;
        game.AppData.SaveCurrentProgress(progress, _ => done = true);
        game.PumpUntil(() => done, "the saved level");
        game.GameManager.UpdateProgress(progress);
        return progress;
    }

    /// <summary>
    /// The window's localised texts are the table's and none is cut off (but the player's name), and no text on
    /// screen is still one of the old language's that the new language translates otherwise.
    /// </summary>
    private static void AssertSpeaks(HeadlessHost host, BaseWindow window, string code, Dictionary<string, string> table, Dictionary<string, string> old)
    {
        foreach (var text in window.GetComponentsInChildren<LocalizationText>())
        {
            if (text.rule.key is { } key && table.TryGetValue(key, out var expected))
            {
                Assert.Equal(expected, text.GetComponent<Label>()!.Text);
            }
        }

        var cut = host.VisibleLabels()
            .Where(l => l.GetComponentInParent<BaseWindow>() == window && l.PlainText != AppData.PlayerName && l.IsTruncated)
            .Select(l => l.PlainText).ToList();
        Assert.True(cut.Count == 0, $"cut off in \"{code}\": {string.Join(" | ", cut)}");

        var translated = table.Values.ToHashSet(StringComparer.Ordinal);
        var leftOver = old.Where(pair => table.TryGetValue(pair.Key, out var now) && now != pair.Value)
            .Select(pair => pair.Value).Where(text => !translated.Contains(text)).ToHashSet(StringComparer.Ordinal);
        // The player's name is theirs, not a text of the game.
        var stale = host.VisibleLabels()
            .Where(l => l.PlainText != AppData.PlayerName)
            .Where(l => leftOver.Contains(l.PlainText)).Select(l => l.PlainText + " @" + TreePath(l.Transform)).ToList();
        Assert.True(stale.Count == 0, $"still in the old language after the change to \"{code}\": {string.Join(" | ", stale)}");
    }
}
