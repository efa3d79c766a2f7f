using Dravolt.Ads;
using Dravolt.Screen;

namespace Client.Views;

/// <summary>The area under the menu's tab bar: it ends above the banner while the game's ad controller shows one.</summary>
public sealed class BannerAreaResizerTabSystem : ABannerArea
{
    protected override float BannerHeight() =>
        AdsManager.GetController<AdsDefaultController>() is not null && AdsManager.IsBannerEnabled
            ? AdsManager.GetBannerHeight(RootRect?.Rect.Height ?? 0f)
            : 0f;

    protected override void ApplyBannerArea(float bottom) => OwnRect.OffsetMin = new System.Numerics.Vector2(0f, bottom);
}
