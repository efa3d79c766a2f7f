using Dravolt.Tabs;
using Dravolt.Windows;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>The fades of a menu page that embeds a window, around that window's show and hide hooks.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public abstract class EmbeddedPageAnimator : AMonoPageAnimator
{
    public CanvasGroup? _canvasGroup;

    /// <summary>The window the page embeds, if the template gave one.</summary>
    protected abstract BaseWindow? Embedded { get; }

    public override void HideFast() => MenuPages.SetPage(_canvasGroup, false, 0f);

    public override void ShowFast()
    {
        StartShow();
        MenuPages.SetPage(_canvasGroup, true, 1f);
    }

    public override Tween Hide()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (_canvasGroup is not { } group)
        {
            return sequence;
        }

        group.BlocksRaycasts = false;
        var window = Embedded;
        window?.OnStartHide();
        return sequence.Append(group.TweenFade(0f, MenuPages.FadeTime)).AppendCallback(() => window?.OnHided());
    }

    public override Tween Show()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        OnShowing();
        if (_canvasGroup is not { } group)
        {
            return sequence;
        }

        StartShow();
        return sequence.Append(group.TweenFade(1f, MenuPages.FadeTime)).AppendCallback(() => group.BlocksRaycasts = true);
    }

    public override void Prepare() => GameObject.SetActive(true);

    /// <summary>Readies the embedded window to be seen on the page, as its own show would.</summary>
    protected abstract void StartShow();

    /// <summary>Runs as the page's fade in is asked for, before anything shows.</summary>
    protected virtual void OnShowing()
    {
    }
}
