using Engine.Raylib;

namespace Game.SmokeTests;

public class PresentPacingTests
{
    public static TheoryData<bool, bool, double, bool> Cases => new()
    {
        // A frame that changed is always presented.
        { false, false, 0.0, true },
        { false, true, 0.0, true },
        // An unchanged frame waits, unless the window changed or the last present is half a second old.
        { true, false, 0.0, false },
        { true, false, 0.49, false },
        { true, true, 0.01, true },
        { true, false, PresentPacing.MaxSkipSeconds, true },
        { true, false, 3.0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_unchanged_frame_of_an_unchanged_window_within_half_a_second_goes_unpresented(
        bool unchanged, bool windowChanged, double sincePresent, bool present) =>
        Assert.Equal(present, PresentPacing.MustPresent(unchanged, windowChanged, sincePresent));
}
