using Dravolt.Haptics;
using Engine.Testing;
using Engine.UI;
using Platform.Haptics;
using Platform.Overlay;

namespace Game.Tests.Platform;

/// <summary>The desktop's vibration: a sideways shake of the game's canvases for the pattern's on spans.</summary>
public sealed class DesktopVibratorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Columns are timings, amplitudes, repeat index, moment in ms and expected amplitude. Spans
    /// alternate off and on, starting with off, and a span's end is exclusive: 180 is already past
    /// the pattern, hence null. An amplitude of -1, or no array, means the default of 128 during on
    /// spans. At 65 ms the repeating row is 55 ms past its first 10; 55 modulo 30 is 25, inside the
    /// on span of 200.
    /// </summary>
    public static TheoryData<long[], int[]?, int, double, int?> Spans => new()
    {
        { [0, 180], [0, 40], -1, 0, 40 },
        { [0, 180], [0, 40], -1, 179, 40 },
        { [0, 180], [0, 40], -1, 180, null },
        { [100, 50], null, -1, 50, 0 },
        { [100, 50], null, -1, 120, 128 },
        { [0, 10, 20, 10], [0, -1, 0, 200], 2, 5, 128 },
        // Repeats from index 2: 30 ms of off and on, for ever.
        { [0, 10, 20, 10], [0, -1, 0, 200], 2, 10 + 30 + 25, 200 },
        { [0, 10, 20, 10], [0, -1, 0, 200], 2, 10 + 3000 + 5, 0 },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void The_amplitude_follows_the_spans_of_the_pattern(long[] timings, int[]? amplitudes, int repeat, double at, int? expected) =>
        Assert.Equal(expected, DesktopVibrator.AmplitudeAt(new VibrationPattern(timings, amplitudes, repeat), at, 128));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failure_shakes_the_content_for_its_duration_only_when_vibration_is_on(bool enabled)
    {
        using var vibrator = new DesktopVibrator(_host.Host);
        global::Platform.PlatformServices.Set<IVibrator>(vibrator);
        var game = Ui.CreateCanvas("Game", 10);
        var overlay = Ui.CreateCanvas("Overlay", PlatformDialog.SortingOrder);
        _host.RunFrames(1);
        // Taken after a frame has run, as the position to compare with during and after the shake.
        var rest = game.RectTransform.LocalPosition;
        VibrationManager.Initialise();
        VibrationManager.Initialize(() => enabled);

        VibrationManager.VibrateIfSupportAndEnabled(VibrationManager.VibrationType.FAILURE);
        _host.RunFrame(0.05);

        Assert.Equal(enabled, game.RectTransform.LocalPosition != rest);
        Assert.Equal(enabled, vibrator.Offset != 0);
        // The canvas at the dialog's sorting order stays still even while the game's canvas
        // shakes.
        Assert.Equal(rest, overlay.RectTransform.LocalPosition);

        // By 0.25 s the failure pattern has run out, and the canvas must be back exactly at rest,
        // with no drift.
        _host.RunFrame(0.2);
        _host.RunFrames(1);

        Assert.Equal(rest, game.RectTransform.LocalPosition);
        Assert.Null(vibrator.Current);
    }
}
