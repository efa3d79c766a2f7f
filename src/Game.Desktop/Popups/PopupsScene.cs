using Client.Core;
using Client.Popups;
using Client.Shop;
using Client.Store;
using Dravolt;
using Dravolt.Ads;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Storage;
using Engine.UI;
using Engine.Vector;
using Game.Desktop.Streak;

namespace Game.Desktop.Popups;

/// <summary>One window of the popups scene: its button's text and how it opens with demo state from the root scope.</summary>
public sealed record PopupDemo(string Name, Action<Scope> Open);

/// <summary>
/// The "popups" scene: a page with one button per economy popup, each opening it through the root scope's window
/// manager over demo state (settings in memory, the player out of lives, the store started). By itself it opens each
/// window of <see cref="Windows"/> in turn: the first at <see cref="AutoOpenFrame"/>, the next
/// <see cref="TourStepFrames"/> frames later; a tap on a button ends the tour.
/// </summary>
public static class PopupsScene
{
    public const string Name = "popups";

    /// <summary>The frame at which the first window opens by itself.</summary>
    public const int AutoOpenFrame = 40;

    public const int TourStepFrames = 90;

    private const float HeaderHeight = 208f;

    /// <summary>The windows the page offers, in the order of its buttons and of the tour.</summary>
    public static IReadOnlyList<PopupDemo> Windows { get; } =
    [
        new("Out of lives", scope => Open<NotEnoughLivesWindow>(scope, NoLives).Initialize("popups_scene", null, null, false)),
        new("Out of crystals", scope => Open<NotEnoughCrystalsWindow>(scope).Initialize("popups_scene", null)),
        new("Special offer", scope => Open<SpecialOfferWindow>(scope).Initialize("popups_scene", null)),
        new("Special gift", scope => Open<SpecialGiftWindow>(scope).Initialize()),
        new("Unlimited lives", scope => Open<UnlimittedLivesWindow>(scope, NoLives).Initialize(null)),
        new("Free crystals", scope => Open<FreeGemsWindow>(scope).Initialize(null)),
        new("Streak: week reward", scope => StreakScene.OpenWeekReward(scope, null)),
        new("Streak: missed day", scope => StreakScene.OpenMissedDay(scope, null, null)),
    ];

    /// <summary>The frame at which the tour's window <paramref name="step"/> (0 for the first) opens.</summary>
    public static int TourFrame(int step) => AutoOpenFrame + (step * TourStepFrames);

    private static ThemeSpacing Space => Theme.Space;

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartEnglish();
        var canvas = Ui.CreateCanvas("Popups Canvas");
        var demo = canvas.GameObject.AddComponent<PopupsDemo>();
        demo.Start(root);
        Ui.Build(canvas).Node("Popups", page => page.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Panel("Header", h => h
                .Anchor(Anchors.StretchTop).Height(HeaderHeight)
                .Rounded(new CornerRadii(0, 0, Theme.Radius.Large, Theme.Radius.Large)).Shadow()
                .Children(bar => bar.Column("Titles", 0, t => t.Anchor(Anchors.Stretch).Margin(Space.XLarge, Space.Large).Children(titles =>
                {
                    titles.Label("Title", "Economy popups", Theme.Text.Title).Wrap(false);
                    titles.Label("Subtitle", "Out of lives or crystals, offers and gifts", Theme.Text.Caption).Wrap(false).Ellipsis();
                }))));
            c.Panel("Card", card => card
                .Anchor(Anchors.StretchTop).Margin(Space.XLarge, HeaderHeight + Space.XLarge, Space.XLarge, 0)
                .Rounded(Theme.Radius.Large).Shadow().Padding(Space.XLarge).VerticalLayout(Space.Large).FitHeight()
                .Children(s =>
                {
                    s.Label("Heading", "Open a popup", Theme.Text.Heading);
                    s.Label("Caption", "Each opens over demo state: no lives, the store started, settings in memory.", Theme.Text.Caption);
                    foreach (var entry in Windows)
                    {
                        s.Button(entry.Name, entry.Name, ButtonStyle.Secondary, () => demo.OpenByHand(entry));
                    }
                }));
        }));
    }

    /// <summary>The window of <typeparamref name="T"/> from the root scope's window manager, after <paramref name="prepare"/> set its state.</summary>
    public static T Open<T>(Scope scope, Action<Scope>? prepare = null)
        where T : BaseWindow
    {
        ArgumentNullException.ThrowIfNull(scope);
        prepare?.Invoke(scope);
        return scope.Resolve<WindowsManager>().OpenWindow<T>();
    }

    private static void NoLives(Scope scope)
    {
        var shop = scope.Resolve<ShopContainer>();
        shop.AddCurrencyCount(CurrencyType.Life, -shop.GetCurrencyCount(CurrencyType.Life));
    }
}

/// <summary>The scene's demo state and its tour of the windows.</summary>
public sealed class PopupsDemo : Component
{
    private Scope? _root;
    private ISettingsStore? _previousStore;
    private int _frames;
    private int _step;
    private bool _isTouched;

    /// <summary>Puts the demo state in place: settings in memory, lives running, the store and the ads started.</summary>
    public void Start(Scope root)
    {
        _root = root;
        _previousStore = Prefs.Store;
        Prefs.Store = new MemorySettingsStore();
        var lives = root.Resolve<LivesController>();
        if (!lives.IsEnabled)
        {
            lives.Initialize();
        }

        if (!StoreManager.IsInitialized)
        {
            StoreManager.Initialize(new IapController(StoreManager.Platform));
        }

        if (AdsManager.GetController<IAdsController>() is null)
        {
            AdsManager.SetController(null);
        }
    }

    public void OpenByHand(PopupDemo entry)
    {
        _isTouched = true;
        Open(entry);
    }

    protected override void Update()
    {
        _frames++;
        if (_isTouched || _root is null || _step >= PopupsScene.Windows.Count || _frames < PopupsScene.TourFrame(_step)
            || !LocalizationManager.IsLoaded)
        {
            return;
        }

        _root.Resolve<WindowsManager>().CloseAllFast();
        Open(PopupsScene.Windows[_step]);
        _step++;
    }

    protected override void OnDestroy()
    {
        if (_previousStore is not null)
        {
            Prefs.Store = _previousStore;
        }

        base.OnDestroy();
    }

    private void Open(PopupDemo entry)
    {
        if (_root is not null)
        {
            entry.Open(_root);
        }
    }
}
