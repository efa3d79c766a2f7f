using System.Text.Json;
using Client.Core;
using Client.Gameplay;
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
using Engine.Testing;
using Engine.UI;
using UI;

namespace Game.Tests.Shell.Currency;

/// <summary>
/// A headless host with the game's currency services in a root scope (the facade over fresh settings, lives, the
/// game controller with a pausable gameplay, the window manager with the shell's templates), the shipped English
/// texts loaded. Counters are made from their templates and injected as windows are.
/// </summary>
internal sealed class CurrencyHost : IDisposable
{
    /// <param name="services">More services of the root scope, registered after the currency's.</param>
    public CurrencyHost(double step = HeadlessHost.DefaultStep, bool initializeLives = true, Action<ScopeBuilder>? services = null)
    {
        Host = new HeadlessHost { FixedStep = step };
        LoadTable("en");
        ShellTemplates.Register(Host.Host.Assets);
        EconomyTemplates.Register(Host.Host.Assets);
        var windowsManager = Resources.Load<Template>(ShellTemplates.WindowsManagerPath)!;
        Scope = Scope.CreateRoot(b =>
        {
            b.RegisterSingleton<InstantiateManager>()
                .RegisterComponentInNewTemplate<WindowsManager>(windowsManager, dontDestroyOnLoad: true)
                .RegisterComponentOnNewObject<GameManager>(GameManager.ObjectName, dontDestroyOnLoad: true)
                .RegisterSingleton<AppData>()
                .RegisterSingleton<ShopContainer>()
                .RegisterSingleton<LivesController>();
            services?.Invoke(b);
        });
        Windows = Scope.Resolve<WindowsManager>();
        GameManager = Scope.Resolve<GameManager>();
        AppData = Scope.Resolve<AppData>();
        Shop = Scope.Resolve<ShopContainer>();
        Lives = Scope.Resolve<LivesController>();
        GameManager.SetGameplayForTests(Gameplay);
        Canvas = Ui.CreateCanvas("Screen");
        Host.RunFrame();
        if (initializeLives)
        {
            Lives.Initialize();
        }
    }

    public HeadlessHost Host { get; }

    public Scope Scope { get; }

    public WindowsManager Windows { get; }

    public GameManager GameManager { get; }

    public AppData AppData { get; }

    public ShopContainer Shop { get; }

    public LivesController Lives { get; }

    public PausableGameplay Gameplay { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>Puts the shipped table of <paramref name="code"/> among the loaded ones.</summary>
    public static void LoadTable(string code)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Localizations", $"lockit_{code}.json");
        LocalizationManager.Lockit[code] = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }

    /// <summary>A lives counter on the screen, started (one frame run).</summary>
    public LivesPanel AddLivesPanel() => Add<LivesPanel>(CurrencyPanels.LivesPanel("test_lives"));

    /// <summary>A crystals counter on the screen, started (one frame run).</summary>
    public CrystalPanel AddCrystalPanel() => Add<CrystalPanel>(CurrencyPanels.CrystalPanel("test_crystals"));

    /// <summary>Runs frames for <paramref name="seconds"/>.</summary>
    public void Run(double seconds) => Host.Advance(seconds);

    public void Dispose()
    {
        try
        {
            Scope.Dispose();
        }
        finally
        {
            Host.Dispose();
        }
    }

    private T Add<T>(Template template)
        where T : CurrencyItemPanel
    {
        var panel = InstantiateManager.InstantiateAndInject<T>(template, Canvas.Transform);
        Host.RunFrame();
        return panel;
    }
}

/// <summary>A gameplay that records its pauses.</summary>
internal sealed class PausableGameplay : AGameplay, IPausebleGameplay
{
    public List<bool> Pauses { get; } = [];

    public void SetPause(bool active) => Pauses.Add(active);
}

/// <summary>A gameplay without a countdown to pause.</summary>
internal sealed class PlainGameplay : AGameplay;

/// <summary>A pool of flying icons on a canvas that counts what it hands out and takes back.</summary>
internal sealed class MoverPool : IObjectPool<AItemMover>
{
    private readonly Transform _parent;
    private readonly Stack<AItemMover> _free = new();

    public MoverPool(Transform parent) => _parent = parent;

    public int Spawned { get; private set; }

    public List<AItemMover> Returned { get; } = [];

    public AItemMover Spawn()
    {
        Spawned++;
        if (_free.TryPop(out var item))
        {
            return item;
        }

        var icon = Ui.CreateRect("FlyIcon", _parent);
        icon.SizeDelta = new System.Numerics.Vector2(64);
        icon.GameObject.AddComponent<CanvasGroup>();
        var mover = icon.GameObject.AddComponent<AItemMover>();
        icon.GameObject.SetActive(false);
        return mover;
    }

    public void Despawn(AItemMover item, bool forceDestroy = false)
    {
        Returned.Add(item);
        item.GameObject.SetActive(false);
        _free.Push(item);
    }
}
