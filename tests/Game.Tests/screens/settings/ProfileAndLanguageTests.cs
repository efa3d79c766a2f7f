/*
 * Checks how the profile and language windows change the stored player data, starting from a
 * settings window opened by SettingsHost. Taps go through the host, which also runs frames, so a
 * window that opens or closes has settled before the next assertion. Windows are fetched with Top,
 * which fails if another type is on top, and the results are read back from AppData and Prefs.
 * AppData is static, so a test sets the name it depends on before it opens a window.
 */
using Client.Core;
using Client.Views;
using Dravolt.Localizations;
using Engine.Storage;

namespace Game.Tests.Screens.Settings;

/// <summary>The profile window's nickname rules and avatar choice, the language list and a language change.</summary>
public sealed class ProfileAndLanguageTests
{
    /// <summary>
    /// A row holds the text so far, the typed character and whether it is accepted. The "A  B" row
    /// shows that the rule looks at the end of the text: two spaces further back do not stop a 'C'.
    /// </summary>
    public static TheoryData<string, char, bool> TypedCharacters => new()
    {
        { "", ' ', false },
        { "Ann", ' ', true },
        { "Ann ", ' ', false },
        { "Ann ", 'B', true },
        { "", 'A', true },
        { "A  B", 'C', true },
    };

    [Theory]
    [MemberData(nameof(TypedCharacters))]
    public void A_space_is_refused_first_and_after_a_space_and_every_other_character_is_taken(string text, char typed, bool accepted) =>
        Assert.Equal(accepted, EnterNucknameField.Accepts(text, typed));

    [Fact]
    public void The_nickname_field_takes_at_most_eighteen_characters_and_shows_markup_as_text()
    {
        using var s = new SettingsHost();
        // The name is stored before the window opens, so the label is filled from it. With rich
        // text off, the tags must come out as plain characters.
        AppData.PlayerName = "<b>Ann</b>";
        var settings = s.OpenSettings();
        Assert.False(settings._nickName!.RichText);
        Assert.Equal("<b>Ann</b>", settings._nickName.Text);

        s.Tap(settings._inputNicknameButton!);
        var profile = s.Top<SelectProfileWindow>();
        var field = profile._enterNicknameField!;
        Assert.Equal(EnterNucknameField.NICKNAME_LEGTH, field._inputField!.CharacterLimit);
        Assert.False(field._inputField.TextComponent!.RichText);
        Assert.Equal("<b>Ann</b>", field.ShownName);
    }

    [Fact]
    public void Save_stores_the_name_and_the_avatar_and_cancel_keeps_both()
    {
        using var s = new SettingsHost();
        AppData.PlayerName = "Ann";
        var settings = s.OpenSettings();
        s.Tap(settings._inputNicknameButton!);
        var profile = s.Top<SelectProfileWindow>();

        // Cancel after a change keeps the stored avatar and name.
        s.Tap(profile._views[1].views[2]._btn!, 0.1);
        // The selection is a zero-based pair of group and view, so tapping _views[1].views[2]
        // gives (1, 2). The avatar at (0, 0) loses its mark at the same time, while the stored
        // pair stays [0, 0] until a save.
        Assert.Equal((1, 2), profile.Selection);
        Assert.Equal(APlayerView.StateBotView.good_answer, profile._views[1].views[2].State);
        Assert.Equal(APlayerView.StateBotView.none, profile._views[0].views[0].State);
        profile._enterNicknameField!._inputField!.Text = "Bob";
        s.Tap(profile._cancelButton!);
        Assert.Equal("Ann", AppData.PlayerName);
        Assert.Equal([0, 0], AppData.GetPlayerAvatarInfo());
        Assert.Same(settings, s.Top<SettingsWindow>());

        // Save stores both; an empty name is not stored.
        s.Tap(settings._inputNicknameButton!);
        profile = s.Top<SelectProfileWindow>();
        // The reopened window shows the stored name again, which proves that the "Bob" typed
        // before the cancel was dropped.
        Assert.Equal("Ann", profile._enterNicknameField!.ShownName);
        s.Tap(profile._views[2].views[3]._btn!, 0.1);
        profile._enterNicknameField._inputField!.Text = "Bob";
        s.Tap(profile._saveButton!);
        Assert.Equal("Bob", AppData.PlayerName);
        Assert.Equal([2, 3], AppData.GetPlayerAvatarInfo());
        Assert.Equal("Bob", s.Top<SettingsWindow>()._nickName!.Text);

        s.Tap(settings._inputNicknameButton!);
        profile = s.Top<SelectProfileWindow>();
        profile._enterNicknameField!._inputField!.Text = "";
        s.Tap(profile._saveButton!);
        Assert.Equal("Bob", AppData.PlayerName);
    }

    [Fact]
    public void The_list_shows_every_language_marks_the_current_one_and_ignores_taps_on_it()
    {
        using var s = new SettingsHost();
        var settings = s.OpenSettings();
        Assert.Equal("Language: English", settings._languageButton!._title!.Text);

        s.Tap(settings._languageButton._btn!);
        var list = s.Top<LanguagesWindow>();
        Assert.Equal(
            ["English", "Português", "Français", "Español", "Türkçe", "中文", "Русский", "हिन्दी", "Bahasa Melayu"],
            list._languageButtons.Select(b => b._title!.Text));
        Assert.True(list._languageButtons[0]._selector!.ActiveSelf);
        // Together with the check on index 0, a count of one proves that no other row is marked.
        Assert.Equal(1, list._languageButtons.Count(b => b._selector!.ActiveSelf));

        // A tap on another language opens a confirmation on top, so finding the same list on top
        // shows that this tap was ignored.
        s.Tap(list._languageButtons[0]._btn!);
        Assert.Same(list, s.Top<LanguagesWindow>());

        s.Tap(list._closeButton!);
        Assert.Same(settings, s.Top<SettingsWindow>());
    }

    [Fact]
    public void A_language_change_retranslates_the_windows_and_the_settings_row_shows_the_new_language()
    {
        using var s = new SettingsHost();
        // Counts runs of the close action handed to the first opening; the language change must
        // not lose it.
        var closes = 0;
        var settings = s.OpenSettings(() => closes++);
        s.Tap(settings._languageButton!._btn!);
        var list = s.Top<LanguagesWindow>();

        s.Tap(list._languageButtons[2]._btn!);
        var confirm = s.Top<LanguageWindows>();
        Assert.Equal(SystemLanguageDravolt.French, confirm.NewLanguage);

        // The connection is cut before accepting, so the language must stay English behind the
        // error window. Once back online, try again completes the same change without a second tap
        // on accept.
        s.Online = false;
        s.Tap(confirm._acceptButton!);
        Assert.Equal(SystemLanguageDravolt.English, AppData.CurrentLanguage);
        Assert.IsType<OopsWindow>(s.Manager.TopWindow);
        s.Online = true;
        s.Tap(((OopsWindow)s.Manager.TopWindow!)._tryAgainButton!);

        Assert.Equal(SystemLanguageDravolt.French, AppData.CurrentLanguage);
        Assert.Equal(14, Prefs.GetInt("lang"));
        // The change goes through a loading window that is still on top after this run and gone
        // after the next one.
        s.Run(3);
        Assert.IsType<LoadingWindow>(s.Manager.TopWindow);
        s.Run(3);
        // The window is fetched afresh because the loading step lies between; the test does not
        // demand the same instance back.
        var back = s.Top<SettingsWindow>();
        Assert.Equal("Langue: Français", back._languageButton!._title!.Text);
        Assert.Contains(back.GetComponentsInChildren<Engine.UI.Label>(), l => l.Text == "Paramètres");

        // The close action came along the detour.
        back.OnClickExit();
        s.Run(1.5);
        Assert.Equal(1, closes);
    }
}
