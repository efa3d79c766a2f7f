using System.Numerics;
using Dravolt.Tabs;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>
/// A window that slides in, optionally past its resting place to <see cref="_dragPos"/> and back, and slides out.
/// </summary>
public class BaseWindowAnimatedPosWithDrag : BaseWindow
{
    public const float ShowTime = 0.5f;
    public const float SettleTime = 0.1f;
    public const float HideTime = 0.3f;

    /// <summary>The rect that moves; the window's own when not set.</summary>
    public RectTransform? _windowTransform;

    public Side _showSide = Side.Top;

    public Side _hideSide = Side.Bottom;

    /// <summary>The slide distance in parent sizes.</summary>
    public float _multiplierPos = 1f;

    /// <summary>Overshoot to <see cref="_dragPos"/> before coming to rest.</summary>
    public bool _drag;

    /// <summary>The overshoot target, as an anchored position.</summary>
    public Vector2 _dragPos;

    protected Rect _parentSize;

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _windowTransform ??= WindowSlide.OwnRect(this);
    }

    /// <summary>Hidden at the show side, ready to come in.</summary>
    public override void HideFast()
    {
        Moving.AnchoredPosition = GetPos(_showSide);
        base.HideFast();
    }

    public override void ShowFast()
    {
        Moving.AnchoredPosition = Vector2.Zero;
        base.ShowFast();
    }

    public override Sequence Show()
    {
        var rect = Moving;
        rect.AnchoredPosition = GetPos(_showSide);
        if (_canvas is not null)
        {
            _canvas.Enabled = true;
        }

        var sequence = Tween.Sequence()
            .Append(rect.TweenAnchoredPosition(_drag ? _dragPos : Vector2.Zero, ShowTime).SetEase(Ease.OutQuad));
        if (_drag)
        {
            sequence.Append(rect.TweenAnchoredPosition(Vector2.Zero, SettleTime));
        }

        return sequence;
    }

    public override Sequence Hide()
    {
        var rect = Moving;
        rect.AnchoredPosition = Vector2.Zero;
        return Tween.Sequence()
            .Append(rect.TweenAnchoredPosition(GetPos(_hideSide), HideTime).SetEase(Ease.InQuad))
            .AppendCallback(() =>
            {
                if (_canvas is not null)
                {
                    _canvas.Enabled = false;
                }
            });
    }

    /// <summary>The anchored position off <paramref name="side"/> of the parent.</summary>
    protected Vector2 GetPos(Side side) => WindowSlide.GetPos(Moving, side, _multiplierPos, out _parentSize);

    private RectTransform Moving => _windowTransform ??= WindowSlide.OwnRect(this);
}
