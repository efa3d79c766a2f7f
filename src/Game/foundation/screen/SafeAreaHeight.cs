namespace Dravolt.Screen;

/// <summary>Grows the rectangle's height by the top inset (or the bottom one).</summary>
public sealed class SafeAreaHeight : ASafeArea
{
    public bool IsTop { get; set; } = true;

    protected override void ApplySafeArea(float bottom, float top) =>
        OwnRect.SizeDelta = OriginSize with { Y = OriginSize.Y + (IsTop ? top : bottom) };
}
