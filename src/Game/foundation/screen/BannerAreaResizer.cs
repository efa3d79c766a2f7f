using System.Numerics;

namespace Dravolt.Screen;

/// <summary>Raises the rectangle's bottom edge by the banner's height; the top edge stays.</summary>
public sealed class BannerAreaResizer : ABannerArea
{
    protected override void ApplyBannerArea(float bottom) => OwnRect.OffsetMin = new Vector2(0f, bottom);
}
