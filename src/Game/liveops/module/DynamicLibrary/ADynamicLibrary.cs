using System.Collections;
using System.Numerics;
using Dravolt.Tools;
using Engine;
using Engine.Routines;
using Engine.UI;

namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>
/// The module's pooled grid: a long list of records in rows of <c>_rowCount</c> cells, shown by a fixed pool of
/// views created and injected through <see cref="InstantiateManager"/>. Cells take their width from the area and
/// their height from the aspect ratio. Each row the window slides is moved over several frames, one view per frame;
/// views are told through a predicate whether the list flies past, and all views re-bind when a fling slows down.
/// Main thread only.
/// </summary>
/// <remarks>
/// The view template is a child of the content, anchored and pivoted at the content's top left; copies are made
/// beside it. Public fields with a leading underscore are scene settings.
/// </remarks>
public abstract class ADynamicLibrary<TInfo, TView> : Component
    where TInfo : class, IInfoKey
    where TView : AInfoView<TInfo>
{
    /// <summary>The grid's area: its width sets the cell size.</summary>
    public RectTransform? _areaRect;

    /// <summary>The swapper; its axis runs down the rows.</summary>
    public AScrollSwapper? _dynamicScrollSwapper;

    /// <summary>The template view, a child of the content.</summary>
    public TView? _viewTemplate;

    /// <summary>Optional: shown exactly while the list is empty.</summary>
    public GameObject? _emptyLevels;

    /// <summary>Shown exactly while the list is not empty.</summary>
    public GameObject? _contentWrapper;

    /// <summary>Cells per row, at least 1.</summary>
    public int _rowCount = 2;

    /// <summary>Space above the first row.</summary>
    public float _topOffset;

    /// <summary>Space below the last row.</summary>
    public float _buttonOffset;

    /// <summary>The gap between cells, across and down.</summary>
    public float _cellSpacing = 33f;

    /// <summary>The left and right margin of the rows.</summary>
    public float _cellsOffset = 30f;

    /// <summary>Cell height ÷ cell width.</summary>
    public float _cellAspectRatio = 1f;

    /// <summary>False: scroll updates move no views.</summary>
    public bool _enableDynamicScroll = true;

    private readonly Action<AInfoView<TInfo>, int> _bindView;
    private readonly Action<TInfo, int> _relayClick;
    private readonly Func<bool> _mayLoad;
    private readonly List<Routine> _rowMoves = [];
    private int _pendingSteps;
    private bool _subscribed;
    private bool _listensForFlings;

    protected ADynamicLibrary()
    {
        _bindView = (view, index) => OnSetViewImage((TView)view, index);
        _relayClick = (info, index) => ElementClicked?.Invoke(info, index);
        _mayLoad = () => !Swapper.IsToFast;
    }

    /// <summary>Raised with the swapper's event of that name.</summary>
    public event Action OnEndScrollLength = () => { };

    /// <summary>Raised with the swapper's event of that name.</summary>
    public event Action OnScrollCompleted = () => { };

    /// <summary>Raised after each scroll update.</summary>
    public event Action OnScrolled = () => { };

    /// <summary>Raised when a layout routine ends (empty lists included), just before <see cref="Inited"/> turns true.</summary>
    public event Action OnInited = () => { };

    /// <summary>The pool, made by the first layout and kept.</summary>
    public List<TView>? PoolImageViews { get; protected set; }

    /// <summary>The recycling window over the pool, made by the first layout and kept.</summary>
    public DynamicList<TView>? InfoViews { get; protected set; }

    /// <summary>The records shown: the caller's list itself.</summary>
    public List<TInfo> Infos { get; protected set; } = [];

    /// <summary>True after the first layout routine ended; never reset.</summary>
    public bool Inited { get; protected set; }

    /// <summary>The cell size of the last layout.</summary>
    public virtual Vector2 CellSize { get; protected set; }

    /// <summary>The number of pooled views.</summary>
    public virtual int PoolSize => 40;

    /// <summary>The caller's click handler (record and index), read at each click.</summary>
    public Action<TInfo, int>? ElementClicked { get; protected set; }

    /// <summary>Whether row moves started by scroll updates are still under way.</summary>
    public bool IsMovingRows => _pendingSteps != 0;

    protected AScrollSwapper Swapper => _dynamicScrollSwapper ?? throw Missing(nameof(_dynamicScrollSwapper));

    /// <summary>Cells per row, never below 1.</summary>
    protected int Columns => Math.Max(1, _rowCount);

    /// <summary>Takes the records (a missing list is an empty one) and the click handler, and starts the layout.</summary>
    public virtual void Initialize(List<TInfo>? images, Action<TInfo, int>? elementClicked)
    {
        Subscribe();
        Infos = images ?? [];
        ElementClicked = elementClicked;
        _emptyLevels?.SetActive(Infos.Count == 0);
        (_contentWrapper ?? throw Missing(nameof(_contentWrapper))).SetActive(Infos.Count != 0);
        RoutineHost.StartRoutineStatic(CoLayout());
    }

    /// <summary>The first view of the window that shows record <paramref name="index"/>; none before the first layout.</summary>
    public TView? GetView(int index)
    {
        if (InfoViews is null || index < 0 || index >= Infos.Count)
        {
            return null;
        }

        foreach (var view in InfoViews.Items)
        {
            if (view.Index == index)
            {
                return view;
            }
        }

        return null;
    }

    /// <summary>Re-binds the views that show this record where they stand, without a load predicate.</summary>
    public void UpdateView(TInfo? info)
    {
        if (info is null || InfoViews is null)
        {
            return;
        }

        foreach (var view in InfoViews.Items)
        {
            if (view.Info is { } shown && shown.Equals(info))
            {
                view.Init(info, view.Index, null);
            }
        }
    }

    /// <summary>Re-binds every view of the window, one per frame.</summary>
    public void UpdateAll() => InfoViews?.UpdateViews();

    /// <summary>Deactivates every view of the window.</summary>
    public void Deactivate() => InfoViews?.Deactivate();

    /// <summary>Back to the first record: the swapper to its start and every view re-bound from record 0, one per frame.</summary>
    public void MoveToTop()
    {
        if (!Inited || InfoViews is null)
        {
            return;
        }

        Swapper.MoveToStart();
        StopRowMoves();
        InfoViews.Initialize(0);
    }

    /// <summary>The scroll view's normalised position.</summary>
    public Vector2 GetScrollOffset() => Swapper.GetScrollOffset();

    /// <summary>
    /// Lays the grid out: cell size from the area's width, the swapper at the row the list was scrolled to, the pool,
    /// and the window at that row's first record.
    /// </summary>
    protected virtual void InitializeView()
    {
        var columns = Columns;
        var area = (_areaRect ?? throw Missing(nameof(_areaRect))).Rect.Width;
        var w = (area - (2f * _cellsOffset) - ((columns - 1) * _cellSpacing)) / columns;
        CellSize = new Vector2(w, _cellAspectRatio * w);
        var startRow = Math.Max(0, Swapper.CurrentIndex);
        var rows = (Infos.Count + columns - 1) / columns;
        Swapper.Initialize(rows, _cellSpacing, PoolSize / columns, startRow, _topOffset, _buttonOffset, CellSize.Y);
        InitializePoolImageViews();
        StopRowMoves();
        InfoViews ??= new DynamicList<TView>(PoolImageViews!, Infos.Count, useRoutine: true);
        InfoViews.Initialize(columns * startRow, Infos.Count);
    }

    /// <summary>The pool: <see cref="PoolSize"/> injected copies of the template beside it, made once; they keep its active state.</summary>
    protected virtual void InitializePoolImageViews()
    {
        if (PoolImageViews is not null)
        {
            return;
        }

        var template = _viewTemplate ?? throw Missing(nameof(_viewTemplate));
        PoolImageViews = new List<TView>(Math.Max(0, PoolSize));
        for (var i = 0; i < PoolSize; i++)
        {
            var view = InstantiateManager.InstantiateAndInject(template, template.Transform.Parent);
            view.SetSize(CellSize);
            view.SetActions(_bindView, _relayClick);
            PoolImageViews.Add(view);
        }
    }

    /// <summary>Binds a view to a record and places it in its row and column; past the last record it is deactivated.</summary>
    protected virtual void OnSetViewImage(TView view, int index)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (index < 0 || index >= Infos.Count)
        {
            view.Deactivate();
            return;
        }

        view.Init(Infos[index], index, _mayLoad);
        var (w, h) = (CellSize.X, CellSize.Y);
        var columns = Columns;
        view.SetPosition(new Vector2(_cellsOffset + ((w + _cellSpacing) * (index % columns)), -(_topOffset + ((h + _cellSpacing) * (index / columns)))));
        view.GameObject.SetActive(true);
    }

    /// <summary>
    /// After a scroll update: the window heads for the first record of the swapper's row (as far as the list
    /// allows), one row at a time on the routine host, each row's views one per frame with the first at once. With
    /// one cell per row each row's view moves at once.
    /// </summary>
    protected virtual void Scrolled(int delta)
    {
        if (InfoViews is null || !_enableDynamicScroll)
        {
            return;
        }

        var columns = Columns;
        var last = Math.Max(0, InfoViews.SizeOfFullList - InfoViews.Count);
        var target = Math.Clamp(columns * Swapper.CurrentIndex, 0, last);
        var steps = target - (InfoViews.StartIndex + _pendingSteps);
        _rowMoves.RemoveAll(static routine => routine.IsDone);
        while (steps != 0)
        {
            var row = Math.Sign(steps) * Math.Min(Math.Abs(steps), columns);
            steps -= row;
            if (columns < 2)
            {
                Step(InfoViews, row > 0);
                continue;
            }

            _pendingSteps += row;
            _rowMoves.Add(RoutineHost.StartRoutineStatic(MoveRow(InfoViews, row)));
        }

        OnScrolled();
    }

    protected override void Awake() => Subscribe();

    protected override void Start()
    {
        if (_dynamicScrollSwapper is { } swapper)
        {
            swapper.OnScrollCompleted += UpdateAll;
            _listensForFlings = true;
        }
    }

    protected override void OnDestroy()
    {
        StopRowMoves();
        if (_dynamicScrollSwapper is not { } swapper)
        {
            return;
        }

        if (_subscribed)
        {
            swapper.OnScrolled -= Scrolled;
            swapper.OnEndScrollLength -= RelayEndScrollLength;
            swapper.OnScrollCompleted -= RelayScrollCompleted;
        }

        if (_listensForFlings)
        {
            swapper.OnScrollCompleted -= UpdateAll;
        }
    }

    private static void Step(DynamicList<TView> window, bool forward) => _ = forward ? window.FromStartToEnd() : window.FromEndToStart();

    private IEnumerator CoLayout()
    {
        if (Infos.Count > 0)
        {
            while (!IsDestroyed && (_areaRect ?? throw Missing(nameof(_areaRect))).Rect.Width <= 0f)
            {
                yield return null;
            }

            if (IsDestroyed)
            {
                yield break;
            }

            InitializeView();
        }

        OnInited();
        Inited = true;
    }

    /// <summary>Moves one row's views, the first now and each further one a frame later.</summary>
    private IEnumerator MoveRow(DynamicList<TView> window, int views)
    {
        var forward = views > 0;
        var sign = forward ? 1 : -1;
        for (var moved = 0; moved < Math.Abs(views); moved++)
        {
            if (moved > 0)
            {
                yield return null;
            }

            _pendingSteps -= sign;
            Step(window, forward);
        }
    }

    private void StopRowMoves()
    {
        foreach (var routine in _rowMoves)
        {
            routine.Stop();
        }

        _rowMoves.Clear();
        _pendingSteps = 0;
    }

    private void Subscribe()
    {
        if (_subscribed || _dynamicScrollSwapper is not { } swapper)
        {
            return;
        }

        swapper.OnScrolled += Scrolled;
        swapper.OnEndScrollLength += RelayEndScrollLength;
        swapper.OnScrollCompleted += RelayScrollCompleted;
        _subscribed = true;
    }

    private void RelayEndScrollLength() => OnEndScrollLength();

    private void RelayScrollCompleted() => OnScrollCompleted();

    private InvalidOperationException Missing(string field) => new($"[{GetType().Name}] {Name} has no {field}");
}
