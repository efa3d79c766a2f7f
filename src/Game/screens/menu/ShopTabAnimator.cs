using Client.Shop;
using Dravolt.Windows;

namespace Client.Views;

/// <summary>The Shop page's fades around the embedded shop window's show and hide hooks.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ShopTabAnimator : EmbeddedPageAnimator
{
    public ShopWindow? _shopWindow;

    protected override BaseWindow? Embedded => _shopWindow;

    protected override void OnShowing() => GiftMenuButton.UpdateLastOpenedShopWindowTime();

    // The shop's own show lifts its cover after its packs' entry; as a page it shows them where they stand.
    protected override void StartShow()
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
