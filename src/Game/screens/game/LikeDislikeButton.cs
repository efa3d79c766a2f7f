using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The like or the dislike button of the fact: its owner sets its state, and each state paints the button's graphics
/// with a colour of its own. A tap calls the one callback, when one is set.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LikeDislikeButton : Component
{
    /// <summary>The button's states.</summary>
    public enum State
    {
        Normal = 0,
        Pressed = 1,
        Disabled = 2,
    }

    public Button? _button;

    /// <summary>The graphics recoloured by state.</summary>
    public Graphic?[] _graphics = [];

    /// <summary>The colour of each state; white unless the template sets others.</summary>
    public Dictionary<State, Color> _stateColorDictionary = new()
    {
        [State.Normal] = Color.White,
        [State.Pressed] = Color.White,
        [State.Disabled] = Color.White,
    };

    private Action? _onClick;
    private bool _hooked;

    public State CurrentState { get; private set; }

    /// <summary>The button's interactable flag; false without a button.</summary>
    public bool Interactable
    {
        get => _button is { Interactable: true };
        set
        {
            if (_button is not null)
            {
                _button.Interactable = value;
            }
        }
    }

    /// <summary>Replaces the callback of a tap.</summary>
    public void AddListener(Action? callback) => _onClick = callback;

    /// <summary>Keeps <paramref name="state"/> and paints every graphic with its colour.</summary>
    public void SetState(State state)
    {
        CurrentState = state;
        var color = _stateColorDictionary.TryGetValue(state, out var c) ? c : Color.White;
        foreach (var graphic in _graphics)
        {
            if (graphic is not null)
            {
                graphic.Color = color;
            }
        }
    }

    /// <summary>No callback, the normal state, interactable.</summary>
    public void Dispose()
    {
        _onClick = null;
        SetState(State.Normal);
        Interactable = true;
    }

    /// <summary>Calls the callback, when one is set.</summary>
    public void OnClick() => _onClick?.Invoke();

    protected override void Start()
    {
        if (!_hooked && _button is not null)
        {
            _hooked = true;
            _button.OnClick.AddListener(OnClick);
        }
    }
}
