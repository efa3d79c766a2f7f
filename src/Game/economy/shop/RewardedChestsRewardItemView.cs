using Client.Core;
using Engine;
using Engine.UI;

namespace Client.Shop;

/// <summary>A reward line of the chests' result: count, picture and currency; shown or hidden by a flag.</summary>
public class RewardedChestsRewardItemView : Component
{
    public Label? Counter;
    public Image? Image;
    public CurrencyType CurrencyType;
    public RectTransform? Rect;

    public void SetActive(bool active) => GameObject.SetActive(active);
}
