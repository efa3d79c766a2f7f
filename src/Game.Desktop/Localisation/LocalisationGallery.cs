using System.Numerics;
using Dravolt.DataManager;
using Dravolt.Localizations;
using Dravolt.Tools;
using Engine;
using Engine.Text;
using Engine.UI;
using Tools.Extensions;

namespace Game.Desktop.Localisation;

/// <summary>
/// The "localisation" scene: a card of localised texts in the four shared faces that switches the language live,
/// every <see cref="FramesPerLanguage"/> frames, through every language the game offers.
/// </summary>
public static class LocalisationGallery
{
    public const string SceneName = "localisation";

    public const int FramesPerLanguage = 40;

    /// <summary>The languages in the order they are shown; the third, Chinese, is on screen from frame 80.</summary>
    public static readonly IReadOnlyList<SystemLanguageDravolt> Languages =
    [
        SystemLanguageDravolt.English, SystemLanguageDravolt.Russian, SystemLanguageDravolt.Chinese, SystemLanguageDravolt.Japanese,
        SystemLanguageDravolt.Korean, SystemLanguageDravolt.Hindi, SystemLanguageDravolt.French, SystemLanguageDravolt.German,
        SystemLanguageDravolt.Spanish, SystemLanguageDravolt.Portuguese, SystemLanguageDravolt.Italian, SystemLanguageDravolt.Turkish,
        SystemLanguageDravolt.Malay,
    ];

    private static readonly Color Background = Color.Hex("#2B2350");
    private static readonly Color CardColor = Color.Hex("#FFF8EE");
    private static readonly Color Ink = Color.Hex("#3A1F33");
    private static readonly Color Accent = Color.Hex("#F26A3D");

    public static void Register(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(SceneName, _ => Build(host));
    }

    /// <summary>Builds the scene on the current host.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Build(GameHost.RequireCurrent());
    }

    private static void Build(GameHost host)
    {
        if (!DM.IsInitialized)
        {
            DM.Initialize();
        }

        GameFonts.Register(host.Assets);
        var canvas = Ui.CreateCanvas("Canvas");
        var background = Ui.Create<Image>("Background", canvas.Transform);
        background.RectTransform.Stretch();
        background.Color = Background;
        var card = Ui.Create<Image>("Card", canvas.Transform, new Vector2(960, 1640));
        card.Color = CardColor;

        var y = 720f;
        Add(card, "Title", Rule.Create(nameof(LockitKey.settings_wnd_language_btn)) with { Upcase = true }, FontType.Heavy, 84, Accent, ref y, 130);
        var language = Add(card, "Language", default, FontType.Medium, 60, Ink, ref y, 110);
        Add(card, "Shop", Rule.Create(nameof(LockitKey.shop_title)), FontType.Heavy, 64, Ink, ref y, 100);
        Add(card, "Level", Rule.Create(nameof(LockitKey.main_menu_player_level), 12), FontType.Medium, 56, Ink, ref y, 100);
        Add(card, "Question", Rule.Create(nameof(LockitKey.game_wnd_level_title2), 3, 5), FontType.Regular, 52, Ink, ref y, 100);
        Add(card, "Tutorial", Rule.Create(nameof(LockitKey.tutor_step_3_description)), FontType.Regular, 44, Ink, ref y, 220, wrap: true);
        Add(card, "Place", Rule.Create(nameof(LockitKey.leaderboard_result_description_1), 2), FontType.Multi, 48, Ink, ref y, 100);
        Add(card, "Lives", Rule.Create(nameof(LockitKey.not_enough_lives_description)), FontType.Regular, 40, Ink, ref y, 200, wrap: true);
        var amounts = Add(card, "Amounts", default, FontType.Medium, 48, Ink, ref y, 100);
        Add(card, "Continue", Rule.Create(nameof(LockitKey.tap_continue_key)) with { Upcase = true }, FontType.Heavy, 52, Accent, ref y, 100);

        var driver = canvas.GameObject.AddComponent<LanguageCycle>();
        driver.LanguageLabel = language;
        driver.AmountsLabel = amounts;
        RoutineHost.StartRoutineStatic(LocalizationManager.Initialize(SystemLanguage.Unknown, true, SystemLanguageDravolt.English));
    }

    private static Label Add(Image card, string name, Rule rule, FontType face, float size, Color color,
        ref float y, float height, bool wrap = false)
    {
        var label = Ui.Create<Label>(name, card.Transform, new Vector2(880, height));
        label.RectTransform.AnchoredPosition = new Vector2(0, y - (height / 2));
        label.FontSize = size;
        label.Color = color;
        label.WordWrap = wrap;
        label.HorizontalAlignment = TextAlign.Center;
        label.GameObject.AddComponent<FontSwitcher>()._fontType = face;
        y -= height;
        if (rule.key is not null)
        {
            label.GameObject.AddComponent<LocalizationText>().rule = rule;
        }

        return label;
    }
}

/// <summary>Moves the gallery to the next language every few frames once the start has loaded, and writes the
/// texts built in code after each change.</summary>
public sealed class LanguageCycle : Component
{
    private int _shown = -1;
    private int _frames;

    public Label? LanguageLabel { get; set; }

    public Label? AmountsLabel { get; set; }

    protected override void Awake() => LocalizationManager.OnChangeLanguageEvent += ShowCodeTexts;

    protected override void OnDestroy() => LocalizationManager.OnChangeLanguageEvent -= ShowCodeTexts;

    protected override void Update()
    {
        if (!LocalizationManager.IsLoaded)
        {
            return;
        }

        var index = _frames++ / LocalisationGallery.FramesPerLanguage % LocalisationGallery.Languages.Count;
        if (index != _shown)
        {
            _shown = index;
            LocalizationManager.SetLanguage(SystemLanguage.English, LocalisationGallery.Languages[index]);
        }
    }

    private void ShowCodeTexts()
    {
        var language = LocalizationManager.GetSystemLanguageDravolt(LocalizationManager.CurrentLanguage);
        if (LanguageLabel is not null)
        {
            var name = LocalizationManager.TranslateKey("language_" + (int)language, emptyIfNotFound: true);
            LanguageLabel.Text = (name.Length > 0 ? name : language.ToString()) + " · " + LocalizationManager.CurrentLanguage;
        }

        if (AmountsLabel is not null)
        {
            AmountsLabel.Text = 1234567.ToCurrencyString() + " · " + 25000.ToKString() + " · " + LockitKey.month5.Translate();
        }
    }
}
