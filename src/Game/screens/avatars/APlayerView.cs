using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// An avatar: the body in the preset's colour, the face, a name line and a state badge in the corner whose border,
/// icon and colour come from the avatar presets asset.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public abstract class APlayerView : Component
{
    /// <summary>The states of the badge.</summary>
#pragma warning disable CA1707 // The state names as the game knows them.
    public enum StateBotView
    {
        none = 0,
        select = 1,
        good_answer = 2,
        bad_answer = 3,
        faster_answer = 4,
    }
#pragma warning restore CA1707

    /// <summary>What an avatar shows: the face art, the body colour and the name.</summary>
    public sealed record PlayerViewInfo(string MordaSprite, Color BodyColor, string Name);

    private static readonly Color BadAnswerIconColor = Color.FromBytes(239, 83, 80, 255);

    public BattlesConfig? _battlesConfig;

    /// <summary>The face.</summary>
    public VectorImage? _morda;

    /// <summary>The body, tinted with the preset's colour.</summary>
    public Graphic? _bg;

    public Graphic? _stateBg;

    public Graphic? _stateBorder;

    public VectorImage? _stateIcon;

    /// <summary>The badge object, shown for every state but none.</summary>
    public GameObject? _badge;

    /// <summary>Optional: the name line; it shows the name as plain text, never as markup.</summary>
    public Label? _nameTitle;

    /// <summary>The state the badge shows.</summary>
    public StateBotView State { get; private set; }

    /// <summary>Shows the badge of <paramref name="state"/>; none hides it.</summary>
    public void SetState(StateBotView state)
    {
        State = state;
        if (state == StateBotView.none)
        {
            _badge?.SetActive(false);
            return;
        }

        if (_stateBorder is VectorImage border)
        {
            border.SpriteName = _battlesConfig?.GetBorderStateBotView(state) ?? border.SpriteName;
        }

        if (_stateIcon is not null)
        {
            _stateIcon.SpriteName = _battlesConfig?.GetIconStateBotView(state) ?? _stateIcon.SpriteName;
            _stateIcon.Color = state == StateBotView.bad_answer ? BadAnswerIconColor : Color.White;
        }

        if (_stateBg is not null)
        {
            _stateBg.Color = _battlesConfig?.GetBgColorStateBotView(state) ?? new Color(1, 0, 0, 1);
            _stateBg.Enabled = state != StateBotView.bad_answer;
        }

        _badge?.SetActive(true);
    }

    /// <summary>Shows <paramref name="info"/>: face and body colour, and the name on the name line when there is one.</summary>
    protected void Show(PlayerViewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (_morda is not null)
        {
            _morda.SpriteName = info.MordaSprite;
        }

        if (_bg is not null)
        {
            _bg.Color = info.BodyColor;
        }

        if (_nameTitle is not null)
        {
            _nameTitle.RichText = false;
            _nameTitle.Text = info.Name ?? "";
        }
    }

    public virtual void Dispose()
    {
    }
}
