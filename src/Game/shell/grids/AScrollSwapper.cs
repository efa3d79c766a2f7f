using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Sits beside a scroll view whose content holds a long run of equal cells while only a small pool of views exists.
/// It gives the content the length of the whole list, keeps the index of the first cell of the pool window and, on
/// every move of the content, walks that index until the window covers the visible region again; then it reports the
/// net number of cells moved through <see cref="OnScrolled"/>. It never touches the views. Main thread only.
/// </summary>
/// <remarks>Public fields with a leading underscore are scene settings; the layout values are written by Initialize.</remarks>
public abstract class AScrollSwapper : Component
{
    /// <summary>The scroll view.</summary>
    public ScrollRect? _scroll;

    /// <summary>The scroll view's content: the grid.</summary>
    public RectTransform? _gridRect;

    /// <summary>The size watch on the viewport.</summary>
    public DimensionEvents? _dimensionEvents;

    protected float _cellSpacing;
    protected float _startOffset;
    protected float _endOffset;
    protected int _count;
    protected int _currentIndex;

    /// <summary>The net number of cells the window moved in one update: negative towards the start.</summary>
    public event Action<int> OnScrolled = _ => { };

    /// <summary>Relayed by the grids; these swappers never raise it.</summary>
    public event Action OnScrollCompleted = () => { };

    /// <summary>Relayed by the grids; nothing raises it.</summary>
    public event Action OnEndScrollLength = () => { };

    /// <summary>How far the content is scrolled along the axis, in unscaled content units.</summary>
    public abstract float GridPosition { get; }

    /// <summary>The farthest the content scrolls along the axis.</summary>
    public abstract float MaxGridPosition { get; }

    /// <summary>The cell at which the pool window begins.</summary>
    public int CurrentIndex => _currentIndex;

    /// <summary>The number of cells along the axis (for a grid: rows).</summary>
    public int Count => _count;

    protected ScrollRect Scroll => _scroll ?? throw Missing(nameof(_scroll));

    protected RectTransform GridRect => _gridRect ?? throw Missing(nameof(_gridRect));

    protected DimensionEvents Dimensions => _dimensionEvents ?? throw Missing(nameof(_dimensionEvents));

    /// <summary>Takes the viewport's new size; the layout is not redone.</summary>
    public abstract void OnDimensionsViewportChange(RectTransform viewport);

    /// <summary>One update: walks the window to the content's position and reports the shift. The argument is ignored.</summary>
    public abstract void Scrolled(Vector2 value);

    /// <summary>Index 0 and the scroll view at the start of its axis.</summary>
    public abstract void MoveToStart();

    /// <summary>The scroll view's normalised position.</summary>
    public Vector2 GetScrollOffset() => Scroll.NormalizedPosition;

    /// <summary>Whether the content is scrolled to its far end.</summary>
    public virtual bool IsEndScrollLenght() => GridPosition >= MaxGridPosition;

    /// <summary>The squared speed of the scroll view.</summary>
    public float ScrollMagnitude() => Scroll.Velocity.LengthSquared();

    /// <summary>The settling update after a layout: two frames later, one update.</summary>
    protected virtual IEnumerator CoWaitAndScrolled()
    {
        yield return null;
        yield return null;
        if (!IsDestroyed)
        {
            Scrolled(Vector2.Zero);
        }
    }

    protected void RaiseScrolled(int shift) => OnScrolled(shift);

    protected override void OnEnable()
    {
        Scroll.OnValueChanged.AddListener(Scrolled);
        Dimensions.OnDimensionsChange += OnDimensionsViewportChange;
    }

    protected override void OnDisable()
    {
        if (_scroll is not null)
        {
            _scroll.OnValueChanged.RemoveListener(Scrolled);
            _scroll.StopMovement();
        }

        if (_dimensionEvents is not null)
        {
            _dimensionEvents.OnDimensionsChange -= OnDimensionsViewportChange;
        }
    }

    private InvalidOperationException Missing(string field) => new($"[{GetType().Name}] {Name} has no {field}");
}
