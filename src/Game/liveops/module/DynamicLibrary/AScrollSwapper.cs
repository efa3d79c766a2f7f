using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>
/// The module's scroll swapper: the shell's mechanism (a pool window walked along the list on every move of the
/// content, its net shift reported through <see cref="OnScrolled"/>) plus a watch on the fling speed, so that views
/// can hold back loading their images while the list flies past, and a ready event after each layout settles. It
/// reads the viewport's size only when initialised. Main thread only.
/// </summary>
/// <remarks>Public fields with a leading underscore are scene settings; the layout values are written by Initialize.</remarks>
public abstract class AScrollSwapper : Component
{
    /// <summary>The scroll view.</summary>
    public ScrollRect? _scroll;

    /// <summary>The scroll view's content: the grid.</summary>
    public RectTransform? _gridRect;

    /// <summary>The viewport's size watch.</summary>
    public DimensionEvents? _dimensionEvents;

    /// <summary>The greatest speed (content units per second) at which views still load; above it the list is flying.</summary>
    public int m_speedForLoading = 1000;

    /// <summary>The scroll velocity seen in the previous frame.</summary>
    protected Vector2 m_prevVelocity;

    protected float _cellSpacing;
    protected float _startOffset;
    protected float _endOffset;
    protected int _count;
    protected int _currentIndex;

    /// <summary>The net number of cells the window moved in one update: negative towards the start.</summary>
    public event Action<int> OnScrolled = _ => { };

    /// <summary>Raised in the frame in which a fling slows from too fast to load to slow enough.</summary>
    public event Action OnScrollCompleted = () => { };

    /// <summary>Relayed by the grid; nothing raises it.</summary>
    public event Action OnEndScrollLength = () => { };

    /// <summary>Raised once after each initialisation has settled, two frames later.</summary>
    public event Action OnScrollIsReady = () => { };

    /// <summary>The cell at which the pool window begins.</summary>
    public int CurrentIndex => _currentIndex;

    /// <summary>The number of cells along the axis (for a grid: rows).</summary>
    public int Count => _count;

    /// <summary>How far the content is scrolled along the axis, in unscaled content units.</summary>
    public abstract float GridPosition { get; }

    /// <summary>The farthest the content scrolls along the axis.</summary>
    public abstract float MaxGridPosition { get; }

    /// <summary>Whether the list moves too fast for its views to load: strictly beyond the loading speed either way.</summary>
    public bool IsToFast => IsFlying(AxisVelocity(Scroll.Velocity));

    protected ScrollRect Scroll => _scroll ?? throw Missing(nameof(_scroll));

    protected RectTransform GridRect => _gridRect ?? throw Missing(nameof(_gridRect));

    protected DimensionEvents Dimensions => _dimensionEvents ?? throw Missing(nameof(_dimensionEvents));

    /// <summary>Takes the viewport's size.</summary>
    public abstract void OnDimensionsViewportChange(RectTransform viewport);

    /// <summary>One update: walks the window to the content's position and reports the shift. The argument is ignored.</summary>
    public abstract void Scrolled(Vector2 value);

    /// <summary>Lays the content out for <paramref name="rawCount"/> cells and opens it at cell <paramref name="currentIndex"/>.</summary>
    public abstract void Initialize(int rawCount, float cellSpacing, int poolRows, int currentIndex, float topOffset, float buttonOffset, float cellHeight);

    /// <summary>Index 0 and the scroll view at the start of its axis.</summary>
    public abstract void MoveToStart();

    /// <summary>The scroll view's normalised position.</summary>
    public Vector2 GetScrollOffset() => Scroll.NormalizedPosition;

    /// <summary>Whether the content is scrolled to its far end.</summary>
    public virtual bool IsEndScrollLenght() => GridPosition >= MaxGridPosition;

    /// <summary>The squared speed of the scroll view.</summary>
    public float ScrollMagnitude() => Scroll.Velocity.LengthSquared();

    /// <summary>The fling watch: <see cref="OnScrollCompleted"/> when the list stops flying in either direction.</summary>
    protected override void Update()
    {
        if (_scroll is null)
        {
            return;
        }

        var velocity = _scroll.Velocity;
        if (m_speedForLoading >= 1 && IsFlying(AxisVelocity(m_prevVelocity)) && !IsFlying(AxisVelocity(velocity)))
        {
            OnScrollCompleted();
        }

        m_prevVelocity = velocity;
    }

    /// <summary>The speed along the swapper's axis.</summary>
    protected virtual float AxisVelocity(Vector2 velocity) => velocity.Y;

    /// <summary>The settling update two frames after a layout, then the ready event.</summary>
    protected virtual IEnumerator CoWaitAndScrolled()
    {
        yield return null;
        yield return null;
        if (IsDestroyed)
        {
            yield break;
        }

        Scrolled(Vector2.Zero);
        OnScrollIsReady();
    }

    protected void RaiseScrolled(int shift) => OnScrolled(shift);

    protected override void OnEnable()
    {
        Scroll.StopMovement();
        Scroll.OnValueChanged.AddListener(Scrolled);
    }

    protected override void OnDisable()
    {
        if (_scroll is not null)
        {
            _scroll.OnValueChanged.RemoveListener(Scrolled);
            _scroll.StopMovement();
        }
    }

    private bool IsFlying(float speed) => speed > m_speedForLoading || speed < -m_speedForLoading;

    private InvalidOperationException Missing(string field) => new($"[{GetType().Name}] {Name} has no {field}");
}
