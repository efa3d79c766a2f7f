/*
 * Opens the weekly result window through a LeaderboardWindowsHost, advances simulated time with
 * Choice.Run and reads the window's own fields. The first test samples the animation near its
 * start and after its end; the second cuts it short with the close button. What an assertion sees
 * depends on how many seconds were run before it.
 */
using Client.Views;

namespace Game.Tests.Screens.Leaderboard;

/// <summary>The week's result: the gauge, the arrow, the titles and the firework, and the close callback.</summary>
public sealed class LeaderboardResultWindowTests
{
    /// <summary>Promoted, stars, stars needed, and the gauge's fill and the arrow's turn at the end.</summary>
    public static TheoryData<bool, int, int, float, float> Gauges => new()
    {
        { false, 300, 1000, 0.3f, 36f },
        { false, 0, 1000, 0f, 90f },
        { true, 1200, 1000, 1f, -90f },
    };

    /// <summary>
    /// The expected fill is stars / need capped at 1, so 1200 / 1000 gives 1. The arrow stands at
    /// 90 - 180 * fill degrees: 0.3 gives 36, an empty gauge 90 and a full one -90.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gauges))]
    public void The_gauge_fills_with_the_stars_earned_and_the_arrow_follows(bool isWin, int stars, int need, float fill, float arrow)
    {
        using var h = new LeaderboardWindowsHost();
        var window = h.Windows.OpenWindow<LeaderboardResultWindow>(w => w.Initialize(isWin, stars, need, 2, isWin ? 3 : 2, null));
        h.Choice.Run(0.1);
        Assert.Equal(0f, window._fillIcon!.FillAmount, 0.05f);

        h.Choice.Run(2);

        Assert.Equal(fill, window._fillIcon.FillAmount, 0.001f);
        Assert.Equal(Normalise(arrow), Normalise(window._arrowRect!.LocalEulerAngles.Z), 0.5f);
        Assert.Equal(isWin ? 0f : 1f, window._levelTitle!.Color.A, 0.01f);
        Assert.Equal(isWin ? 1f : 0f, window._levelSecondTitle!.Color.A, 0.01f);
        Assert.Equal(isWin, window._fireworkRectTransform!.LocalScale.X > 1f);
    }

    [Fact]
    public void Closing_during_the_animation_completes_it_and_the_callback_runs_once_closed()
    {
        using var h = new LeaderboardWindowsHost();
        var closed = 0;
        var window = h.Windows.OpenWindow<LeaderboardResultWindow>(w => w.Initialize(false, 300, 1000, 2, 2, () => closed++));
        h.Choice.Run(0.5);

        h.Choice.Click(window._closeButton);
        // Only half a second has run, so reaching 0.3 here means the click jumped the gauge to its
        // end value.
        Assert.Equal(0.3f, window._fillIcon!.FillAmount, 0.001f);
        h.Choice.Run(2);

        Assert.Equal(1, closed);
        Assert.False(h.Choice.IsOpen<LeaderboardResultWindow>());
    }

    /// <summary>
    /// Brings an angle into [0, 360), so that -90 and 270 compare as equal.
    /// </summary>
    private static float Normalise(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
