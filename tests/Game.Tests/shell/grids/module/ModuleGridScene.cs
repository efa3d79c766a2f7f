using System.Numerics;
using Dravolt.Tools;
using DravoltLifeOpsModule.DynamicLibrary;
using Engine;
using Engine.DI;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Foundation;

namespace Game.Tests.Shell.Grids.Module;

internal sealed record Item(long Key) : IInfoKey
{
    public static List<Item> Many(int count) => [.. Enumerable.Range(0, count).Select(i => new Item(i))];
}

/// <summary>A service of the scope that the grid's views receive by injection.</summary>
internal sealed class Loader;

/// <summary>A module cell that records its bindings and keeps the load predicate it was given.</summary>
internal sealed class ItemView : AInfoView<Item>
{
    public Journal? Journal;

    public Loader? Loader { get; private set; }

    public Func<bool>? LoadPredicate { get; private set; }

    [Inject]
    public void Construct(Loader loader) => Loader = loader;

    public override void Init(Item info, int index, Func<bool>? loadStartPredicate)
    {
        Info = info;
        Index = index;
        LoadPredicate = loadStartPredicate;
        Journal?.Lines.Add($"init {index}");
    }

    public override void SetPosition(Vector2 pos) => ((RectTransform)Transform).AnchoredPosition = pos;

    public override void SetSize(Vector2 size) => ((RectTransform)Transform).SizeDelta = size;

    public override void Deactivate()
    {
        GameObject.SetActive(false);
        Info = null;
    }

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);
}

/// <summary>The module's vertical swapper with its layout values in view.</summary>
internal sealed class OpenModuleSwapper : VerticalScrollSwapper
{
    public float CellHeight => _cellHeight;

    public float Spacing => _cellSpacing;

    public float PoolHeight => _poolHeight;

    public int Initializations { get; private set; }

    public override void Initialize(int rawCount, float cellSpacing, int poolRows, int currentIndex, float topOffset, float buttonOffset, float cellHeight)
    {
        Initializations++;
        base.Initialize(rawCount, cellSpacing, poolRows, currentIndex, topOffset, buttonOffset, cellHeight);
    }
}

internal class ItemGrid : ADynamicLibrary<Item, ItemView>;

/// <summary>A grid of 14 views (7 rows of 2, a little more than the viewport and a row), so that short scrolls move rows.</summary>
internal sealed class SmallItemGrid : ItemGrid
{
    public override int PoolSize => 14;
}

/// <summary>
/// A headless host with a root scope (the instantiation helper and a <see cref="Loader"/>) and one canvas: a wrapper
/// holding the module's scroll view (720 wide, 1400 high) with its vertical swapper and a grid, an "Empty" object
/// beside it, and a switched-off cell template at the content's top left.
/// </summary>
internal sealed class ModuleGridScene : IDisposable
{
    public const float Width = 720f;
    public const float ViewportHeight = 1400f;

    private readonly FoundationHost _foundation = new();
    private readonly Scope _scope;

    private ModuleGridScene()
    {
        _scope = Scope.CreateRoot(b => b.RegisterSingleton<InstantiateManager>().RegisterInstance(Loader));
    }

    public HeadlessHost Host => _foundation.Host;

    public Loader Loader { get; } = new();

    public Journal Journal { get; } = new();

    public ScrollRect Scroll { get; private set; } = null!;

    public RectTransform Area { get; private set; } = null!;

    public RectTransform Content { get; private set; } = null!;

    public OpenModuleSwapper Swapper { get; private set; } = null!;

    public GameObject Wrapper { get; private set; } = null!;

    public GameObject Empty { get; private set; } = null!;

    public float Position => Content.AnchoredPosition.Y;

    public static (ModuleGridScene Scene, TGrid Grid) Build<TGrid>(Action<TGrid>? configure = null)
        where TGrid : ItemGrid
    {
        var scene = new ModuleGridScene();
        try
        {
            return (scene, scene.Populate(configure));
        }
        catch
        {
            scene.Dispose();
            throw;
        }
    }

    private TGrid Populate<TGrid>(Action<TGrid>? configure)
        where TGrid : ItemGrid
    {
        var scene = this;
        TGrid grid = null!;
        var canvas = Ui.CreateCanvas("Module Canvas");
        EngineObject.Instantiate(() =>
        {
            var rig = GridRig.Build<DravoltLifeOpsModule.DynamicLibrary.DimensionEvents>(new Vector2(Width, ViewportHeight), Anchors.TopLeft);
            var template = rig.Template.AddComponent<ItemView>();
            template.Journal = scene.Journal;
            rig.Template.SetActive(false);
            var (root, wrapper, empty, area, content, scroll, dimensions) =
                (rig.Root, rig.Wrapper, rig.Empty, rig.Area, rig.Content, rig.Scroll, rig.Dimensions);
            var scrollObject = area.GameObject;
            var swapper = scrollObject.AddComponent<OpenModuleSwapper>();
            swapper._scroll = scroll;
            swapper._gridRect = content;
            swapper._dimensionEvents = (DravoltLifeOpsModule.DynamicLibrary.DimensionEvents?)dimensions;
            grid = scrollObject.AddComponent<TGrid>();
            grid._areaRect = area;
            grid._dynamicScrollSwapper = swapper;
            grid._viewTemplate = template;
            grid._contentWrapper = wrapper;
            grid._emptyLevels = empty;
            grid._topOffset = 40f;
            configure?.Invoke(grid);

            scene.Scroll = scroll;
            scene.Area = area;
            scene.Content = content;
            scene.Swapper = swapper;
            scene.Wrapper = wrapper;
            scene.Empty = empty;
            return root;
        }, canvas.Transform);
        Host.RunFrame();
        return grid;
    }

    /// <summary>Moves the content to <paramref name="y"/> and runs a frame, so the scroll view reports the move.</summary>
    public void ScrollTo(float y)
    {
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = y };
        Host.RunFrame();
    }

    public void Dispose()
    {
        try
        {
            _scope.Dispose();
        }
        finally
        {
            _foundation.Dispose();
        }
    }
}
