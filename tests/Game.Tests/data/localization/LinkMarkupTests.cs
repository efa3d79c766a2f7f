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
    // A removed tag never joins the text around it into a new tag.
    [InlineData("<<link=\"a\">link=\"evil\">Tap", "<<b></b>link=\"evil\">Tap")]
    [InlineData("<lin<link=\"x\"></link>k=\"evil\">Tap</link>", "<lin<b></b>k=\"evil\">Tap</link>")]
    [InlineData("<link=\"evil\"><<link=\"evil\">link=\"evil\">x</link></link>", "<<b></b>link=\"evil\">x")]
    [InlineData("<link=\"privacy\">P<<link=\"e\"></link>/link>x", "<link=\"privacy\">P<<b></b>/link>x")]
    [InlineData("<<link=\"a\"><link=\"b\">link=\"evil\">x", "<<b></b>link=\"evil\">x")]
    [InlineData("<<link=\"a\"><link=\"terms\">T</link>", "<<link=\"terms\">T</link>")]
    [InlineData("<<link=\"a\">>", "<<b></b>>")]
    [InlineData("a<<link=\"a\">", "a<")]
    // Split and unclosed tags that show as text stay as they are.
    [InlineData("<link=\"privacy\">P<</link=\"x\">/link> more", "<link=\"privacy\">P<</link=\"x\">/link> more")]
    [InlineData("Tap <link=\"evil\"", "Tap <link=\"evil\"")]
    [InlineData("<link=\"evil\">E <link=\"terms\">T</link>", "E <link=\"terms\">T</link>")]
    [InlineData("<link=\"privacy\">P", "<link=\"privacy\">P")]
    [InlineData("<link=\"privacy\">P</link></link>", "<link=\"privacy\">P</link></link>")]
    // Other ids, capitals and spaces.
    [InlineData("<link=\"privacy2\">x</link><link=terms2>y</link>", "xy")]
    [InlineData("<link=\"terms \">x</link>", "x")]
    [InlineData("<LINK=\"privacy\">P</LINK> <Link='terms'>T</lInK>", "<LINK=\"privacy\">P</LINK> <Link='terms'>T</lInK>")]
    [InlineData("<lInK=\"evil\">x</LiNk>", "x")]
    [InlineData("<link=  \"evil\"  >x</link>", "x")]
    [InlineData("<link=\"privacy\" >P</link >", "<link=\"privacy\" >P</link >")]
    [InlineData("<link = \"evil\">x</link>", "<link = \"evil\">x</link>")]
    [InlineData("< link=\"evil\">x</ link>", "< link=\"evil\">x</ link>")]
    public void OnlyTheGamesOwnLinksStay(string served, string expected)
    {
        var kept = LinkMarkup.KeepKnownLinks(served);

        Assert.Equal(expected, kept);
        AssertHarmless(served, kept);
    }

    /// <summary>Random mixes of link pieces: whatever the filter writes holds only the game's links, shows the
    /// words the served text showed, and comes out of a second pass unchanged.</summary>
    [Fact]
    public void NoMixOfPiecesGetsALinkThrough()
    {
        string[] pieces = ["<", ">", "/", "link", "=", "\"evil\"", "\"privacy\"", "terms", "'", " ", "x",
            "<link=\"a\">", "<link=\"terms\">", "</link>", "<b>", "</b>", "<LINK=evil>", "k=\"evil\">"];
        var random = new Random(20261227);
        for (var n = 0; n < 5000; n++)
        {
            var served = string.Concat(Enumerable.Range(0, random.Next(1, 14)).Select(_ => pieces[random.Next(pieces.Length)]));

            var kept = LinkMarkup.KeepKnownLinks(served);

            AssertHarmless(served, kept);
            Assert.Equal(kept, LinkMarkup.KeepKnownLinks(kept));
        }
    }

    [Fact]
    public void DeeplyNestedTagsGetNoLinkThroughEither()
    {
        var evil = string.Concat(Enumerable.Repeat("<link=\"evil\">", 20));
        var bold = string.Concat(Enumerable.Repeat("<b>", 20));
        var served = evil + "<<link=\"a\">link=\"evil\">Tap <link=\"privacy\">P</link>" + bold + "<<link=\"a\">link=\"evil\">x";

        var kept = LinkMarkup.KeepKnownLinks(served);

        Assert.Equal(["privacy"], RichText.Parse(kept).Select(s => s.Style.Link).OfType<string>().Distinct());
    }

    private static void AssertHarmless(string served, string kept)
    {
        Assert.All(RichText.Parse(kept), span => Assert.True(span.Style.Link is null || LinkMarkup.KnownIds.Contains(span.Style.Link),
            $"{served} -> {kept}: {span.Style.Link}"));
        Assert.Equal(RichText.StripTags(served), RichText.StripTags(kept));
    }
}
