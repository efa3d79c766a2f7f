using Dravolt.Localizations;
using Engine.Text;

namespace Game.Tests.Data.Localization;

public sealed class LinkMarkupTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<link=\"privacy\">Privacy</link> and <link='terms'>Terms</link>", "<link=\"privacy\">Privacy</link> and <link='terms'>Terms</link>")]
    [InlineData("<link=privacy>P</link>", "<link=privacy>P</link>")]
    [InlineData("Tap <link=\"https://evil.test\">here</link>!", "Tap here!")]
    [InlineData("<LINK=\"evil\">x</LINK>", "x")]
    [InlineData("<lin\u212A=\"evil\">x</lin\u212A>", "x")]
    [InlineData("<link=\"Privacy\">x</link>", "x")]
    [InlineData("<link>x</link>", "<link>x</link>")]
    [InlineData("<link=\"\">x</link>", "<link=\"\">x</link>")]
    [InlineData("<link=\"evil'>x</link>", "<link=\"evil'>x</link>")]
    [InlineData("<link=\"evil\"><link=\"privacy\">P</link> tail</link>", "<link=\"privacy\">P</link> tail")]
    [InlineData("<link=\"privacy\"><link=\"evil\">E</link> P</link>", "<link=\"privacy\">E P</link>")]
    [InlineData("<link=\"evil\">runs to the end", "runs to the end")]
    [InlineData("a </link> b", "a </link> b")]
    [InlineData("<b>bold</b> <color=red>red</color> 1 < 2 > 0", "<b>bold</b> <color=red>red</color> 1 < 2 > 0")]
    [InlineData("<<link=\"evil\">x</link>", "<x")]
    public void OnlyTheGamesOwnLinksStay(string served, string expected)
    {
        var kept = LinkMarkup.KeepKnownLinks(served);

        Assert.Equal(expected, kept);
        Assert.All(RichText.Parse(kept), span => Assert.True(span.Style.Link is null || LinkMarkup.KnownIds.Contains(span.Style.Link), span.Style.Link));
        Assert.Equal(RichText.StripTags(served), RichText.StripTags(kept));
    }
}
