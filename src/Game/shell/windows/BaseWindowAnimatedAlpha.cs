/*
 * Adds a fade to the base window: the animated show and hide tween the group's alpha, while the
 * fast pair sets it at once.
 */
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>A window that fades in and out.</summary>
public abstract class BaseWindowAnimatedAlpha : BaseWindow
{
    public const float FadeTime = 0.3f;

    /// <summary>The group whose alpha is animated; every window of this kind carries one.</summary>
    public CanvasGroup? _canvasGroup;

    public override void HideFast()
    {
        base.HideFast();
        SetAlpha(0f);
    }

    public override void ShowFast()
    {
        base.ShowFast();
        SetAlpha(1f);
    }

    public override Sequence Hide() => Tween.Sequence()
        .Append(Group.TweenFade(0f, FadeTime).SetEase(Ease.InQuad))
        .Append(base.Hide());

    /// <summary>
    /// Sets no starting alpha: the fade in relies on HideFast or an earlier Hide having left the
    /// group at 0.
    /// </summary>
    public override Sequence Show() => Tween.Sequence()
        .Append(base.Show())
        .Append(Group.TweenFade(1f, FadeTime).SetEase(Ease.OutQuad));

    /// <summary>
    /// Animated paths throw without a group, while SetAlpha skips a null one.
    /// </summary>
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
