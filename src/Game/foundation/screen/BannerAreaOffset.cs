namespace Dravolt.Screen;

/// <summary>Moves the rectangle up by the banner's height.</summary>
public sealed class BannerAreaOffset : ABannerArea
{
    protected override void ApplyBannerArea(float bottom) =>
        OwnRect.AnchoredPosition = OriginAnchoredPosition with { Y = OriginAnchoredPosition.Y + bottom };
}
