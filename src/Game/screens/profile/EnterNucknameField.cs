using Client.Core;
using Dravolt.Analytics;
using Dravolt.Leaderboard;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The profile window's inline nickname editor. Idle, a button covers the field and the edit mark shows after the
/// name; a tap starts editing; a submitted text that is not empty ends it. The name is always plain text: the field
/// shows no markup and the edit mark is a picture of its own, never part of the text.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class EnterNucknameField : Component
{
    public const int NICKNAME_LEGTH = 18;

    /// <summary>The edit mark as the name's suffix; removed from any text before it is stored.</summary>
    public const string POSTFIX = " <sprite=0>";

    public InputField? _inputField;
    public Label? _inputText;
    public Button? _openInputButton;
    public Graphic? _openInputButtonRaycast;

    /// <summary>The edit mark shown after the name while not editing.</summary>
    public GameObject? _editMark;

    public Color _editColor = Color.Hex("#3A1F33");
    public Color _normalColor = Color.Hex("#86697A");

    private bool _bound;

    /// <summary>The field is being edited.</summary>
    public bool IsEditing { get; private set; }

    /// <summary>The name the field holds now, without the edit mark.</summary>
    public string ShownName => (_inputField?.Text ?? "").Replace(POSTFIX, "", StringComparison.Ordinal);

    /// <summary>Whether <paramref name="c"/> may be typed after <paramref name="text"/>: no space first or after a space.</summary>
    public static bool Accepts(string text, char c) => c != ' ' || (text.Length > 0 && text[^1] != ' ');

    /// <summary>Shows the stored name, idle.</summary>
    public void Initialize()
    {
        Bind();
        if (_inputField is not null)
        {
            _inputField.Text = AppData.PlayerName;
        }

        SetIdle();
    }

    /// <summary>Starts editing: the keyboard opens on the field, the covering button is off.</summary>
    public void OnClickOpen()
    {
        IsEditing = true;
        SetOpenButton(false);
        SetColor(_editColor);
        _editMark?.SetActive(false);
        if (_inputField is not null)
        {
            _inputField.Text = ShownName;
            _inputField.Focus();
        }
    }

    /// <summary>Ends editing unless the text is empty.</summary>
    public void OnSubmit(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            _inputField?.Focus();
            return;
        }

        SetIdle();
    }

    /// <summary>
    /// Stores the shown name unless it is empty: reports the edit (also an unchanged name), keeps it as the player's
    /// name and renames the player's leaderboard row when there is a leaderboard.
    /// </summary>
    public void SaveNickname(LeaderboardManager? leaderboard)
    {
        var name = ShownName;
        if (name.Length == 0)
        {
            return;
        }

        AnalyticsManager.UsernameEdit(AppData.PlayerName, name);
        AppData.PlayerName = name;
        leaderboard?.RenamePlayer(name);
    }

    /// <summary>Back to the idle look; the text stays.</summary>
    public void Dispose() => SetIdle();

    private void SetIdle()
    {
        IsEditing = false;
        _inputField?.Deselect();
        SetOpenButton(true);
        SetColor(_normalColor);
        _editMark?.SetActive(true);
    }

    private void SetOpenButton(bool on)
    {
        if (_openInputButton is not null)
        {
            _openInputButton.Interactable = on;
        }

        if (_openInputButtonRaycast is not null)
        {
            _openInputButtonRaycast.RaycastTarget = on;
        }
    }

    private void SetColor(Color color)
    {
        if (_inputText is not null)
        {
            _inputText.Color = color;
        }
    }

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        _openInputButton?.OnClick.AddListener(OnClickOpen);
        if (_inputField is not null)
        {
            _inputField.CharacterLimit = NICKNAME_LEGTH;
            _inputField.Validator = (text, _, c) => Accepts(text, c) ? c : '\0';
            _inputField.OnSubmit += OnSubmit;
            if (_inputField.TextComponent is { } label)
            {
                label.RichText = false;
            }
        }
    }
}
