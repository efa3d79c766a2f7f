using System.Numerics;
using Dravolt.Tabs;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>
/// A window whose transition the caller picks before each show or close (<see cref="PreInitializeAnimation"/>): a
/// fade, a slide from one side of the parent and out to another, or none. A window nobody reconfigures fades.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class BaseWindowAnimatedMultiple : BaseWindow
{
    public const float AnimationTime = 0.3f;

    /// <summary>The group whose alpha is faded.</summary>
    public CanvasGroup? _canvasGroup;

    /// <summary>The rect that slides; the window's own when not set.</summary>
    public RectTransform? _windowTransform;

    public Side _showSide = Side.Top;

    public Side _hideSide = Side.Bottom;

    /// <summary>The slide distance in parent sizes.</summary>
    public float _multiplierPos = 1f;

    /// <summary>The transition of the next show and hide.</summary>
    public AnimationWindowType _animationType = AnimationWindowType.alpha;

    protected Rect _parentSize;

    /// <summary>The rect of the window's parent, read afresh.</summary>
    public Rect GetParentSize
    {
        get
        {
            _parentSize = Moving.Parent is RectTransform parent ? parent.Rect : default;
            return _parentSize;
        }
    }

    /// <summary>Sets the transition of every following show and hide until the next call.</summary>
    public void PreInitializeAnimation(AnimationWindowType type, Side showSide, Side hideSide)
    {
        _animationType = type;
        _showSide = showSide;
        _hideSide = hideSide;
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _windowTransform ??= WindowSlide.OwnRect(this);
    }

    /// <summary>The anchored position off <paramref name="side"/> of the parent; (0, 0) is the resting place.</summary>
    public Vector2 GetPos(Side side) => WindowSlide.GetPos(Moving, side, _multiplierPos, out _parentSize);

    public override Sequence Show() => Tween.Sequence().Append(_animationType switch
    {
        AnimationWindowType.alpha => ShowByAlpha(),
        AnimationWindowType.pos => ShowByPos(),
        _ => ShowInstantly(),
    });

    public override Sequence Hide() => Tween.Sequence().Append(_animationType switch
    {
        AnimationWindowType.alpha => HideByAlpha(),
        AnimationWindowType.pos => HideByPos(),
        _ => base.Hide(),
    });

    public override void ShowFast()
    {
        switch (_animationType)
        {
            case AnimationWindowType.alpha:
                ShowFastByAlpha();
                break;
            case AnimationWindowType.pos:
                ShowFastByPos();
                break;
            default:
                base.ShowFast();
                break;
        }
    }

    public override void HideFast()
    {
        switch (_animationType)
        {
            case AnimationWindowType.alpha:
                HideFastByAlpha();
                break;
            case AnimationWindowType.pos:
                HideFastByPos();
                break;
            default:
                base.HideFast();
                break;
        }
    }

    protected virtual Sequence ShowByAlpha()
    {
        Moving.AnchoredPosition = Vector2.Zero;
        return Tween.Sequence()
            .Append(base.Show())
            .Append(Group.TweenFade(1f, AnimationTime).SetEase(Ease.OutQuad));
    }

    protected virtual Sequence ShowByPos()
    {
        SetAlpha(1f);
        var rect = Moving;
        rect.AnchoredPosition = GetPos(_showSide);
        return Tween.Sequence()
            .Append(base.Show())
            .Append(rect.TweenAnchoredPosition(Vector2.Zero, AnimationTime).SetEase(Ease.OutQuad));
    }

    protected virtual Sequence HideByAlpha() => Tween.Sequence()
        .Append(Group.TweenFade(0f, AnimationTime).SetEase(Ease.InQuad))
        .Append(base.Hide());

    protected virtual Sequence HideByPos()
    {
        var rect = Moving;
        rect.AnchoredPosition = Vector2.Zero;
        return Tween.Sequence()
            .Append(rect.TweenAnchoredPosition(GetPos(_hideSide), AnimationTime).SetEase(Ease.OutQuad))
            .Append(base.Hide());
    }

    protected virtual void ShowFastByAlpha()
    {
        base.ShowFast();
        Moving.AnchoredPosition = Vector2.Zero;
        SetAlpha(1f);
    }

    protected virtual void ShowFastByPos()
    {
        SetAlpha(1f);
        Moving.AnchoredPosition = Vector2.Zero;
        base.ShowFast();
    }

    protected virtual void HideFastByAlpha()
    {
        base.HideFast();
        SetAlpha(0f);
    }

    protected virtual void HideFastByPos()
    {
        base.HideFast();
        Moving.AnchoredPosition = GetPos(_hideSide);
    }

    /// <summary>No transition: at full alpha and in place at once, then the empty base show.</summary>
    private Sequence ShowInstantly()
    {
        ShowFastByAlpha();
        ShowFastByPos();
        return base.Show();
    }

    private RectTransform Moving => _windowTransform ??= WindowSlide.OwnRect(this);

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
