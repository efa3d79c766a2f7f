using System.Collections;
using System.Numerics;
using Dravolt.Tools;
using Engine;
using Engine.UI;

/// <summary>
/// A pooled grid: a long list of records in a vertical scroll view, shown by a fixed pool of views in two columns of
/// square cells. The swapper gives the content the length of the list and reports each scroll update; the grid then
/// slides its recycling window so that the views cover the swapper's rows, and each moved view binds itself to its
/// new record and place. The views fill themselves from their records when activated. Main thread only.
/// </summary>
/// <remarks>
/// The view template is a child of the content, anchored and pivoted at the content's top centre; copies are made
/// beside it. Public fields with a leading underscore are scene settings.
/// </remarks>
public abstract class BaseDynamicLibrary<TInfo, TView> : Component
    where TInfo : class, iInfoForDynamicLibrary
    where TView : BaseInfoView<TInfo>
{
    /// <summary>The views of the two-column pool: 7 rows of 2.</summary>
    public const int PoolSize = 14;

    /// <summary>Columns of the two-column grid.</summary>
    protected const int Columns = 2;

    /// <summary>The gap between cells, across and down.</summary>
    protected const float CellSpacing = 33f;

    /// <summary>What the two columns leave of the width beside their cells.</summary>
    protected const float SideMargins = 30f;

    /// <summary>The swapper; the layout needs a <see cref="DynamicScrollSwapper"/>.</summary>
    public AScrollSwapper? _dynamicScrollSwapper;

    /// <summary>The template view, a child of the content.</summary>
    public TView? InfoViewTemplate;

    /// <summary>Optional: shown exactly while the list is empty.</summary>
    public GameObject? _emptyLevels;

    /// <summary>Shown exactly while the list is not empty.</summary>
    public GameObject? _contentWrapper;

    /// <summary>Space above the first row.</summary>
    public float _topOffset;

    /// <summary>Space below the last row.</summary>
    public float _buttonOffset;

    /// <summary>False: scroll updates move no views.</summary>
    public bool _enableDynamicScroll = true;

    /// <summary>Keys of the records marked new.</summary>
    protected readonly HashSet<string> _newItems = new(StringComparer.Ordinal);

    private readonly Action<BaseInfoView<TInfo>, int> _bindView;
    private bool _subscribed;

    protected BaseDynamicLibrary()
    {
        _bindView = (view, index) => OnSetViewImage((TView)view, index);
    }

    /// <summary>Raised with the swapper's event of that name.</summary>
    public event Action OnEndScrollLength = () => { };

    /// <summary>Raised with the swapper's event of that name.</summary>
    public event Action OnScrollCompleted = () => { };

    /// <summary>Raised after each scroll update of the two-column grid.</summary>
    public event Action OnScrolled = () => { };

    /// <summary>The pool, made by the first layout and kept.</summary>
    public List<TView>? PoolImageViews { get; protected set; }

    /// <summary>The recycling window over the pool, made by the first layout and kept.</summary>
    public DynamicList<TView>? InfoViews { get; protected set; }

    /// <summary>The records shown: the caller's list itself.</summary>
    public List<TInfo> Infos { get; protected set; } = [];

    /// <summary>The caller's click handler, read at each click.</summary>
    public Action<TInfo>? ElementClicked { get; protected set; }

    /// <summary>Whether the grid's first cell is left free (for an add button the grid does not make).</summary>
    public bool AddButtonAtFirst { get; protected set; }

    /// <summary>True once the first layout has finished; never reset.</summary>
    public bool Inited { get; protected set; }

    /// <summary>The cell size of the last layout.</summary>
    public Vector2 CellSize { get; protected set; }

    /// <summary>The swapper, required.</summary>
    protected AScrollSwapper Swapper => _dynamicScrollSwapper
        ?? throw new InvalidOperationException($"[{GetType().Name}] {Name} has no _dynamicScrollSwapper");

    /// <summary>The swapper as the layout needs it.</summary>
    protected DynamicScrollSwapper VerticalSwapper => Swapper as DynamicScrollSwapper
        ?? throw new InvalidOperationException($"[{GetType().Name}] {Name} needs a DynamicScrollSwapper");

    /// <summary>The cells before the first record: one when the first is left for the add button.</summary>
    protected int LeadingCells => AddButtonAtFirst ? 1 : 0;

    /// <summary>
    /// Takes the records (a missing list is an empty one) and the click handler, shows the empty or the content
    /// object, lets <see cref="Reorder"/> run when asked, and starts the layout, which opens the list at the first
    /// record whose key is <paramref name="startIndexKey"/> (none: the start).
    /// </summary>
    public virtual void Initialize(List<TInfo>? images, Action<TInfo>? elementClicked, string? startIndexKey = null, bool reorder = false, bool addButtonAtFirst = false)
    {
        Subscribe();
        AddButtonAtFirst = addButtonAtFirst;
        Infos = images ?? [];
        ElementClicked = elementClicked;
        _emptyLevels?.SetActive(Infos.Count == 0);
        (_contentWrapper ?? throw new InvalidOperationException($"[{GetType().Name}] {Name} has no _contentWrapper")).SetActive(Infos.Count != 0);
        if (reorder)
        {
            Reorder();
        }

        RoutineHost.StartRoutineStatic(CoWaitRectSize(startIndexKey ?? ""));
    }

    /// <summary>Back to the first record: the swapper to its start, every view re-bound from record 0, one per frame.</summary>
    public void MoveToTop()
    {
        if (!Inited || InfoViews is null)
        {
            return;
        }

        Swapper.MoveToStart();
        InfoViews.Initialize(0);
    }

    /// <summary>Re-binds the views that show this record (by the record's own equality) where they stand.</summary>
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
                view.Init(info);
                view.Activate(0);
            }
        }
    }

    /// <summary>Re-binds every view of the window, one per frame.</summary>
    public void UpdateAll() => InfoViews?.UpdateViews();

    /// <summary>Hides every view of the window.</summary>
    public void Deactivate() => InfoViews?.Deactivate();

    /// <summary>Replaces the keys of the records marked new; used at the next binding.</summary>
    public void SetNewItemsHashSet(IEnumerable<string>? newItems)
    {
        _newItems.Clear();
        if (newItems is not null)
        {
            _newItems.UnionWith(newItems);
        }
    }

    /// <summary>The scroll view's normalised position.</summary>
    public Vector2 GetScrollOffset() => Swapper.GetScrollOffset();

    /// <summary>
    /// After a scroll update: slides the window until its first view shows the first record of the swapper's row
    /// (two views per row), or as far as the list allows. Following the swapper's row rather than adding up its
    /// shifts keeps the two together where the window stops at the list's end while the swapper's row runs on.
    /// </summary>
    protected virtual void Scrolled(int delta)
    {
        if (InfoViews is null || !_enableDynamicScroll)
        {
            return;
        }

        FollowRow(InfoViews, FirstRecordOfRow(Swapper.CurrentIndex, Columns));
        OnScrolled();
    }

    /// <summary>A hook to reorder <see cref="Infos"/> before the layout; nothing here.</summary>
    protected virtual void Reorder()
    {
    }

    /// <summary>The layout: once the grid is wider than 0, square cells from its width, the swapper, the pool and the window.</summary>
    protected virtual IEnumerator CoWaitRectSize(string startIndexKey)
    {
        while (!IsDestroyed && OwnWidth <= 0f)
        {
            yield return null;
        }

        if (IsDestroyed)
        {
            yield break;
        }

        var side = (OwnWidth - SideMargins) * 0.5f;
        CellSize = new Vector2(side, side);
        var index = StartIndex(startIndexKey);
        var cells = Infos.Count + LeadingCells;
        var rows = (cells / Columns) + (cells % Columns);
        var startRow = (index + LeadingCells) / Columns;
        VerticalSwapper.Initialize(rows, CellSpacing, PoolSize / Columns, startRow, _topOffset, _buttonOffset, CellSize.X - CellSpacing);
        InitializePoolImageViews();
        InfoViews ??= new DynamicList<TView>(PoolImageViews!, Infos.Count, useRoutine: true);
        InfoViews.Initialize(FirstRecordOfRow(startRow, Columns), Infos.Count);
        Inited = true;
    }

    /// <summary>The pool of 14 copies of the template, made once, each sized to the cell less the spacing.</summary>
    protected virtual void InitializePoolImageViews()
    {
        if (PoolImageViews is not null)
        {
            return;
        }

        var template = Template;
        var side = CellSize.X - CellSpacing;
        PoolImageViews = new List<TView>(PoolSize);
        for (var i = 0; i < PoolSize; i++)
        {
            var view = MakeView(template);
            if (view.Transform is RectTransform rect)
            {
                rect.SetSizeWithCurrentAnchors(Axis.Horizontal, side);
                rect.SetSizeWithCurrentAnchors(Axis.Vertical, side);
            }

            view.AddDynamicScrollSwapper(_dynamicScrollSwapper!);
            view.GameObject.SetActive(true);
            PoolImageViews.Add(view);
        }
    }

    /// <summary>Binds a view to a record and places it in its column and row; past the last record nothing.</summary>
    protected virtual void OnSetViewImage(TView view, int index)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (index < 0 || index >= Infos.Count)
        {
            return;
        }

        var info = Infos[index];
        view.Init(info);
        view.SetNewIndicator(_newItems.Contains(info.Key));
        view.Activate(0);
        var cell = index + LeadingCells;
        var w = CellSize.X;
        view.ResetPosition(new Vector2((w * (cell % Columns)) - (0.5f * w), -(_topOffset + (w * (cell / Columns)))));
    }

    /// <summary>The template, required.</summary>
    protected TView Template => InfoViewTemplate ?? throw new InvalidOperationException($"[{GetType().Name}] {Name} has no InfoViewTemplate");

    /// <summary>The grid's own width.</summary>
    protected float OwnWidth => Transform is RectTransform rect ? rect.Rect.Width : 0f;

    /// <summary>The position of the first record with this key (ordinal), else 0.</summary>
    protected int StartIndex(string startIndexKey)
    {
        var index = Infos.FindIndex(info => string.Equals(info.Key, startIndexKey, StringComparison.Ordinal));
        return Math.Max(0, index);
    }

    /// <summary>The record in the first cell of a row (the add button's cell counts as the first of row 0).</summary>
    protected int FirstRecordOfRow(int row, int columns) => Math.Max(0, (row * columns) - LeadingCells);

    /// <summary>Slides the window one view at a time towards <paramref name="firstRecord"/>, as far as the list allows.</summary>
    protected static void FollowRow(DynamicList<TView> window, int firstRecord)
    {
        ArgumentNullException.ThrowIfNull(window);
        while (window.StartIndex > firstRecord && window.FromEndToStart())
        {
        }

        while (window.StartIndex < firstRecord && window.FromStartToEnd())
        {
        }
    }

    /// <summary>A copy of the template beside it, with the grid's click relay and binding action.</summary>
    protected TView MakeView(TView template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var view = Instantiate(template, template.Transform.Parent);
        view.OnClick += RelayClick;
        view.InitActionSetView(_bindView);
        return view;
    }

    protected override void Awake() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed && _dynamicScrollSwapper is { } swapper)
        {
            swapper.OnScrolled -= Scrolled;
            swapper.OnEndScrollLength -= RelayEndScrollLength;
            swapper.OnScrollCompleted -= RelayScrollCompleted;
        }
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

    private void RelayClick(TInfo info) => ElementClicked?.Invoke(info);

    private void RelayEndScrollLength() => OnEndScrollLength();

    private void RelayScrollCompleted() => OnScrollCompleted();
}
