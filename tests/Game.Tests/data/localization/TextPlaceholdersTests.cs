using Dravolt.Localizations;

namespace Game.Tests.Data.Localization;

public sealed class TextPlaceholdersTests
{
    /// <summary>Texts filled with the values "A" and "B": the result, the places filled and those left unfilled.</summary>
    public static TheoryData<string, string, int, int> Texts => new()
    {
        { "plain", "plain", 0, 0 },
        { "{0}/{1}", "A/B", 2, 0 },
        { "{1} before {0}, {0} again", "B before A, A again", 3, 0 },
        { "{", "{", 0, 0 },
        { "}", "}", 0, 0 },
        { "{0", "{0", 0, 0 },
        { "0}", "0}", 0, 0 },
        { "}{0}{", "}A{", 1, 0 },
        { "{{", "{{", 0, 0 },
        { "}}", "}}", 0, 0 },
        { "{{0}}", "{A}", 1, 0 },
        { "{9}", "{9}", 0, 1 },
        { "{0} {9} {1}", "A {9} B", 2, 1 },
        { "{00}", "A", 1, 0 },
        { "{99999}", "{99999}", 0, 0 },
        { "{-1} {+1} { 0} {0 }", "{-1} {+1} { 0} {0 }", 0, 0 },
        { "{0:D2} {0,3}", "{0:D2} {0,3}", 0, 0 },
        { "{{{0}}}", "{{A}}", 1, 0 },
        { "{\u0661}", "{\u0661}", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void OnlyPlacesWithAValueAreReplacedAndEveryOtherBraceShowsAsItStands(string text, string expected, int filled, int unfilled)
    {
        var result = TextPlaceholders.Fill(text, ["A", "B"], out var filledCount, out var unfilledCount);

        Assert.Equal((expected, filled, unfilled), (result, filledCount, unfilledCount));
        Assert.Equal(expected, TextPlaceholders.Fill(text, "A", "B"));
    }

    [Fact]
    public void ValuesAreNeverReadAsPlaces()
    {
        Assert.Equal("{1}-{0}", TextPlaceholders.Fill("{0}-{1}", "{1}", "{0}"));
        Assert.Equal("{0}", TextPlaceholders.Fill("{0}"));
    }
}
