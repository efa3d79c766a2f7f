using Client.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Views;

/// <summary>Where a row sits in a settings list; its background has rounded corners on the open ends.</summary>
public enum SettingsButtonState
{
    top = 1,
    middle = 2,
    bottom = 3,
}

/// <summary>A row button of the settings lists whose background follows its place in the list.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class SettingsButton : Component
{
    public Button? _btn;

    /// <summary>The background that takes the picture of the row's place.</summary>
    public Image? _bg;

    public Sprite? _topSprite;

    public Sprite? _middleSprite;

    public Sprite? _bottomSprite;

    private readonly HeldSprites _held = new();

    public Button? Button => _btn;

    /// <summary>A tap on the button calls <paramref name="callback"/>.</summary>
    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_btn.IsAlive())
        {
            _btn.OnClick.AddListener(callback);
        }
    }

    /// <summary>Shows the background of the row's place; any other value keeps the current one.</summary>
    public void SetState(SettingsButtonState state)
    {
        if (!_bg.IsAlive())
        {
            return;
        }

        _held.Keep(_topSprite, _middleSprite, _bottomSprite);
        switch (state)
        {
            case SettingsButtonState.top:
                _bg.Sprite = _topSprite;
                break;
            case SettingsButtonState.middle:
                _bg.Sprite = _middleSprite;
                break;
            case SettingsButtonState.bottom:
                _bg.Sprite = _bottomSprite;
                break;
        }
    }

    protected override void OnDestroy() => _held.ReleaseAll();
}
