using Client.Core;
using Client.Managers;
using Client.Shop;
using Client.UI;
using Client.Views;
using Dravolt;
using Dravolt.Localizations;
using Dravolt.Shell;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.Assets;
using Engine.DI;
using Engine.Storage;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Game.Desktop.UiKit;

/// <summary>
/// The currency counters for the UI kit: a lives and a crystals counter in a row over their own currency services,
/// with reward flights of hearts and gems into them. <see cref="Build"/> makes it under a parent; the component on
/// the row keeps the services and lets a page drive them (rewards with fly-in and count-up, spends, an unlimited
/// period). Tapping a counter opens the shop, as in the game.
/// </summary>
public sealed class CurrencyDemo : Component
{
    public const string RowName = "Currency Demo";

    private Scope? _ownedRoot;
    private ISettingsStore? _previousStore;
    private IconPool? _gems;
    private IconPool? _hearts;
    private bool _textsShown;

    public LivesPanel Lives { get; private set; } = null!;

    public CrystalPanel Crystals { get; private set; } = null!;

    public ShopContainer Shop { get; private set; } = null!;

    public LivesController LivesController { get; private set; } = null!;

    /// <summary>The scope of the demo's currency services (a child of the one given to <see cref="Build"/>).</summary>
    public Scope Scope { get; private set; } = null!;

    /// <summary>
    /// Builds the row under <paramref name="parent"/>. <paramref name="scope"/> must hold the instantiation helper and
    /// the window manager (a root of its own is made when none is given); reward icons start at
    /// <paramref name="flyFrom"/> (by default well below the counters). With <paramref name="isolateSettings"/> the
    /// counters run on settings in memory, so the demo never touches the player's save; the store in use comes back
    /// when the row is destroyed.
    /// </summary>
    public static CurrencyDemo Build(Transform parent, Scope? scope = null, Transform? flyFrom = null, bool isolateSettings = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var host = GameHost.RequireCurrent();
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartEnglish();
        if (Resources.Load<Template>(WindowsManager.ResourcesFolder + nameof(ShopWindow)) is null)
        {
            CompositionRoot.RegisterTemplates(host.Assets);
        }

        ISettingsStore? previousStore = null;
        if (isolateSettings)
        {
            previousStore = Prefs.Store;
            Prefs.Store = new MemorySettingsStore();
        }

        Scope? ownedRoot = null;
        if (scope is null)
        {
            var windows = Resources.Load<Template>(ShellTemplates.WindowsManagerPath)!;
            scope = ownedRoot = Scope.CreateRoot(b => b
                .RegisterSingleton<InstantiateManager>()
                .RegisterComponentInNewTemplate<WindowsManager>(windows, dontDestroyOnLoad: true));
        }

        var services = scope.CreateChild(b => b
            .RegisterComponentOnNewObject<GameManager>(GameManager.ObjectName)
            .RegisterSingleton<AppData>()
            .RegisterSingleton<ShopContainer>()
            .RegisterSingleton<LivesController>());
        var lives = services.Resolve<LivesController>();
        lives.Initialize();

        UiNode row = null!;
        Ui.Build(parent).Node(RowName, n => row = n
            .Size((2 * CurrencyPanels.Width) + Theme.Space.XLarge + 48, CurrencyPanels.Height + 56)
            .HorizontalLayout(Theme.Space.XLarge, TextAnchor.MiddleCenter)
            .Padding(48, 0, 0, 0));
        var demo = row.GameObject.AddComponent<CurrencyDemo>();
        demo._ownedRoot = ownedRoot;
        demo._previousStore = previousStore;
        demo.Scope = services;
        demo.LivesController = lives;
        demo.Shop = services.Resolve<ShopContainer>();
        demo.Lives = Add<LivesPanel>(row, CurrencyPanels.LivesPanel("ui_kit"), services);
        demo.Crystals = Add<CrystalPanel>(row, CurrencyPanels.CrystalPanel("ui_kit"), services);
        if (flyFrom is not null)
        {
            demo.Lives._moveFrom = flyFrom;
            demo.Crystals._moveFrom = flyFrom;
        }

        var overlay = IconOverlay(parent);
        demo._gems = new IconPool(overlay, CurrencyArt.Gem);
        demo._hearts = new IconPool(overlay, CurrencyArt.Heart);
        demo.Lives.OnActivate();
        demo.Crystals.OnActivate();
        return demo;
    }

    /// <summary>Grants crystals at once, flies gems in and counts the counter up as they land; the count-up is returned.</summary>
    public Sequence RewardCrystals(int amount) => Reward(Crystals, CurrencyType.Crystals, amount, _gems!, () => Shop.AddCurrencyCount(CurrencyType.Crystals, amount, updateVisible: false));

    /// <summary>Grants lives at once, flies hearts in and counts the counter up as they land; the count-up is returned.</summary>
    public Sequence RewardLives(int amount) => Reward(Lives, CurrencyType.Life, amount, _hearts!, () => LivesController.Add(amount, updateVisible: false));

    /// <summary>Spends crystals; the counter shakes when there are not enough.</summary>
    public bool SpendCrystals(int amount)
    {
        var spent = Shop.UseCurrencyCount(CurrencyType.Crystals, amount);
        if (!spent)
        {
            Crystals.NotEnoughAnimation();
        }

        return spent;
    }

    /// <summary>Spends a life as a wrong answer does; the counter shakes when none is left.</summary>
    public bool SpendLife()
    {
        var spent = LivesController.TryUse();
        if (!spent)
        {
            Lives.NotEnoughAnimation();
        }

        return spent;
    }

    /// <summary>Starts or extends an unlimited period.</summary>
    public void StartUnlimited(int minutes) => LivesController.ActivateUnlimited(minutes, disableInterstitial: false);

    /// <summary>Redraws the counters once the texts have loaded (the countdown units and number formats are translated).</summary>
    protected override void Update()
    {
        if (!_textsShown && LocalizationManager.IsLoaded)
        {
            _textsShown = true;
            Lives.OnActivate();
            Crystals.OnActivate();
        }
    }

    protected override void OnDestroy()
    {
        Lives.OnDeactivate();
        Scope.Dispose();
        _ownedRoot?.Dispose();
        if (_previousStore is not null)
        {
            Prefs.Store = _previousStore;
        }
    }


    private static T Add<T>(UiNode row, Template template, Scope services)
        where T : CurrencyItemPanel
    {
        var panel = EngineObject.Instantiate(template, row.Rect).GetComponent<T>()!;
        services.InjectGameObject(panel.GameObject);
        return panel;
    }

    /// <summary>A layer for the flying icons over the parent's canvas.</summary>
    private static Transform IconOverlay(Transform parent)
    {
        var root = parent.GameObject.GetComponentInParent<Canvas>(includeInactive: true);
        var overlay = Ui.Build(root?.Transform ?? parent).Node("Reward Icons", n => n.Anchor(Anchors.Stretch));
        var canvas = overlay.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = (root?.SortingOrder ?? 0) + 1;
        return overlay.Rect;
    }

    private Sequence Reward(CurrencyItemPanel panel, CurrencyType type, int amount, IconPool pool, Action grant)
    {
        var shown = Shop.GetCurrencyCount(type, isVisible: true);
        grant();
        panel.MoveCoinsAnimation(amount, pool, null);
        return Tween.Sequence()
            .AppendInterval(CurrencyItemPanel.FlyInDuration)
            .Append(panel.IncreaseCounterAnimation(shown, amount))
            .SetTarget(this);
    }

    /// <summary>Flying icons of one kind of art, made on demand and kept for the next flight.</summary>
    private sealed class IconPool(Transform parent, string art) : IObjectPool<AItemMover>
    {
        private readonly Stack<AItemMover> _free = new();

        public AItemMover Spawn()
        {
            if (_free.TryPop(out var mover) && mover.IsAlive())
            {
                return mover;
            }

            var icon = Ui.Build(parent).Node("Icon", n => n.Size(88).Vector(art).Raycast(false).CanvasGroup(0f, interactable: false, blocksRaycasts: false));
            var item = icon.GameObject.AddComponent<AItemMover>();
            icon.GameObject.SetActive(false);
            return item;
        }

        public void Despawn(AItemMover item, bool forceDestroy = false)
        {
            if (forceDestroy)
            {
                Destroy(item.GameObject);
                return;
            }

            item.GameObject.SetActive(false);
            _free.Push(item);
        }
    }
}
