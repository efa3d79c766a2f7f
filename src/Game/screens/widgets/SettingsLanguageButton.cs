using Client.Views;
using Engine;
using Engine.UI;

namespace Client.UI;

/// <summary>An entry of the language list: the language's name and a mark while it is the chosen one.</summary>
public class SettingsLanguageButton : SettingsButton
{
    public Label? _title;

    /// <summary>Optional: the selection mark.</summary>
    public GameObject? _selector;

    public void Initialize(string title)
    {
        if (_title.IsAlive())
        {
            _title.Text = title ?? "";
        }
    }

    /// <summary>Shows or hides the selection mark.</summary>
    public void Select(bool active)
    {
        if (_selector.IsAlive())
        {
            _selector.SetActive(active);
        }
    }

    /// <summary>Empties the title and removes the mark.</summary>
    public void Dispose()
    {
        if (_title.IsAlive())
        {
            _title.Text = "";
        }

        Select(false);
    }
}
