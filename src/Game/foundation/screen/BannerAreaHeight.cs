namespace Dravolt.Screen;

/// <summary>Grows the rectangle's height by the banner's height.</summary>
public sealed class BannerAreaHeight : ABannerArea
{
    protected override void ApplyBannerArea(float bottom) =>
        OwnRect.SizeDelta = OriginSize with { Y = OriginSize.Y + bottom };
}
