using Client.Shop;
using Dravolt.Tabs;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>The Shop page's fades around the embedded shop window's show and hide hooks.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ShopTabAnimator : AMonoPageAnimator
{
    public CanvasGroup? _canvasGroup;

    public ShopWindow? _shopWindow;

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
        _shopWindow?.OnStartHide();
        var shop = _shopWindow;
        return sequence.Append(group.TweenFade(0f, MenuPages.FadeTime)).AppendCallback(() => shop?.OnHided());
    }

    public override Tween Show()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        GiftMenuButton.UpdateLastOpenedShopWindowTime();
        if (_canvasGroup is not { } group)
        {
            return sequence;
        }

        StartShow();
        return sequence.Append(group.TweenFade(1f, MenuPages.FadeTime)).AppendCallback(() => group.BlocksRaycasts = true);
    }

    public override void Prepare() => GameObject.SetActive(true);

    // The shop's own show lifts its cover after its packs' entry; as a page it shows them where they stand.
    private void StartShow()
    {
        if (_shopWindow is not { } shop)
        {
            return;
        }

        shop.OnStartShow();
        shop._bgForFrameLag?.SetActive(false);
        shop.TurnOnContentCanvasGroup();
    }
}
