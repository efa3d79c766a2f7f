using Client.Store;
using Client.Views;
using Dravolt;
using Dravolt.Ads;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;

namespace Game.Desktop.Menu;

/// <summary>
/// The "menu" scene: the main menu on its Home tab, then, every <see cref="MenuTour.TabFrames"/> frames, a tap on
/// the next tab of the bar: Shop, Challenge, and Home again.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartEnglish();
        var lives = root.Resolve<LivesController>();
        if (!lives.IsEnabled)
        {
            lives.Initialize();
        }

        if (StoreManager.GetController<ABaseIapController>() is null)
        {
            StoreManager.Initialize(new IapController(StoreManager.Platform));
        }

        if (AdsManager.GetController<IAdsController>() is null)
        {
            AdsManager.SetController(null);
        }

        var tour = new GameObject("Menu Tour").AddComponent<MenuTour>();
        tour.Windows = root.Resolve<WindowsManager>();
    }
}

/// <summary>Opens the menu once the texts have loaded and taps through its tabs.</summary>
public sealed class MenuTour : Component
{
    /// <summary>Frames between two taps, counted from the menu's opening, so a screenshot's frame tells the tab.</summary>
    public const int TabFrames = 150;

    private static readonly Tabs[] Order = [Tabs.Shop, Tabs.Challenge, Tabs.Home];

    private MainMenuWindow? _menu;
    private int _frames;
    private int _next;

    public WindowsManager Windows { get; set; } = null!;

    protected override void Update()
    {
        if (_menu is null)
        {
            if (LocalizationManager.IsLoaded)
            {
                _menu = Windows.OpenWindow<MainMenuWindow>(m => m.Initialize());
            }

            return;
        }

        if (++_frames < TabFrames || _menu.GameTabSystem is not { } bar)
        {
            return;
        }

        _frames = 0;
        var tab = bar._tabs.FirstOrDefault(t => t.Tab == Order[_next]);
        _next = (_next + 1) % Order.Length;
        bar.OnClickTab(tab);
    }
}
