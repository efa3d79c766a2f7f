using System.Numerics;
using Engine;
using Platform.Device;

namespace Game.Tests.Foundation.ScreenMetrics;

/// <summary>A platform screen whose values the test sets; <see cref="RaiseChanged"/> plays a resize.</summary>
internal sealed class ScriptedScreenMetrics : IScreenMetrics
{
    public event Action? Changed;

    public Vector2 Resolution { get; set; } = new(1080, 1920);

    public Rect SafeArea { get; set; } = new(0, 0, 1080, 1920);

    public bool IsTablet { get; set; }

    /// <summary>The density answer; null fails the query.</summary>
    public float? Density { get; set; } = 1f;

    public int DensityQueries { get; private set; }

    public float GetDensity()
    {
        DensityQueries++;
        return Density ?? throw new InvalidOperationException("no density");
    }

    /// <summary>A screen <paramref name="width"/> by <paramref name="height"/> whose safe area leaves the given insets.</summary>
    public void Set(float width, float height, float bottom = 0f, float top = 0f)
    {
        Resolution = new Vector2(width, height);
        SafeArea = new Rect(0, bottom, width, height - bottom - top);
    }

    public void RaiseChanged() => Changed?.Invoke();
}
