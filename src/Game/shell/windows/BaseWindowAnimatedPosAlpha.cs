using System.Numerics;
using Dravolt.Tabs;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>A window that slides and fades together: in from one side, out to another.</summary>
public class BaseWindowAnimatedPosAlpha : BaseWindow
{
    public const float AnimationTime = 0.3f;

    /// <summary>The group whose alpha is animated; every window of this kind carries one.</summary>
    public CanvasGroup? _canvasGroup;

    /// <summary>The rect that moves; every window of this kind sets it (it is not looked up).</summary>
    public RectTransform? _windowTransform;

    public Side _showSide = Side.Top;

    public Side _hideSide = Side.Bottom;

    /// <summary>The slide distance in parent sizes.</summary>
    public float _multiplierPos = 1f;

    protected Rect _parentSize;

    public override void HideFast()
    {
        base.HideFast();
        SetAlpha(0f);
    }

    public override void ShowFast()
    {
        SetAlpha(1f);
        Moving.AnchoredPosition = Vector2.Zero;
        base.ShowFast();
    }

    public override Sequence Hide()
    {
        var rect = Moving;
        return Tween.Sequence()
            .Append(rect.TweenAnchoredPosition(GetPos(_hideSide), AnimationTime).SetEase(Ease.InQuad).From(Vector2.Zero))
            .Join(Group.TweenFade(0f, AnimationTime).SetEase(Ease.InQuart))
            .Append(base.Hide());
    }

    public override Sequence Show()
    {
        var rect = Moving;
        rect.AnchoredPosition = GetPos(_showSide);
        return Tween.Sequence()
            .Append(base.Show())
            .Append(rect.TweenAnchoredPosition(Vector2.Zero, AnimationTime).SetEase(Ease.OutQuad))
            .Join(Group.TweenFade(1f, AnimationTime).SetEase(Ease.OutQuart));
    }

    /// <summary>The anchored position off <paramref name="side"/> of the parent.</summary>
    protected Vector2 GetPos(Side side) => WindowSlide.GetPos(Moving, side, _multiplierPos, out _parentSize);

    private RectTransform Moving =>
        _windowTransform ?? throw new InvalidOperationException($"[{GetType().Name}] the window has no rect to move");

    private CanvasGroup Group =>
        _canvasGroup ?? throw new InvalidOperationException($"[{GetType().Name}] the window has no canvas group to fade");

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = alpha;
        }
    }
}
