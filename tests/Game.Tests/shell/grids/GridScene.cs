using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Foundation;

namespace Game.Tests.Shell.Grids;

/// <summary>A record of the test grids: its key is "c{number}".</summary>
internal sealed record Cell(string Key, int Number) : iInfoForDynamicLibrary
{
    public static List<Cell> Many(int count) => [.. Enumerable.Range(0, count).Select(i => new Cell($"c{i}", i))];
}

/// <summary>Lines that every copy of a template writes to (a copy shares a plain object but copies a list).</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = [];
}

/// <summary>A cell that counts what the grid asks of it and raises its click from a button.</summary>
internal sealed class CellView : BaseInfoView<Cell>
{
    public Journal? Journal;
    public bool IsNew;
    public AScrollSwapper? Swapper;
    public int Activations;

    public override void Init(Cell info)
    {
        base.Init(info);
        Journal?.Lines.Add($"init {info.Number}");
    }

    public override void SetNewIndicator(bool value) => IsNew = value;

    public override void Activate(int tickDelay)
    {
        GameObject.SetActive(true);
        Activations++;
    }

    public override void AddDynamicScrollSwapper(AScrollSwapper swapper) => Swapper = swapper;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(RaiseClick);
}

/// <summary>The vertical swapper with its layout values in view.</summary>
internal sealed class OpenSwapper : DynamicScrollSwapper
{
    public float CellHeight => _cellHeight;

    public float Spacing => _cellSpacing;

    public float PoolHeight => _poolHeight;

    public float FullHeight => _fullHeight;

    public float ViewportHeight => _viewportHeight;

    public int Initializations { get; private set; }

    public override void Initialize(int rawCount, float cellSpacing, int poolRaws, int currentIndex, float topOffset, float buttonOffset, float cellHeight)
    {
        Initializations++;
        base.Initialize(rawCount, cellSpacing, poolRaws, currentIndex, topOffset, buttonOffset, cellHeight);
    }
}

internal sealed class TwoColumnGrid : BaseDynamicLibrary<Cell, CellView>;

internal sealed class OneColumnGrid : AchievementsDynamicLibrary<Cell, CellView>;

/// <summary>
/// A headless host with one canvas: a wrapper holding a scroll view ("Scroll": the scroll rect, an
/// <see cref="OpenSwapper"/> and optionally a grid) over a masked viewport and a top-anchored content, and an
/// "Empty" object beside the wrapper. The content holds a switched-off cell template anchored at its top centre.
/// </summary>
internal sealed class GridScene : IDisposable
{
    public const float Width = 690f;
    public const float ViewportHeight = 1400f;

    private readonly FoundationHost _foundation = new();

    private GridScene()
    {
    }

    public HeadlessHost Host => _foundation.Host;

    public ScrollRect Scroll { get; private set; } = null!;

    public RectTransform ScrollRect { get; private set; } = null!;

    public RectTransform Viewport { get; private set; } = null!;

    public RectTransform Content { get; private set; } = null!;

    public OpenSwapper Swapper { get; private set; } = null!;

    public CellView Template { get; private set; } = null!;

    public GameObject Wrapper { get; private set; } = null!;

    public GameObject Empty { get; private set; } = null!;

    public Journal Journal { get; } = new();

    /// <summary>How far the content is scrolled (content units, 0 at the top).</summary>
    public float Position => Content.AnchoredPosition.Y;

    /// <summary>A scene with the swapper alone (no grid).</summary>
    public static GridScene WithSwapper(float viewportHeight = 500f, float width = Width) =>
        Build<TwoColumnGrid>(viewportHeight, width, withGrid: false, templateSize: new Vector2(297f), _ => { }).Scene;

    /// <summary>A scene whose scroll view runs sideways, with a <see cref="HorizontalDynamicScrollSwapper"/> (no grid).</summary>
    public static (GridScene Scene, HorizontalDynamicScrollSwapper Swapper) Horizontal(float viewportWidth = 500f)
    {
        var scene = new GridScene();
        HorizontalDynamicScrollSwapper swapper = null!;
        var canvas = Ui.CreateCanvas("Grid Canvas");
        EngineObject.Instantiate(() =>
        {
            var scrollObject = new GameObject("Scroll");
            scrollObject.AddComponent<RectTransform>().SizeDelta = new Vector2(viewportWidth, 300f);
            var viewportObject = new GameObject("Viewport", scrollObject.Transform);
            var viewport = viewportObject.AddComponent<RectTransform>();
            viewport.Stretch();
            viewportObject.AddComponent<RectMask>();
            viewportObject.AddComponent<Image>().Color = Color.Clear;
            var dimensions = viewportObject.AddComponent<DimensionEvents>();
            var content = new GameObject("Content", viewportObject.Transform).AddComponent<RectTransform>();
            AnchorPresets.Apply(content, Anchors.StretchLeft);

            var scroll = scrollObject.AddComponent<ScrollRect>();
            scroll.Viewport = viewport;
            scroll.Content = content;
            scroll.Horizontal = true;
            scroll.Vertical = false;
            swapper = scrollObject.AddComponent<HorizontalDynamicScrollSwapper>();
            swapper._scroll = scroll;
            swapper._gridRect = content;
            swapper._dimensionEvents = dimensions;
            scene.Scroll = scroll;
            scene.ScrollRect = (RectTransform)scrollObject.Transform;
            scene.Viewport = viewport;
            scene.Content = content;
            return scrollObject;
        }, canvas.Transform);
        scene.Host.RunFrame();
        return (scene, swapper);
    }

    /// <summary>A scene with a grid of <typeparamref name="TGrid"/> on the scroll view.</summary>
    public static (GridScene Scene, TGrid Grid) WithGrid<TGrid>(
        float topOffset = 0f, float buttonOffset = 0f, float width = Width, Vector2? templateSize = null, Action<TGrid>? configure = null)
        where TGrid : BaseDynamicLibrary<Cell, CellView>
    {
        var (scene, grid) = Build<TGrid>(ViewportHeight, width, withGrid: true, templateSize ?? new Vector2(297f), g =>
        {
            g._topOffset = topOffset;
            g._buttonOffset = buttonOffset;
            configure?.Invoke(g);
        });
        return (scene, grid!);
    }

    /// <summary>Moves the content to <paramref name="y"/> and runs a frame, so the scroll view reports the move.</summary>
    public void ScrollTo(float y)
    {
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = y };
        Host.RunFrame();
    }

    /// <summary>Drags the scroll view up by <paramref name="distance"/> canvas units (the list scrolls forward) and lets it settle.</summary>
    public void DragUp(float distance, int settleFrames = 120)
    {
        var centre = UiQuery.CanvasRect(Viewport).Center;
        Host.Drag(centre - new Vector2(0, distance / 2), centre + new Vector2(0, distance / 2), steps: 12);
        Host.RunFrames(settleFrames);
    }

    /// <summary>The views of a grid that are on and overlap the viewport on the canvas.</summary>
    public List<CellView> VisibleViews<TGrid>(TGrid grid)
        where TGrid : BaseDynamicLibrary<Cell, CellView>
    {
        var view = UiQuery.CanvasRect(Viewport);
        return [.. grid.PoolImageViews!.Where(v => v.GameObject.ActiveInHierarchy && Overlaps(UiQuery.CanvasRect((RectTransform)v.Transform), view))];
    }

    public static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    public void Dispose() => _foundation.Dispose();

    private static (GridScene Scene, TGrid? Grid) Build<TGrid>(float viewportHeight, float width, bool withGrid, Vector2 templateSize, Action<TGrid> configure)
        where TGrid : BaseDynamicLibrary<Cell, CellView>
    {
        var scene = new GridScene();
        TGrid? grid = null;
        var canvas = Ui.CreateCanvas("Grid Canvas");
        EngineObject.Instantiate(() =>
        {
            var rig = GridRig.Build<DimensionEvents>(new Vector2(width, viewportHeight), Anchors.Top, templateSize);
            var template = rig.Template.AddComponent<CellView>();
            template.Journal = scene.Journal;
            rig.Template.SetActive(false);
            var (root, wrapper, empty, scrollRect, viewport, content, scroll, dimensions) =
                (rig.Root, rig.Wrapper, rig.Empty, rig.Area, rig.Viewport, rig.Content, rig.Scroll, rig.Dimensions);
            var scrollObject = scrollRect.GameObject;

            var swapper = scrollObject.AddComponent<OpenSwapper>();
            swapper._scroll = scroll;
            swapper._gridRect = content;
            swapper._dimensionEvents = dimensions;

            if (withGrid)
            {
                grid = scrollObject.AddComponent<TGrid>();
                grid._dynamicScrollSwapper = swapper;
                grid.InfoViewTemplate = template;
                grid._contentWrapper = wrapper;
                grid._emptyLevels = empty;
                configure(grid);
            }

            scene.Scroll = scroll;
            scene.ScrollRect = scrollRect;
            scene.Viewport = viewport;
            scene.Content = content;
            scene.Swapper = swapper;
            scene.Template = template;
            scene.Wrapper = wrapper;
            scene.Empty = empty;
            return root;
        }, canvas.Transform);
        scene.Host.RunFrame();
        return (scene, grid);
    }
}
