using System.Numerics;

namespace Dravolt.Screen;

/// <summary>Insets the rectangle's bottom and top edges by the insets (both by the larger one with <see cref="UseMax"/>); no side insets.</summary>
public sealed class SafeAreaResizer : ASafeArea
{
    public bool UseMax { get; set; }

    protected override void ApplySafeArea(float bottom, float top)
    {
        if (UseMax)
        {
            var max = MathF.Max(bottom, top);
            bottom = max;
            top = max;
        }

        OwnRect.OffsetMin = new Vector2(0f, bottom);
        OwnRect.OffsetMax = new Vector2(0f, -top);
    }
}
