using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>An avatar that can be tapped: the profile window's cells and preview, and the settings window's avatar.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class BotSelectProfileView : APlayerView
{
    public Button? _btn;

    public int _presetId = -1;

    public int _faceId = -1;

    /// <summary>
    /// Shows <paramref name="info"/> in <paramref name="state"/>, keeps the preset and face numbers and makes a tap call
    /// <paramref name="onClickBtn"/> with them (no tap action without one).
    /// </summary>
    public void Initialize(PlayerViewInfo info, StateBotView state, int presetId, int faceId, Action<int, int>? onClickBtn)
    {
        Show(info);
        SetState(state);
        GameObject.SetActive(true);
        _presetId = presetId;
        _faceId = faceId;
        if (_btn is null)
        {
            return;
        }

        _btn.OnClick.RemoveAllListeners();
        if (onClickBtn is not null)
        {
            _btn.OnClick.AddListener(() => onClickBtn(_presetId, _faceId));
        }
    }

    /// <summary>Colours the state border.</summary>
    public void ForceUpdateBorderColor(Color color)
    {
        if (_stateBorder is not null)
        {
            _stateBorder.Color = color;
        }
    }
}
