using Client.Core;
using Dravolt.Tabs;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The Home page's fades. The first animated show of a run plays the logo intro: the brain, then its speech bubble,
/// grow from nothing.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class HomePageAnimator : AMonoPageAnimator
{
    public const float FadeTime = MenuPages.FadeTime;
    public const float IntroScaleTime = 0.3f;

    public AppData? _appData;

    public CanvasGroup? _canvasGroup;

    public RectTransform? _brainIconRectTransform;

    public RectTransform? _messageRectTransform;

    /// <summary>Whether the logo intro has played this run; a page without the application data never plays it.</summary>
    public bool IsLogoShowed => _appData?.IsShowedLogoMainScreen ?? true;

    public override void HideFast() => MenuPages.SetPage(_canvasGroup, false, 0f);

    public override void ShowFast() => MenuPages.SetPage(_canvasGroup, true, 1f);

    public override Tween Hide()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (_canvasGroup is not { } group)
        {
            return sequence;
        }

        group.BlocksRaycasts = false;
        return sequence.Append(group.TweenFade(0f, FadeTime));
    }

    public override Tween Show()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (_canvasGroup is not { } group)
        {
            return sequence;
        }

        return sequence.Append(group.TweenFade(1f, FadeTime))
            .Append(LogoIntro())
            .AppendCallback(() => group.BlocksRaycasts = true);
    }

    public override void Prepare()
    {
        GameObject.SetActive(true);
        if (!IsLogoShowed)
        {
            SetScale(_brainIconRectTransform, 0f);
            SetScale(_messageRectTransform, 0f);
        }
    }

    /// <summary>The brain and then its bubble grow to full size, once a run; empty once it has played.</summary>
    public Sequence LogoIntro()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (IsLogoShowed)
        {
            return sequence;
        }

        if (_brainIconRectTransform is { } brain)
        {
            sequence.Append(brain.TweenLocalScale(1f, IntroScaleTime));
        }

        if (_messageRectTransform is { } message)
        {
            sequence.Append(message.TweenLocalScale(1f, IntroScaleTime));
        }

        return sequence.OnComplete(() =>
        {
            if (_appData is not null)
            {
                _appData.IsShowedLogoMainScreen = true;
            }
        });
    }

    private static void SetScale(RectTransform? rect, float scale)
    {
        if (rect is not null)
        {
            rect.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }
    }
}
