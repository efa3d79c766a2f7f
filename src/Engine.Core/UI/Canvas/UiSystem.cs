using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Vector;

namespace Engine.UI;

/// <summary>
/// The UI of one host: a <see cref="FrameStage.Layout"/> system that follows the renderer's canvas size, resolves
/// rects, runs queued layout rebuilds and rebuilds dirty meshes, and a <see cref="FrameStage.Draw"/> system that
/// draws the canvases. Every host installs it when it is made (<see cref="EngineServices.Install"/>); it lives in the
/// host's <see cref="GameHost.Services"/>.
/// </summary>
/// <remarks>
/// Draw order: root canvases and nested canvases with <see cref="Canvas.OverrideSorting"/>, by
/// <see cref="Canvas.SortingOrder"/>, equal orders in hierarchy order (scene by scene, depth first); inside a canvas,
/// parents before children and siblings in order. Hit testing walks the same tree with the same matrices and clips,
/// so what is hit is what was drawn. A canvas whose component is switched off hides its subtree.
/// </remarks>
public sealed class UiSystem
{
    /// <summary>The canvas size used until a renderer says otherwise (portrait reference canvas).</summary>
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    private const int MaxLayoutPasses = 8;

    private readonly GameHost _host;
    private readonly List<RectTransform> _resolveQueue = [];
    private readonly List<RectTransform> _layoutQueue = [];
    private readonly List<RectTransform> _layoutScratch = [];
    private readonly List<Graphic> _meshQueue = [];
    private readonly List<Graphic> _meshScratch = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _pixelGraphics = [];
    private readonly List<Canvas> _drawOrder = [];
    private readonly DrawBatcher _batcher = new();
    private UiVertex[] _vertexBuffer = new UiVertex[256];

    private UiSystem(GameHost host)
    {
        _host = host;
        if (host.Backend?.Renderer is { } renderer)
        {
            ScreenSize = renderer.CanvasSize;
            PixelsPerUnit = renderer.PixelsPerUnit;
        }

        VectorSprites = host.Services.TryGet<VectorSpriteCache>(out var sprites) ? sprites : new VectorSpriteCache();
        Textures = new PixelImageTextures();
    }

    /// <summary>The canvas size of the renderer, in canvas units, as of the last layout stage.</summary>
    public Vector2 ScreenSize { get; private set; } = ReferenceSize;

    /// <summary>Window pixels per canvas unit, as of the last layout stage.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>The vector art that <see cref="VectorImage"/> draws (the host's own cache when it has one).</summary>
    public VectorSpriteCache VectorSprites { get; }

    /// <summary>Textures made from rasterised vector art, shared by whoever shows the same image.</summary>
    public PixelImageTextures Textures { get; }

    /// <summary>Layout rebuilds run so far (a rebuild is one root's four passes).</summary>
    public int LayoutRebuildCount { get; private set; }

    /// <summary>What the draw stage draws through; its counts describe the frame drawn last.</summary>
    public DrawBatcher Batcher => _batcher;

    /// <summary>The enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Installs the engine's services on a host (see <see cref="EngineServices.Install"/>) and returns its UI system.</summary>
    public static UiSystem Install(GameHost host)
    {
        EngineServices.Install(host);
        return For(host);
    }

    /// <summary>The UI of the current host.</summary>
    public static UiSystem Current => For(GameHost.RequireCurrent());

    /// <summary>The host's UI system, which the host installed when it was made.</summary>
    /// <exception cref="InvalidOperationException">The host has none (<see cref="EngineServices.Install"/> did not run).</exception>
    public static UiSystem For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.TryGet<UiSystem>(out var system)
            ? system
            : throw new InvalidOperationException(EngineServices.Missing(nameof(UiSystem)));
    }

    /// <summary>Makes the host's UI system and puts its layout and draw systems in their places.</summary>
    internal static UiSystem Create(GameHost host)
    {
        var system = new UiSystem(host);
        host.Services.Add(system);
        host.AddEngineSystem(EngineSystem.UiLayout, new DelegateFrameSystem(FrameStage.Layout, system.RunLayoutStage));
        host.AddEngineSystem(EngineSystem.UiDraw, new DelegateFrameSystem(FrameStage.Draw, system.RunDrawStage));
        return system;
    }

    /// <summary>
    /// Brings the UI up to date now: canvas sizes, rects, queued layout and dirty meshes. The layout stage does this
    /// every frame; call it when code must read laid-out rects in the middle of a frame.
    /// </summary>
    public void UpdateLayout()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].ApplyScreen();
        }

        DrainResolveQueue();
        RunLayoutQueue();
        DrainResolveQueue();
        RebuildMeshes();
    }

    /// <summary>
    /// Every raycast target under <paramref name="canvasPoint"/> (canvas units, y-up), front to back: the first is
    /// what the player touched. Lays out pending changes first. The list is cleared first.
    /// </summary>
    public void RaycastAll(Vector2 canvasPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        UpdateLayout();
        var visitor = new RaycastVisitor(canvasPoint, results);
        Walk(ref visitor);
        results.Reverse();
    }

    /// <summary>
    /// Draws every canvas to <paramref name="renderer"/>; the draw stage calls this. The meshes go through a
    /// <see cref="DrawBatcher"/>: same-texture meshes are merged and masks clip in the vertices, so the renderer gets
    /// fewer draws and no clips.
    /// </summary>
    public void Draw(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _batcher.Begin(renderer);
        var visitor = new DrawVisitor(this, _batcher);
        Walk(ref visitor, renderer.CanvasSize);
        _batcher.Flush();
    }

    /// <summary>
    /// Draws every canvas to <paramref name="renderer"/> mesh by mesh, as the walk meets them, with masks as clips:
    /// what a renderer without batching would be given (benchmarks compare against it).
    /// </summary>
    public void DrawUnbatched(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var visitor = new DrawVisitor(this, renderer);
        Walk(ref visitor, renderer.CanvasSize);
    }

    /// <summary>The canvases that draw on their own (roots and overriding ones) in draw order; a fresh list.</summary>
    public List<Canvas> GetDrawOrder()
    {
        CollectCanvases();
        return [.. _drawOrder];
    }

    /// <summary>
    /// The matrix from a root canvas's world space to canvas (screen) space: the root canvas's own place counts,
    /// whatever lies above it does not.
    /// </summary>
    internal static Matrix4x4 ScreenMatrix(Canvas rootCanvas) =>
        rootCanvas.Transform.Parent is { } parent ? parent.WorldToLocalMatrix : Matrix4x4.Identity;

    /// <summary>The matrix from an element's local space to canvas space.</summary>
    internal static Matrix4x4 ToCanvas(RectTransform rect, Canvas rootCanvas) => rect.LocalToWorldMatrix * ScreenMatrix(rootCanvas);

    internal void QueueResolve(RectTransform rect) => _resolveQueue.Add(rect);

    internal void QueueLayout(RectTransform root)
    {
        if (!root.LayoutQueued)
        {
            root.LayoutQueued = true;
            _layoutQueue.Add(root);
        }
    }

    internal void QueueMesh(Graphic graphic) => _meshQueue.Add(graphic);

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddPixelGraphic(Graphic graphic)
    {
        if (!_pixelGraphics.Contains(graphic))
        {
            _pixelGraphics.Add(graphic);
        }
    }

    internal void RemovePixelGraphic(Graphic graphic) => _pixelGraphics.Remove(graphic);

    internal UiVertex[] VertexBuffer(int count)
    {
        if (_vertexBuffer.Length < count)
        {
            _vertexBuffer = new UiVertex[Math.Max(count, _vertexBuffer.Length * 2)];
        }

        return _vertexBuffer;
    }

    /// <summary>Visits the graphics of every canvas in draw order, with their matrices, alphas and clips.</summary>
    internal void Walk<T>(ref T visitor)
        where T : struct, IUiVisitor => Walk(ref visitor, ScreenSize);

    /// <summary>
    /// Visits the graphics of every canvas in draw order, passing over subtrees whose bounds lie outside their clip or
    /// the screen (<paramref name="screenSize"/>, the canvas size) or that the visitor does not reach.
    /// </summary>
    internal void Walk<T>(ref T visitor, Vector2 screenSize)
        where T : struct, IUiVisitor
    {
        CollectCanvases();
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var canvas = _drawOrder[i];
            var root = canvas.RootCanvas;
            var screen = ScreenMatrix(root);
            var state = new WalkState { Alpha = 1f, BlocksRaycasts = true, Interactable = true, Canvas = canvas };
            var pushed = 0;
            if (!ReferenceEquals(root, canvas) && canvas.Transform.Parent is RectTransform parent)
            {
                ApplyAncestors(parent, root.RectTransform, screen, ref state, ref visitor, ref pushed);
            }

            UiCull.Refresh(canvas.RectTransform);
            Visit(canvas.RectTransform, screen, state, ref visitor, isCanvasRoot: true, screenSize);
            for (var p = 0; p < pushed; p++)
            {
                visitor.PopClip();
            }
        }
    }

    private static void ApplyAncestors<T>(
        RectTransform rect, RectTransform top, in Matrix4x4 screen, ref WalkState state, ref T visitor, ref int pushed)
        where T : struct, IUiVisitor
    {
        if (!ReferenceEquals(rect, top) && rect.Parent is RectTransform parent)
        {
            ApplyAncestors(parent, top, screen, ref state, ref visitor, ref pushed);
        }

        var mask = ReadNode(rect, ref state, isCanvasRoot: true, out _, out _);
        if (mask is not null)
        {
            PushMask(mask, rect, rect.LocalToWorldMatrix * screen, ref state, ref visitor);
            pushed++;
        }
    }

    private static void Visit<T>(
        RectTransform rect, in Matrix4x4 screen, WalkState state, ref T visitor, bool isCanvasRoot, Vector2 screenSize)
        where T : struct, IUiVisitor
    {
        var mask = ReadNode(rect, ref state, isCanvasRoot, out var graphic, out var skip);
        if (skip)
        {
            return;
        }

        var toCanvas = rect.LocalToWorldMatrix * screen;
        if (isCanvasRoot && UiCull.CullsSubtree(rect, toCanvas, state, screenSize, ref visitor))
        {
            return;
        }

        if (graphic is not null && !UiCull.CullsOwnGraphic(rect, toCanvas, state, screenSize, ref visitor))
        {
            visitor.Graphic(graphic, toCanvas, state, mask is not Mask { ShowMaskGraphic: false });
        }

        if (mask is not null)
        {
            PushMask(mask, rect, toCanvas, ref state, ref visitor);
        }

        var children = rect.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            // A child's box in this rect's space was gathered by UiCull.Refresh as the walk reached the canvas.
            if (children[i] is RectTransform child && child.GameObject.ActiveInHierarchy &&
                !UiCull.Culls(child.BoundsInParentCenter, child.BoundsInParentExtent, toCanvas, state, screenSize, ref visitor))
            {
                Visit(child, screen, state, ref visitor, isCanvasRoot: false, screenSize);
            }
        }

        if (mask is not null)
        {
            visitor.PopClip();
        }
    }

    /// <summary>Applies an object's canvas group and raycaster to the state; finds its graphic and mask in one pass.</summary>
    private static RectMask? ReadNode(RectTransform rect, ref WalkState state, bool isCanvasRoot, out Graphic? graphic, out bool skip)
    {
        graphic = null;
        skip = false;
        RectMask? mask = null;
        var components = rect.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is GraphicRaycaster raycaster && !raycaster.IsDestroyed)
            {
                // The nearest raycaster decides, also when it is switched off.
                state.Raycaster = raycaster;
                continue;
            }

            if (component is Canvas { Enabled: false, IsDestroyed: false })
            {
                skip = true;
                return null;
            }

            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (component)
            {
                case Canvas { OverrideSorting: true } when !isCanvasRoot:
                    skip = true;
                    return null;
                case CanvasGroup group:
                    group.Apply(ref state.Alpha, ref state.Interactable, ref state.BlocksRaycasts);
                    break;
                case Graphic g:
                    graphic ??= g;
                    break;
                case RectMask m:
                    mask ??= m;
                    break;
            }
        }

        return mask;
    }

    private static void PushMask<T>(RectMask mask, RectTransform rect, in Matrix4x4 toCanvas, ref WalkState state, ref T visitor)
        where T : struct, IUiVisitor
    {
        var clip = CanvasSpace.Bounds(mask.ClipRect(rect.Rect), toCanvas);
        state.Clip = state.HasClip ? state.Clip.Intersect(clip) : clip;
        state.HasClip = true;
        visitor.PushClip(clip);
    }

    private void RunLayoutStage(FrameContext frame)
    {
        var renderer = frame.Host.Backend?.Renderer;
        if (renderer is not null)
        {
            ScreenSize = renderer.CanvasSize;
            if (renderer.PixelsPerUnit != PixelsPerUnit)
            {
                PixelsPerUnit = renderer.PixelsPerUnit;
                for (var i = 0; i < _pixelGraphics.Count; i++)
                {
                    _pixelGraphics[i].SetVerticesDirty();
                }
            }
        }

        UpdateLayout();
    }

    private void RunDrawStage(FrameContext frame) => Draw(frame.Renderer);

    private void DrainResolveQueue()
    {
        for (var i = 0; i < _resolveQueue.Count; i++)
        {
            var rect = _resolveQueue[i];
            if (!rect.IsDestroyed && ReferenceEquals(rect.GameObject.Transform, rect))
            {
                rect.EnsureResolved();
            }
        }

        _resolveQueue.Clear();
    }

    private void RunLayoutQueue()
    {
        for (var pass = 0; pass < MaxLayoutPasses && _layoutQueue.Count > 0; pass++)
        {
            _layoutScratch.Clear();
            _layoutScratch.AddRange(_layoutQueue);
            _layoutQueue.Clear();
            SortByDepth(_layoutScratch);
            foreach (var root in _layoutScratch)
            {
                root.LayoutQueued = false;
                if (root.IsDestroyed || !root.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                try
                {
                    LayoutRebuilder.ForceRebuildLayoutImmediate(root);
                    LayoutRebuildCount++;
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[{root.Name}] Layout failed: {e.Message}");
                }
            }
        }
    }

    private void RebuildMeshes()
    {
        if (_meshQueue.Count == 0)
        {
            return;
        }

        _meshScratch.Clear();
        _meshScratch.AddRange(_meshQueue);
        _meshQueue.Clear();
        foreach (var graphic in _meshScratch)
        {
            graphic.MeshQueued = false;
            if (!graphic.IsDestroyed && graphic.IsActiveAndEnabled)
            {
                graphic.GetMesh();
            }
        }
    }

    private static void SortByDepth(List<RectTransform> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var depth = Depth(item);
            var j = i - 1;
            while (j >= 0 && Depth(list[j]) > depth)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>Finds the canvases that draw on their own, in hierarchy order, then sorts them (stably) by sorting order.</summary>
    private void CollectCanvases()
    {
        _drawOrder.Clear();
        var scenes = _host.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            CollectFrom(scenes[s]);
        }

        CollectFrom(_host.Scenes.DontDestroyOnLoadScene);
        for (var i = 1; i < _drawOrder.Count; i++)
        {
            var item = _drawOrder[i];
            var j = i - 1;
            while (j >= 0 && _drawOrder[j].SortingOrder > item.SortingOrder)
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }

            _drawOrder[j + 1] = item;
        }
    }

    private void CollectFrom(Scene scene)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectFrom(roots[i], insideCanvas: false);
        }
    }

    private void CollectFrom(Transform t, bool insideCanvas)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (t is RectTransform && t.GameObject.GetComponent<Canvas>() is { IsDestroyed: false } canvas)
        {
            if (!canvas.Enabled)
            {
                return; // a switched-off canvas hides its subtree
            }

            if (!insideCanvas || canvas.OverrideSorting)
            {
                _drawOrder.Add(canvas);
            }

            insideCanvas = true;
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectFrom(children[i], insideCanvas);
        }
    }
}
