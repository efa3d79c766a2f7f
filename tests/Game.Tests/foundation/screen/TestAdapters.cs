using Dravolt.Screen;

namespace Game.Tests.Foundation.ScreenMetrics;

/// <summary>A safe area that records the insets it is given.</summary>
internal sealed class RecordingSafeArea : ASafeArea
{
    public List<(float Bottom, float Top)> Applied { get; } = [];

    protected override void ApplySafeArea(float bottom, float top) => Applied.Add((bottom, top));
}

/// <summary>A banner area that records the heights it is given.</summary>
internal sealed class RecordingBannerArea : ABannerArea
{
    public List<float> Applied { get; } = [];

    protected override void ApplyBannerArea(float bottom) => Applied.Add(bottom);
}
