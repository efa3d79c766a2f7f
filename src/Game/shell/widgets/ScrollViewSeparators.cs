using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Scripts.UI;

/// <summary>Hides the separator under a list's header while the list rests at its top, and shows it once the list moves down.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ScrollViewSeparators : Component
{
    /// <summary>Taken from the same object when not set.</summary>
    public ScrollRect? _scrollView;

    /// <summary>Optional.</summary>
    public Graphic? _topSeparator;

    private ScrollRect? _listened;

    protected override void Awake() => _scrollView ??= GetComponent<ScrollRect>();

    protected override void Start()
    {
        if (_scrollView.IsAlive())
        {
            _listened = _scrollView;
            _listened.OnValueChanged.AddListener(OnScrolled);
        }
    }

    // Only this component's own listener goes: other listeners of the scroll view belong to others.
    protected override void OnDestroy()
    {
        if (_listened.IsAlive())
        {
            _listened.OnValueChanged.RemoveListener(OnScrolled);
        }

        _listened = null;
    }

    private void OnScrolled(Vector2 position)
    {
        if (!_topSeparator.IsAlive())
        {
            return;
        }

        var y = position.Y;
        if (y >= 1f)
        {
            _topSeparator.GameObject.SetActive(false);
        }
        else if (y > 0f && !_topSeparator.GameObject.ActiveSelf)
        {
            _topSeparator.GameObject.SetActive(true);
        }
    }
}
