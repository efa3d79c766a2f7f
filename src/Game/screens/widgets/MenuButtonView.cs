using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>A two-line menu button with its enabled and disabled colours.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class MenuButtonView : Component
{
    public Button? _btn;

    public Graphic? _bg;

    public Color _enabledColor = Color.White;
    public Color _disabledColor = Color.White;
    public Color _enabledColorTitle = Color.Black;
    public Color _disabledColorTitle = Color.Black;

    public Label? _upperTitle;
    public Label? _bottomTitle;

    private Action? _onClick;

    /// <summary>Colours, titles and the tap for one state; a title with no text is hidden.</summary>
    public void Initialize(bool state, string? upperText, string? bottomText, Action? onClick)
    {
        _onClick = onClick;
        if (_bg is not null)
        {
            _bg.Color = state ? _enabledColor : _disabledColor;
        }

        var titleColor = state ? _enabledColorTitle : _disabledColorTitle;
        if (_btn is not null)
        {
            _btn.Interactable = state;
        }

        SetTitle(_upperTitle, upperText, titleColor);
        SetTitle(_bottomTitle, bottomText, titleColor);
    }

    protected override void Start() => _btn?.OnClick.AddListener(() => _onClick?.Invoke());

    private static void SetTitle(Label? title, string? text, Color color)
    {
        if (title is null)
        {
            return;
        }

        title.Color = color;
        title.Text = text ?? "";
        title.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }
}
