namespace Engine.Core.Tests.Mathematics;

/// <summary>Relative luminance and contrast ratio as the WCAG define them, on sRGB colours.</summary>
public sealed class ColorContrastTests
{
    public static TheoryData<string, string, double> Pairs => new()
    {
        { "#FFFFFF", "#000000", 21.0 },
        { "#000000", "#FFFFFF", 21.0 },
        { "#808080", "#808080", 1.0 },
        // The lightest grey that passes 4.5:1 on white, and the next lighter one that does not.
        { "#767676", "#FFFFFF", 4.54 },
        { "#777777", "#FFFFFF", 4.48 },
        // Pure primaries: green is by far the brightest.
        { "#FF0000", "#FFFFFF", 4.00 },
        { "#00FF00", "#FFFFFF", 1.37 },
        { "#0000FF", "#FFFFFF", 8.59 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_ratio_of_two_colours_is_that_of_their_relative_luminances(string a, string b, double expected) =>
        Assert.Equal(expected, Color.ContrastRatio(Color.Hex(a), Color.Hex(b)), 2);

    [Fact]
    public void Luminance_runs_from_black_to_white_and_ignores_alpha()
    {
        Assert.Equal(0, Color.Black.RelativeLuminance, 6);
        Assert.Equal(1, Color.White.RelativeLuminance, 6);
        Assert.Equal(Color.Hex("#3B4FB8").RelativeLuminance, Color.Hex("#3B4FB880").RelativeLuminance, 6);
    }
}
