using System.Numerics;
using Dravolt.Tabs;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>A window that slides in from one side of its parent and out to another.</summary>
public class BaseWindowAnimatedPos : BaseWindow
{
    public const float SlideTime = 0.3f;

    /// <summary>The rect that moves; the window's own when not set.</summary>
    public RectTransform? _windowTransform;

    public Side _showSide = Side.Top;

    public Side _hideSide = Side.Bottom;

    /// <summary>The slide distance in parent sizes.</summary>
    public float _multiplierPos = 1f;

    protected Rect _parentSize;

    /// <summary>Sets both sides at run time.</summary>
    public void PreInitializeAnimation(Side showSide, Side hideSide)
    {
        _showSide = showSide;
        _hideSide = hideSide;
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _windowTransform ??= WindowSlide.OwnRect(this);
    }

    public override void ShowFast()
    {
        Moving.AnchoredPosition = Vector2.Zero;
        base.ShowFast();
    }

    public override Sequence Hide()
    {
        var rect = Moving;
        rect.AnchoredPosition = Vector2.Zero;
        return Tween.Sequence()
            .Append(rect.TweenAnchoredPosition(GetPos(_hideSide), SlideTime).SetEase(Ease.OutQuad))
            .Append(base.Hide());
    }

    public override Sequence Show()
    {
        var rect = Moving;
        rect.AnchoredPosition = GetPos(_showSide);
        return Tween.Sequence()
            .Append(base.Show())
            .Append(rect.TweenAnchoredPosition(Vector2.Zero, SlideTime).SetEase(Ease.OutQuad));
    }

    /// <summary>The anchored position off <paramref name="side"/> of the parent.</summary>
    protected Vector2 GetPos(Side side) => WindowSlide.GetPos(Moving, side, _multiplierPos, out _parentSize);

    private RectTransform Moving => _windowTransform ??= WindowSlide.OwnRect(this);
}
