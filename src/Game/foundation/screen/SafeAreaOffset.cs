namespace Dravolt.Screen;

/// <summary>Moves the rectangle down by the top inset, or up by the bottom one.</summary>
public sealed class SafeAreaOffset : ASafeArea
{
    public bool IsTop { get; set; }

    protected override void ApplySafeArea(float bottom, float top) =>
        OwnRect.AnchoredPosition = OriginAnchoredPosition with
        {
            Y = IsTop ? OriginAnchoredPosition.Y - top : OriginAnchoredPosition.Y + bottom,
        };
}
