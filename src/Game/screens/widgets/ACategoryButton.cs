using Client.Core;
using Engine;
using Engine.UI;

namespace Client.UI;

/// <summary>The base of category buttons: a tap hands the button's category to the screen's callback.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public abstract class ACategoryButton : Component
{
    public Label? _title;

    public Button? _button;

    public GameObject? _shadow;

    /// <summary>Adds a tap action that calls <paramref name="onClick"/> with <paramref name="category"/> (none without a callback).</summary>
    public virtual void Initialize(CategoryInfo category, Action<CategoryInfo>? onClick)
    {
        if (onClick is not null && _button.IsAlive())
        {
            _button.OnClick.AddListener(() => onClick(category));
        }
    }

    /// <summary>Empties the title and removes every tap action of the button.</summary>
    public virtual void Dispose()
    {
        if (_title.IsAlive())
        {
            _title.Text = "";
        }

        if (_button.IsAlive())
        {
            _button.OnClick.RemoveAllListeners();
        }
    }
}
