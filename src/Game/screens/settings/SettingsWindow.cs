/*
 * Lets the player change preferences and reach the account pages, reading the current state from
 * the audio, vibration, store and app data services each time it opens. CreateTemplate builds the
 * rows and fills the component's fields; InitializeWindow subscribes to language changes;
 * Initialize then has to run at every opening, and its first run also attaches the button
 * handlers. The window is kept after closing, so its fields, listeners and subscription carry over
 * to the next opening. The close action travels in _onClose: exit runs it, while a tap on the
 * language row passes it on to the languages window.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Client.Core;
using Client.UI;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Audio;
using Dravolt.Haptics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Dravolt.Wrappers.StatusBar;
using Engine;
using Engine.UI;
using Platform;
using Platform.Web;

namespace Client.Views;

/// <summary>
/// The player's preferences and account: the sound, music and vibration switches, the avatar and nickname, the
/// language, the tutorial as help, removing ads, restoring purchases, the support mail, the more-games page and the about window.
/// <see cref="Initialize"/> prepares each opening; the close action given there runs once after the exit button has
/// closed the window (behind an interstitial when remote "settings_inter" is on).
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class SettingsWindow : BaseWindowAnimatedPosAlpha
{
    /// <summary>
    /// A translation key, not the text itself: LanguageTitle translates it first and then fills the
    /// result.
    /// </summary>
    public const string LanguageKeyTemplate = "settings_wnd_language_btn";

    /// <summary>
    /// Needed to fill the avatar: Initialize leaves the avatar view untouched when this is null.
    /// </summary>
    public BattlesConfig? _battlesConfig;

    public Button? _soundsButton;
    public ASwitcher? _soundsButtonSwitcher;
    public Button? _musicButton;
    public ASwitcher? _musicButtonSwitcher;
    public Button? _vibrationButton;
    public ASwitcher? _vibrationButtonSwitcher;
    public GameObject? _vibrationPanel;
    /// <summary>
    /// Recolours the music row's background by whether vibration is supported, not by whether music
    /// is on.
    /// </summary>
    public ASwitcher? _musicBgSwitcher;
    public BotSelectProfileView? _userView;
    public Label? _nickName;
    public Button? _inputNicknameButton;
    public SettingsLanguageButton? _languageButton;
    /// <summary>
    /// The language row's whole object, switched on and off together with the line above it;
    /// _languageButton is the component on the same object.
    /// </summary>
    public GameObject? _languageBtn;
    public GameObject? _languageLine;
    public SettingsButton? _faqButton;
    public SettingsButton? _restoreButton;
    public SettingsButton? _aboutButton;
    public Button? _removeAdsButton;
    public Button? _removeAdsButton2;
    public Button? _contactButton;
    public Button? _moreGamesButton;
    public Button? _moreGamesButton2;
    public Button? _exitButton;
    public GameObject? _bottomPanel1Element;
    public GameObject? _bottomPanel2Elements;
    public GameObject? _bottomPanel1ElementsAndroid;
    public GameObject? _bottomSpace;

    /// <summary>
    /// The action owed to whoever opened the window. It is set to null before it is run or handed
    /// over, so it cannot run twice for one opening.
    /// </summary>
    private Action? _onClose;
    /// <summary>
    /// Remembered so that the profile window, opened from the nickname button, can be given the
    /// same choice.
    /// </summary>
    private bool _isLangBtnOn;
    /// <summary>
    /// Set by the first Bind and never reset, since the listeners stay on the buttons of the kept
    /// window.
    /// </summary>
    private bool _bound;

    /// <summary>Whether the language row is shown in this opening.</summary>
    public bool IsLanguageButtonOn => _isLangBtnOn;

    /// <summary>Prepares one opening: the remove-ads panels, the switches, the language row, the avatar and name.</summary>
    public void Initialize(Action? onClose, bool isLangButtonOn)
    {
        Bind();
        RefreshRemoveAdsPanels();
        _isLangBtnOn = isLangButtonOn;
        // The three switches are set from the stored settings here, as these may have changed
        // since the last opening; only the click handlers write back to the managers.
        _musicButtonSwitcher?.SetState(AudioManager<AudioKeys.SoundClip>.MusicEnabled);
        _soundsButtonSwitcher?.SetState(AudioManager<AudioKeys.SoundClip>.SoundsEnabled);
        _vibrationButtonSwitcher?.SetState(VibrationManager.EnabledSettings);
        _languageBtn?.SetActive(isLangButtonOn);
        _languageLine?.SetActive(isLangButtonOn);
        _onClose = onClose;
        // Where vibration is not supported the whole row is hidden, so its click handler cannot be
        // reached by a tap.
        _vibrationPanel?.SetActive(VibrationManager.IsSupport);
        _musicBgSwitcher?.SetState(VibrationManager.IsSupport);
        if (_userView is not null && _battlesConfig is not null)
        {
            _userView.Initialize(AppData.GetPlayerViewInfo(_battlesConfig), APlayerView.StateBotView.none, -1, -1, null);
        }

        if (_nickName is not null)
        {
            // Rich text is turned off before the name is set, because the player chooses the name:
            // a name such as "<b>Max</b>" is shown letter by letter instead of being read as
            // markup.
            _nickName.RichText = false;
            _nickName.Text = AppData.PlayerName;
        }

        // The template leaves this title empty, so it has to be filled at each opening;
        // OnLanguageChanged refills it while the window is showing.
        _languageButton?.Initialize(LanguageTitle(AppData.CurrentLanguage));
        _languageButton?.Select(true);
        var settings = GameSettings.LoadOrDefault();
        // Without a support address the contact row is hidden; OpenSupportMail checks the address
        // again for itself.
        _contactButton?.GameObject.SetActive(settings.SupportEmail.Length > 0);
        // An empty remote address hides the more-games buttons. The second button also sits in a
        // panel that RefreshRemoveAdsPanels hides, so turning it on here does not bring it into
        // view.
        var moreGames = RemoteInfo.GetString(RemoteKey.more_game_android_url).Length > 0;
        _moreGamesButton?.GameObject.SetActive(moreGames);
        _moreGamesButton2?.GameObject.SetActive(moreGames);
    }

    /// <summary>The language row's title: "settings_wnd_language_btn" filled with the language's name (after it when the text has no place for it).</summary>
    public static string LanguageTitle(SystemLanguageDravolt language)
    {
        // The translated text may use {0} as its only placeholder, since one value is supplied.
        // With the name "English", "Language - {0}" gives "Language - English", and plain
        // "Language" gives "Language: English".
        var format = LanguageKeyTemplate.Translate();
        var name = LanguageName(language);
        return format.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(CultureInfo.InvariantCulture, format, name)
            : $"{format}: {name}";
    }

    /// <summary>The translated name of <paramref name="language"/> ("language_{number}").</summary>
    public static string LanguageName(SystemLanguageDravolt language) =>
        string.Format(CultureInfo.InvariantCulture, GameConstants.Localization.LanguageNameKey, (int)language).Translate();

    /// <summary>Hides the unused bottom panels and shows the remove-ads panel and its spacer while remove-ads is not owned.</summary>
    public void RefreshRemoveAdsPanels()
    {
        // These two panels are hidden on every call, whatever the player owns; only the panel and
        // spacer below depend on the purchase.
        _bottomPanel1Element?.SetActive(false);
        _bottomPanel2Elements?.SetActive(false);
        var show = !StoreManager.IsNoAds;
        _bottomPanel1ElementsAndroid?.SetActive(show);
        _bottomSpace?.SetActive(show);
    }

    /// <summary>
    /// The new state is the opposite of the manager's, not of the switch's, so a switch that has
    /// fallen out of step corrects itself. With sounds on, the switch is set to off and the manager
    /// is then given the state the switch reports. Music and vibration work the same way.
    /// </summary>
    public void OnClickSounds()
    {
        if (_soundsButtonSwitcher is null)
        {
            // Without a switch nothing is changed, because the value to store is read back from
            // it.
            return;
        }

        _soundsButtonSwitcher.SetState(!AudioManager<AudioKeys.SoundClip>.SoundsEnabled);
        AudioManager<AudioKeys.SoundClip>.SetSoundsEnabled(_soundsButtonSwitcher.IsActive);
    }

    public void OnClickMusic()
    {
        if (_musicButtonSwitcher is null)
        {
            return;
        }

        _musicButtonSwitcher.SetState(!AudioManager<AudioKeys.SoundClip>.MusicEnabled);
        AudioManager<AudioKeys.SoundClip>.SetMusicEnabled(_musicButtonSwitcher.IsActive);
    }

    public void OnClickVibration()
    {
        if (_vibrationButtonSwitcher is null)
        {
            return;
        }

        _vibrationButtonSwitcher.SetState(!VibrationManager.EnabledSettings);
        VibrationManager.SetEnabledSettings(_vibrationButtonSwitcher.IsActive);
    }

    public void OnClickRestore() => StoreManager.RestorePurchases();

    /// <summary>Online with the store ready: buys remove-ads behind the loading overlay; otherwise the connection popup, whose retry tries again.</summary>
    public void OnClickRemoveAds()
    {
        // Both conditions are needed before buying. If either fails, the popup receives this same
        // method as its retry, so a retry checks both again.
        if (NetworkConnectionChecker.IsConnected && StoreManager.IsInitialized)
        {
            // The overlay is opened before the purchase starts, so that it is already there for
            // the purchase callback to close.
            WindowsManager?.OpenWindow<LoadingWindow>();
            var p = GameConstants.Analytics.Params.NoAdsKey;
            var product = GameConstants.Products.RemoveAdsKey;
            StoreManager.BuyProduct(
                product,
                GameConstants.PurchasePlacement.Settings,
                new BuyProductSink(p, product),
                [new BuyProductSource(p, product, GameConstants.Analytics.Params.UnitKey, 1)],
                _ =>
                {
                    // The callback ignores its argument and asks the store again whether ads are
                    // removed, so the panel stays after a purchase that did not go through. The
                    // overlay is closed whatever the outcome.
                    RefreshRemoveAdsPanels();
                    WindowsManager?.Close<LoadingWindow>();
                });
            return;
        }

        OpenNoInternet(OnClickRemoveAds);
    }

    /// <summary>Opens the support mail, after the privacy policy was accepted (the policy window asks first).</summary>
    public void OnClickContact()
    {
        // The flag is stored by the policy window's accept button, so once it is set later taps go
        // straight to the mail.
        if (AppData.PrivacyPoliceAccepted)
        {
            OpenSupportMail();
            return;
        }

        if (WindowsManager?.OpenWindow<PrivacyPoliceWindow>() is { } policy)
        {
            // Accepting stores the flag, closes the policy window and then calls this, so the same
            // tap leads on to the mail. If the player leaves without accepting, the flag stays
            // unset and the next tap asks again.
            policy._successAction = OpenSupportMail;
        }
    }

    /// <summary>Online: reports the tap and opens the more-games page over this window; offline the connection popup.</summary>
    public void OnClickMoreGames()
    {
        // Nothing is reported while offline; a retry comes back through this check, so the tap is
        // reported once the connection is there.
        if (!NetworkConnectionChecker.IsConnected)
        {
            OpenNoInternet(OnClickMoreGames);
            return;
        }

        AnalyticsManager.MoreAppsAction(GameConstants.PurchasePlacement.Settings);
        WindowsManager?.OpenWindow<MoreGamesWebViewWindow>().Initialize(null);
    }

    public void OnClickNickname()
    {
        IsShadowWaitNewWindow = true;
        // Copied before closing, so the profile window gets the value of this opening even if the
        // field changes before the callback runs.
        var isLangOn = _isLangBtnOn;
        Close(() => WindowsManager?.OpenWindow<SelectProfileWindow>().Initialize(isLangOn));
    }

    public void OnClickLanguage()
    {
        IsShadowWaitNewWindow = true;
        // Ownership of the close action moves to the languages window. Clearing the field keeps
        // this window from running it as well.
        var onClose = _onClose;
        _onClose = null;
        Close(() => WindowsManager?.OpenWindow<LanguagesWindow>().Initialize(onClose));
    }

    public void OnClickAbout() => Close(() => WindowsManager?.OpenWindow<AboutWindow>());

    /// <summary>Opens the tutorial as help over this window, with no skip or continue action, and shows the light status bar.</summary>
    public void OnClickFAQ()
    {
        WindowsManager?.OpenWindow<TutorialWindow>(tutorial => tutorial.Initialize(GameConstants.TutorialPlacement.Settings, null, null));
        StatusBarWrapper.SetActive(true, StatusBarTheme.Light);
    }

    /// <summary>Closes; the close action runs once afterwards, behind the fade and an interstitial when "settings_inter" is on.</summary>
    public void OnClickExit()
    {
        // Zero means a plain close with the action run afterwards; any other value takes the path
        // with the advertisement.
        if (RemoteInfo.GetInt(RemoteKey.settings_inter) == 0)
        {
            Close(RunOnClose);
            return;
        }

        var fade = WhiteScreen.Instance;
        // The order matters: the white screen comes up first, the window is then closed under it
        // without its animation, and the advertisement follows. The close action waits until the
        // white screen has been hidden again, and the advertisement's result is ignored, so the
        // action does not depend on it.
        fade.Show(() =>
        {
            WindowsManager?.CloseFast(this);
            AdsManager.ShowInterstitial(GameConstants.AdsPlacement.SettingsClose, _ => fade.Hide(RunOnClose));
        });
    }

    public override void OnHided()
    {
        base.OnHided();
        // Paired with the language row's Initialize call, which prepares the row again at the next
        // opening.
        _languageButton?.Dispose();
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        // Subscribed here and not in Initialize, which runs at every opening and would add the
        // handler again each time.
        LocalizationManager.OnChangeLanguageEvent += OnLanguageChanged;
    }

    /// <summary>
    /// The event is static, so a handler left on it would keep the destroyed window in memory and
    /// still be called.
    /// </summary>
    protected override void OnDestroy() => LocalizationManager.OnChangeLanguageEvent -= OnLanguageChanged;

    // The texts that follow the language translate themselves; the language row is filled here.
    private void OnLanguageChanged()
    {
        // A hidden window is skipped: its language row has been disposed in OnHided, and the next
        // Initialize fills it with the language current by then.
        if (IsShowing)
        {
            _languageButton?.Initialize(LanguageTitle(AppData.CurrentLanguage));
        }
    }

    /// <summary>The support mail's address: the support address, the app's name as subject and the body of <see cref="SupportMailBody"/>.</summary>
    public static string SupportMailUrl(string address, string appName, string body) =>
        "mailto:" + address + "?subject=" + appName.UrlEscape() + "&body=" + body.UrlEscape();

    /// <summary>
    /// The support mail's body: five empty lines, then what helps support (time, system, app version and build, the
    /// session). No identifier of the device is written.
    /// </summary>
    public static string SupportMailBody(DateTime utcNow, string version, string build, string sessionId) =>
        string.Join('\n',
            "", "", "", "", "",
            "------DO NOT DELETE------",
            "UTC Time: " + utcNow.ToString("G", CultureInfo.CurrentCulture),
            "OS: " + RuntimeInformation.OSDescription,
            "Device Type: Desktop",
            "Device Model: " + RuntimeInformation.OSArchitecture,
            "App Version: " + version + "(" + build + ")",
            "Session ID: " + sessionId,
            "-------------------------");

    private void OpenSupportMail()
    {
        // The settings are loaded here and not passed in, since this method also runs later, as
        // the policy window's success action.
        var address = GameSettings.LoadOrDefault().SupportEmail;
        if (address.Length == 0)
        {
            return;
        }

        var entry = Assembly.GetEntryAssembly();
        // Falls back to the fixed name when there is no entry assembly, no product attribute or an
        // empty product name.
        var product = entry?.GetCustomAttribute<AssemblyProductAttribute>()?.Product is { Length: > 0 } name ? name : "Quiz";
        var version = entry?.GetName().Version?.ToString(3) ?? "";
        var build = PlatformServices.Get<Platform.Device.IPackageInfo>().GetVersionCode();
        var body = SupportMailBody(Time.UtcNow, version, build, SessionManager.SessionID);
        PlatformServices.Get<IUrlOpener>().Open(SupportMailUrl(address, product, body));
    }

    /// <summary>
    /// Callers pass their own click handler as the retry, so the connection is checked anew before
    /// anything is opened or bought.
    /// </summary>
    private void OpenNoInternet(Action retry) =>
        WindowsManager?.OpenWindow<OopsWindow>().Initialize(
            retry, null, GameConstants.Analytics.Params.NoInternerKey, LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);

    /// <summary>
    /// Takes the action out of the field before calling it, since the action may open this window
    /// again and store a new one. A second call without a new Initialize does nothing.
    /// </summary>
    private void RunOnClose()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    private void Bind()
    {
        // Listeners add up, so binding at every opening would run a handler several times per tap:
        // with two, a tap on sounds would turn them off and straight back on.
        if (_bound)
        {
            return;
        }

        _bound = true;
        _soundsButton?.OnClick.AddListener(OnClickSounds);
        _musicButton?.OnClick.AddListener(OnClickMusic);
        _vibrationButton?.OnClick.AddListener(OnClickVibration);
        _restoreButton?.AddListener(OnClickRestore);
        _faqButton?.AddListener(OnClickFAQ);
        _removeAdsButton?.OnClick.AddListener(OnClickRemoveAds);
        _removeAdsButton2?.OnClick.AddListener(OnClickRemoveAds);
        _contactButton?.OnClick.AddListener(OnClickContact);
        _moreGamesButton?.OnClick.AddListener(OnClickMoreGames);
        _moreGamesButton2?.OnClick.AddListener(OnClickMoreGames);
        _inputNicknameButton?.OnClick.AddListener(OnClickNickname);
        _languageButton?.AddListener(OnClickLanguage);
        _aboutButton?.AddListener(OnClickAbout);
        _exitButton?.OnClick.AddListener(OnClickExit);
    }

    /// <summary>
    /// The window's template: the avatar with the nickname and its edit button, the three switches, the language row,
    /// the list of tutorial, restore, about, support and more games, and the remove-ads panel at the bottom.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<SettingsWindow>(root =>
        {
            // One configuration serves both the avatar built below and the window's later lookup
            // of the player's avatar, so the two agree.
            var config = BattlesConfig.CreateDefault();
            var space = Theme.Space;
            SettingsLook.Card<SettingsWindow>(root, LockitKey.settings_wnd_title, (window, parts) =>
            {
                window._battlesConfig = config;
                parts.Panel("Profile", p => p.Height(190).Rounded(Theme.Radius.Medium).Fill(Theme.Color.SurfaceAlt)
                    .Padding(space.Large, 0, space.Large, 0)
                    .HorizontalLayout(space.Large, TextAnchor.MiddleLeft, expandWidth: false, expandHeight: false)
                    .Children(r =>
                    {
                        window._userView = AvatarArt.Build<BotSelectProfileView>(r, "Avatar", 150, config);
                        window._nickName = r.Label("Nickname", "", Theme.Text.Heading).Wrap(false).Ellipsis().FlexibleWidth().Height(150)
                            .With<Label>(l => l.VerticalAlignment = Engine.Text.TextVerticalAlign.Middle).Get<Label>();
                        var edit = r.Button("Edit", LockitKey.settings_wnd_nickname_btn_2.Translate(), ButtonStyle.Secondary).Width(220).Get<StyledButton>();
                        SettingsLook.Localized(edit.Label!.GameObject, LockitKey.settings_wnd_nickname_btn_2);

                        // A longer word ("Изменить", "Değiştir") takes a smaller size rather than lose its end.
                        edit.Label.FontSizeMax = edit.Label.FontSize;
                        // Both limits are taken from the style's size before automatic sizing is
                        // turned on; at a size of 40 the title could shrink to 24.
                        edit.Label.FontSizeMin = edit.Label.FontSize * 0.6f;
                        edit.Label.AutoSize = true;
                        window._inputNicknameButton = edit;
                    }));
                parts.Column("Switches", space.Small, c => c.FitHeight().Children(rows =>
                {
                    // The row itself is the button and the switch's parts ignore taps, so a tap
                    // anywhere on the row toggles it. Row runs the lambda while building, so the
                    // switch field is filled by the time Row returns.
                    var sounds = SettingsLook.Row<SettingsButton>(rows, "Sounds", LockitKey.settings_wnd_sound_btn, "", r => window._soundsButtonSwitcher = SettingsLook.Switch(r));
                    window._soundsButton = sounds._btn;
                    var music = SettingsLook.Row<SettingsButton>(rows, "Music", LockitKey.settings_wnd_music_btn, "", r => window._musicButtonSwitcher = SettingsLook.Switch(r));
                    window._musicButton = music._btn;
                    var background = music.GameObject.AddComponent<ColorSwitcher>();
                    background._graphic = music._bg;
                    // Both states share one colour, so the music row looks the same with and
                    // without vibration support; different colours here would make it differ.
                    background._activatedState = background._deactivatedState = new Color32(251, 234, 219, 255);
                    window._musicBgSwitcher = background;
                    var vibration = SettingsLook.Row<SettingsButton>(rows, "Vibration", LockitKey.settings_wnd_vibration_btn, "", r => window._vibrationButtonSwitcher = SettingsLook.Switch(r));
                    window._vibrationButton = vibration._btn;
                    window._vibrationPanel = vibration.GameObject;
                }));
                parts.Column("Account", space.Small, c => c.FitHeight().Children(rows =>
                {
                    window._languageLine = rows.Node("Language Line").Height(2).Fill(Theme.Color.Muted).Raycast(false).GameObject;
                    // No key is given because the title holds the language's name, which
                    // Initialize writes; with a key the label would follow the plain translation
                    // instead.
                    window._languageButton = SettingsLook.Row<SettingsLanguageButton>(rows, "Language", null, "", r =>
                        r.Vector("Mark", AvatarArt.IconCheck).Size(56).Get<VectorImage>().Color = Theme.Color.Accent);
                    // Looked up by the name given in the row above, so both must change together;
                    // if the name is not found the selector stays null.
                    window._languageButton._selector = window._languageButton.Transform.Find("Mark")?.GameObject;
                    window._languageBtn = window._languageButton.GameObject;
                    window._faqButton = SettingsLook.Row<SettingsButton>(rows, "Faq", LockitKey.settings_wnd_tutor_btn, "");
                    window._restoreButton = SettingsLook.Row<SettingsButton>(rows, "Restore", LockitKey.settings_wnd_restore_btn, "");
                    window._aboutButton = SettingsLook.Row<SettingsButton>(rows, "About", LockitKey.settings_wnd_about_btn, "");
                    window._contactButton = SettingsLook.Row<SettingsButton>(rows, "Contact", LockitKey.settings_wnd_support_btn, "")._btn;
                    window._moreGamesButton = SettingsLook.Row<SettingsButton>(rows, "MoreGames", LockitKey.settings_wnd_more_games, "")._btn;
                }));
                // The field holds the whole column, so hiding it once remove-ads is owned takes
                // the button with it.
                window._bottomPanel1ElementsAndroid = parts.Column("Bottom Panel", space.Small, c => c.FitHeight().Children(b =>
                    window._removeAdsButton = SettingsLook.WideButton(b, "RemoveAds", LockitKey.settings_wnd_noads_btn, ButtonStyle.Primary))).GameObject;
                window._bottomSpace = parts.Node("Bottom Space").Height(space.Small).GameObject;
                window._bottomPanel1Element = parts.Node("Bottom Panel 1", n => n.Height(0).Active(false)).GameObject;
                // Inactive and without height from the start. Its two buttons are still created,
                // so Bind attaches handlers to them as well.
                window._bottomPanel2Elements = parts.Node("Bottom Panel 2", n => n.Height(0).Active(false).Children(b =>
                {
                    window._removeAdsButton2 = b.Button("RemoveAds2", "", ButtonStyle.Secondary).Get<Button>();
                    window._moreGamesButton2 = b.Button("MoreGames2", "", ButtonStyle.Secondary).Get<Button>();
                })).GameObject;
            }, out var close, frameworkClose: false);
            // The corner button is kept from the framework's own closing so that it goes through
            // OnClickExit, which runs the close action. Card has already added the component to
            // this root, so the lookup finds it.
            root.GameObject.GetComponent<SettingsWindow>()!._exitButton = close;
        }).Template;
}
