using System.Collections;
using System.Numerics;
using Engine.UI;

namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>
/// The module's scroll swapper: the shell's mechanism (a pool window walked along the list on every move of the
/// content, its net shift reported through <see cref="AxisScrollSwapper.OnScrolled"/>) plus a watch on the fling
/// speed, so that views can hold back loading their images while the list flies past, and a ready event after each
/// layout settles. It reads the viewport's size only when initialised. Main thread only.
/// </summary>
/// <remarks>Public fields with a leading underscore are scene settings; the layout values are written by Initialize.</remarks>
public abstract class AScrollSwapper(Axis axis) : AxisScrollSwapper(axis)
{
    /// <summary>The greatest speed (content units per second) at which views still load; above it the list is flying.</summary>
    public int m_speedForLoading = 1000;

    /// <summary>The scroll velocity seen in the previous frame.</summary>
    protected Vector2 m_prevVelocity;

    /// <summary>Raised in the frame in which a fling slows from too fast to load to slow enough.</summary>
    public event Action OnScrollCompleted = () => { };

    /// <summary>Relayed by the grid; nothing raises it.</summary>
    public event Action OnEndScrollLength = () => { };

    /// <summary>Raised once after each initialisation has settled, two frames later.</summary>
    public event Action OnScrollIsReady = () => { };

    /// <summary>Whether the list moves too fast for its views to load: strictly beyond the loading speed either way.</summary>
    public bool IsToFast => IsFlying(AxisVelocity(Scroll.Velocity));

    /// <summary>Lays the content out for <paramref name="rawCount"/> cells and opens it at cell <paramref name="currentIndex"/>.</summary>
    public abstract void Initialize(int rawCount, float cellSpacing, int poolRows, int currentIndex, float topOffset, float buttonOffset, float cellHeight);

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
    protected override IEnumerator CoWaitAndScrolled()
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

    protected override void OnEnable()
    {
        Scroll.StopMovement();
        base.OnEnable();
    }

    private bool IsFlying(float speed) => speed > m_speedForLoading || speed < -m_speedForLoading;
}
