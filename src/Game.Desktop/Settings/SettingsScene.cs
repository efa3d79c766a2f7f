using Client.Core;
using Client.Views;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;

namespace Game.Desktop.Settings;

/// <summary>
/// The "settings" scene: the settings window opens by itself over a page whose buttons open it again, the profile
/// window and the language list, in the player's stored language (English when none is stored). A player without a
/// nickname is shown as "Player".
/// </summary>
public static class SettingsScene
{
    public const string Name = "settings";

    public const string CanvasName = "Settings Canvas";

    private const string DemoName = "Player";

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartStoredLanguage();
        if (string.IsNullOrEmpty(AppData.PlayerName))
        {
            AppData.PlayerName = DemoName;
        }

        var canvas = Ui.CreateCanvas(CanvasName);
        var demo = canvas.GameObject.AddComponent<SettingsDemo>();
        demo.Windows = root.Resolve<WindowsManager>();
        var space = Theme.Space;
        Ui.Build(canvas).Node("Settings Demo", page => page.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Panel("Card", card => card
                .Anchor(Anchors.StretchTop).Margin(space.XLarge, space.XLarge * 3, space.XLarge, 0)
                .Rounded(Theme.Radius.Large).Shadow().Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
                .Children(s =>
                {
                    s.Label("Title", "Settings and account", Theme.Text.Title).Wrap(false);
                    s.Button("OpenSettings", "Settings", ButtonStyle.Primary, demo.OpenSettings);
                    s.Button("OpenProfile", "Profile", ButtonStyle.Secondary, demo.OpenProfile);
                    s.Button("OpenLanguages", "Languages", ButtonStyle.Secondary, demo.OpenLanguages);
                }));
        }));
    }
}

/// <summary>The scene's buttons; the settings window opens by itself on the first frame.</summary>
public sealed class SettingsDemo : Component
{
    private bool _opened;

    public WindowsManager Windows { get; set; } = null!;

    public void OpenSettings()
    {
        if (!Windows.IsOpenedAny())
        {
            Windows.OpenWindow<SettingsWindow>().Initialize(null, true);
        }
    }

    public void OpenProfile()
    {
        if (!Windows.IsOpenedAny())
        {
            Windows.OpenWindow<SelectProfileWindow>().Initialize(true);
        }
    }

    public void OpenLanguages()
    {
        if (!Windows.IsOpenedAny())
        {
            Windows.OpenWindow<LanguagesWindow>().Initialize(null);
        }
    }

    protected override void Update()
    {
        // The window's rows are filled as it opens: it waits for the texts.
        if (_opened || !LocalizationManager.IsLoaded)
        {
            return;
        }

        _opened = true;
        OpenSettings();
    }
}
