/*
 * Exercises the settings window and the windows reached from it, and separately the consent panel.
 * SettingsHost supplies the window manager, the settings asset and recording doubles for opening
 * links and erasing data, so outside effects are read from lists instead of happening. Tap and Run
 * advance simulated time, and several tests depend on the exact sum of those seconds. Stored
 * choices are read back through preferences, not just from the look of the window.
 */
using Client.Core;
using Client.Views;
using Dravolt.Audio;
using Dravolt.Haptics;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Engine.Storage;

namespace Game.Tests.Screens.Settings;

/// <summary>The settings window's switches, its close action, the support mail and the about window's way to erasing data.</summary>
public sealed class SettingsWindowTests
{
    /// <summary>
    /// The row name picks the widgets and the key picks the stored value. The test treats any name
    /// but "Music" as vibration, so a third switch needs a branch there as well as a row here.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { "Music", AudioManager<AudioKeys.SoundClip>.MUSIC_ENABLED_KEY },
        { "Vibration", VibrationManager.VIBRATION_ENABLED_KEY },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_flips_its_look_and_stores_the_players_choice_each_tap(string row, string key)
    {
        using var s = new SettingsHost();
        var window = s.OpenSettings();
        var (button, switcher) = row == "Music"
            ? (window._musicButton!, window._musicButtonSwitcher!)
            : (window._vibrationButton!, window._vibrationButtonSwitcher!);
        // The starting state is read instead of assumed, so the test holds whichever way the
        // switch begins: one tap must give the opposite and a second must restore it.
        var before = switcher.IsActive;

        s.Tap(button, 0.1);
        Assert.Equal(!before, switcher.IsActive);
        Assert.Equal(!before, PrefsExtensions.GetBool(key));

        s.Tap(button, 0.1);
        Assert.Equal(before, switcher.IsActive);
        Assert.Equal(before, PrefsExtensions.GetBool(key));

        // A new opening shows the stored choice.
        s.Tap(window._exitButton!);
        var again = s.OpenSettings();
        Assert.Equal(before, (row == "Music" ? again._musicButtonSwitcher! : again._vibrationButtonSwitcher!).IsActive);
    }

    [Fact]
    public void The_close_action_runs_once_after_a_direct_close_and_not_after_a_detour_through_about()
    {
        using var s = new SettingsHost();
        var closes = 0;
        // The language row is hidden for this opening. After the detour through about, the same
        // window returns with the row shown and without its close action, so the exit leaves the
        // counter at zero.
        var window = s.OpenSettings(() => closes++, languageRow: false);
        Assert.False(window._languageBtn!.ActiveSelf);

        s.Tap(window._aboutButton!._btn!);
        var about = s.Top<AboutWindow>();
        s.Tap(about._closeButton!);
        Assert.Same(window, s.Top<SettingsWindow>());
        Assert.True(window._languageBtn.ActiveSelf);
        s.Tap(window._exitButton!);
        Assert.Equal(0, closes);

        s.OpenSettings(() => closes++);
        s.Tap(window._exitButton!);
        Assert.Equal(1, closes);
        Assert.False(s.Manager.IsOpened<SettingsWindow>());
        // Two more seconds pass so that a late second run of the action would be caught.
        s.Run(2);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void The_support_mail_waits_for_the_privacy_policy_once_and_carries_no_device_identifier()
    {
        using var s = new SettingsHost();
        var window = s.OpenSettings();

        s.Tap(window._contactButton!);
        // The first tap leads to the policy window and opens no link. Accepting then sends the
        // mail by itself, without another tap on contact, and the later tap goes straight to the
        // mail.
        Assert.Empty(s.Opener.Opened);
        var policy = s.Top<PrivacyPoliceWindow>();
        s.Tap(policy._accept!);
        Assert.True(AppData.PrivacyPoliceAccepted);
        var mail = Assert.Single(s.Opener.Opened);
        Assert.StartsWith($"mailto:{SettingsHost.SupportEmail}?subject=", mail, StringComparison.Ordinal);
        // The 6 is the length of "&body=", so the slice starts at the first character of the body.
        // It is unescaped because the link carries it percent-encoded.
        var body = Uri.UnescapeDataString(mail[(mail.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.StartsWith("\n\n\n\n\n------DO NOT DELETE------\nUTC Time: ", body, StringComparison.Ordinal);
        Assert.Contains("\nApp Version: ", body, StringComparison.Ordinal);
        Assert.EndsWith("\n-------------------------", body, StringComparison.Ordinal);
        Assert.DoesNotContain("Device ID", body, StringComparison.Ordinal);
        // This looks at the raw link, not the decoded body: an unescaped space anywhere in it
        // would fail.
        Assert.DoesNotContain(' ', mail);

        s.Tap(window._contactButton!);
        Assert.Equal(2, s.Opener.Opened.Count);
        Assert.Same(window, s.Top<SettingsWindow>());
    }

    [Fact]
    public void The_tutorial_row_opens_the_tutorial_as_help_over_the_window_and_skip_comes_back_to_it()
    {
        // The manager is built before the host because the host's scope takes it as a ready
        // instance when it is created.
        var categories = new Client.Managers.CategoriesManager(new AppData());
        using var s = new SettingsHost(services: b => b.RegisterSingleton<AppData>().RegisterInstance(categories));
        // The tutorial's categories never come from the servers.
        NetworkConnectionChecker.OnInternetConnected -= categories.TryLoadServerData;
        // The consent answers are given before the tutorial opens, because a consent still needed
        // keeps the tutorial from being left.
        Dravolt.Legal.DravoltLegal.SetConsentAnswers(false, false);
        var window = s.OpenSettings();

        s.Tap(window._faqButton!._btn!);
        var tutorial = s.Top<TutorialWindow>();
        Assert.Equal(GameConstants.TutorialPlacement.Settings, tutorial.Placement);
        Assert.Equal("tutor_start_1_btn".Translate(), tutorial._startButtonText!.Text);
        // The tutorial lies over the settings window, which must go on showing beneath it.
        Assert.True(window.IsShowing);

        s.Tap(tutorial._skipBtn!);
        Assert.Same(window, s.Top<SettingsWindow>());
        Assert.False(s.Manager.IsOpened<TutorialWindow>());
    }

    [Fact]
    public void Without_a_support_address_there_is_no_contact_button()
    {
        using var s = new SettingsHost();
        // An asset without an address takes the place of the host's one. It must be registered
        // before the window opens, since the contact button is judged on opening.
        s.Host.Host.Assets.Register(GameSettings.ResourcePath, new GameSettings());

        Assert.False(s.OpenSettings()._contactButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Erasing_waits_five_seconds_then_erases_every_key_and_the_games_folder_and_quits()
    {
        using var s = new SettingsHost();
        Prefs.SetString("pln", "Ann");
        AppData.PrivacyPoliceAccepted = true;
        var window = s.OpenSettings();
        s.Tap(window._aboutButton!._btn!);
        s.Tap(s.Top<AboutWindow>()._removeDataButton!._btn!);
        s.Tap(s.Top<EraseDataWindow>()._deleteButton!);
        var confirm = s.Top<ConfirmEraseWindow>();

        s.Tap(confirm._deleteButton!, 0.1);
        Assert.True(confirm.IsErasing);
        // With the 0.1 s of the tap this makes 4.1 s, short of the five-second wait, so nothing
        // may be erased yet. The next run brings it to 6.1 s, when the eraser has been called
        // once, the keys are gone and the quit is requested.
        s.Run(4);
        Assert.Empty(s.Eraser.Calls);
        Assert.True(Prefs.HasKey("pln"));
        Assert.False(s.Host.Host.IsQuitRequested);

        s.Run(2);
        Assert.Single(s.Eraser.Calls);
        Assert.False(Prefs.HasKey("pln"));
        Assert.False(AppData.PrivacyPoliceAccepted);
        Assert.True(s.Host.Host.IsQuitRequested);
        Assert.Same(confirm, s.Top<ConfirmEraseWindow>());
    }

    /// <summary>
    /// The result is the first path segment below the data folder: "/data/LocalContainer/Saves"
    /// under "/data" gives "LocalContainer", not "Saves". A saves path outside the data folder, or
    /// an empty one, gives no folder, written here as null.
    /// </summary>
    [Theory]
    [InlineData("/data", "/data/LocalContainer/Saves", "LocalContainer")]
    [InlineData("/data", "/data/Saves", "Saves")]
    [InlineData("/data", "/elsewhere/Saves", null)]
    [InlineData("/data", "", null)]
    public void The_game_folder_handed_to_the_eraser_is_the_first_folder_of_the_saves_path(string data, string saves, string? expected)
    {
        var folders = ConfirmEraseWindow.GameFolders(data, saves);

        Assert.Equal(expected is null ? [] : [expected], folders);
    }
}

/// <summary>The consent panel: its accept works after the fade-in and calls the handlers once the fade-out has ended.</summary>
public sealed class GdprWindowTests
{
    [Fact]
    public void Accept_fades_the_panel_out_and_then_raises_the_accept_event_once()
    {
        using var s = new SettingsHost();
        var canvas = Engine.UI.Ui.CreateCanvas("Consent");
        var panel = Engine.EngineObject.Instantiate(GDPRWindow.CreateTemplate(), canvas.Transform).GetComponent<GDPRWindow>()!;
        var accepted = 0;
        panel.OnGdprWindowAccept += () => accepted++;

        panel.Show(20.7f);
        Assert.Equal(68, panel._verticalLayoutGroup!.Padding.Bottom);
        s.Run(0.6);
        Assert.Equal(1f, panel._canvasGroup!.Alpha);

        // After 0.2 s the fade-out is still under way, so the handler has not run; by 0.7 s it has
        // run once and the panel is transparent.
        s.Tap(panel._accept!, 0.2);
        Assert.Equal(0, accepted);
        s.Run(0.5);
        Assert.Equal(1, accepted);
        Assert.Equal(0f, panel._canvasGroup.Alpha);
        // With no listener left on the button, a further press cannot raise the event again.
        Assert.Equal(0, panel._accept!.OnClick.ListenerCount);
    }
}
