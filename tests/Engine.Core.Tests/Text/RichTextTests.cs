using System.Numerics;
using Engine.Text;

namespace Engine.Core.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class RichTextTests
{
    /// <summary>Markup, and the spans it parses to written as "text|style" joined by " / ".</summary>
    /// <summary>Markup, and the spans it parses to, each written as [text|style].</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "plain", "[plain|]" },
        { "a <b>bold</b> word", "[a |][bold|b][ word|]" },
        { "<i>it</i>", "[it|i]" },
        { "<color=#FF0000>red</color>", "[red|#FF0000]" },
        { "<color=#00FF0080>half</color>", "[half|#00FF0080]" },
        { "<color=red>r</color><color=\"#0000FF\">b</color>", "[r|#FF0000][b|#0000FF]" },
        { "<b>bold <color=#112233>both</color> bold</b>", "[bold |b][both|b #112233][ bold|b]" },
        { "<b><i>x</b>y</i>", "[x|b i][y|i]" },
        { "<size=40>big</size><size=50%>half</size>", "[big|40][half|x0.5]" },
        { "<size=200%><size=50%>same</size></size>", "[same|]" },
        { "<size=30><size=50%>fifteen</size></size>", "[fifteen|30 x0.5]" },
        { "<link=\"terms\">read</link> <link=more>more</link>", "[read|link:terms][ |][more|link:more]" },
        { "<b>never closed", "[never closed|b]" },
        { "stray </b> close", "[stray </b> close|]" },
        { "a < b > c", "[a < b > c|]" },
        { "x<y", "[x<y|]" },
        { "<<b>x</b>", "[<|][x|b]" },
        { "< b>x</ b>", "[< b>x</ b>|]" },
        { "<unknown>tag</unknown>", "[<unknown>tag</unknown>|]" },
        { "<color=#12>bad</color>", "[<color=#12>bad</color>|]" },
        { "<color=nocolour>bad</color>", "[<color=nocolour>bad</color>|]" },
        { "<size=abc>bad</size>", "[<size=abc>bad</size>|]" },
        { "<size=-3>bad</size>", "[<size=-3>bad</size>|]" },
        { "<b=1>bad</b>", "[<b=1>bad</b>|]" },
        { "<link=>bad</link>", "[<link=>bad</link>|]" },
        { "<>", "[<>|]" },
        { "coin <sprite=3> x", "[coin |][sprite 3|][ x|]" },
        { "<color=#00FF00><sprite=0/></color>", "[sprite 0|#00FF00]" },
        { "<sprite=x>", "[<sprite=x>|]" },
        { "<B>caps</B>", "[caps|b]" },
        { "<lin\u212A=a>kelvin</lin\u212A>", "[kelvin|link:a]" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_markup_into_styled_spans(string markup, string expected)
    {
        var spans = RichText.Parse(markup);

        Assert.Equal(expected, string.Concat(spans.Select(Describe)));
    }

    [Fact]
    public void Strip_tags_keeps_only_the_text()
    {
        Assert.Equal("Hello world <3", RichText.StripTags("<b>Hello</b> <color=red>world</color> <3"));
    }

    [Fact]
    public void Colours_and_sizes_reach_the_placed_runs()
    {
        var stack = TestFonts.Stack();
        var settings = TestFonts.Settings(stack) with { Color = Color.Black };

        var layout = TextLayout.Build("a<color=#FF0000>b<size=200%>c</size></color>", settings);

        Assert.Equal([Color.Black, Color.Red, Color.Red], layout.Runs.Select(r => r.Color));
        Assert.Equal([20f, 20f, 40f], layout.Runs.Select(r => r.Size));
        Assert.Equal(TestFonts.Sans.Ascent * 40, layout.Lines[0].Top - layout.Lines[0].Baseline, 3);
    }

    [Fact]
    public void Bold_and_italic_tags_pick_the_bold_face_and_slant()
    {
        var stack = TestFonts.Stack();

        var layout = TextLayout.Build("<b>bold</b> <i>slanted</i>", TestFonts.Settings(stack));

        Assert.Same(TestFonts.SansBold, layout.Runs[0].Face);
        Assert.False(layout.Runs[0].Italic);
        Assert.True(layout.Runs[^1].Italic);
        Assert.Same(TestFonts.Sans, layout.Runs[^1].Face);
    }

    [Fact]
    public void Rich_text_can_be_turned_off()
    {
        var layout = TextLayout.Build("<b>x</b>", TestFonts.Settings(TestFonts.Stack()) with { RichText = false });

        Assert.Equal("<b>x</b>", layout.Text);
    }

    /// <summary>Texts a player may type as a name, among them everything the parser reads as a tag.</summary>
    public static TheoryData<string> HostileTexts => new(
        "[b]x[/b]",
        "<b>",
        "</b>",
        "<color=red>red</color>",
        "</color><size=400%>big",
        "<color=#FF0000>",
        "<b",
        "b>",
        "<<b>>",
        "x</color>",
        "<size=200%>",
        "<sprite=1>",
        "<sprite=0/>",
        "<link=\"terms\">read</link>",
        "<B>caps</B>",
        "<lin\u212A=a>kelvin</lin\u212A>",
        "<\u2060b>",
        "a < b > c",
        "<",
        "");

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void Escaped_text_shows_as_it_stands_inside_markup(string text)
    {
        var escaped = RichText.Escape(text);

        var spans = RichText.Parse("<color=#00FF00><b>" + escaped + "</b></color>!");

        Assert.Equal(Shown(text) + "!", Shown(string.Concat(spans.Select(s => s.Text))));
        Assert.All(spans.SkipLast(1), s => Assert.Equal(new TextStyle { Bold = true, Color = Color.Green }, s.Style));
        Assert.Equal(TextStyle.Default, spans[^1].Style);
        Assert.DoesNotContain(spans, s => s.IsSprite);
    }

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void Escaped_text_alone_parses_to_itself(string text)
    {
        var spans = RichText.Parse(RichText.Escape(text));

        Assert.Equal(Shown(text), Shown(string.Concat(spans.Select(s => s.Text))));
        Assert.All(spans, s => Assert.Equal(TextStyle.Default, s.Style));
    }

    [Theory]
    [InlineData("plain name")]
    [InlineData("[b] > 3")]
    public void Text_without_a_bracket_is_not_changed(string text)
    {
        Assert.Same(text, RichText.Escape(text));
    }

    [Fact]
    public void Escaped_text_lays_out_as_wide_as_the_plain_text()
    {
        var settings = TestFonts.Settings(TestFonts.Stack());

        var escaped = TextLayout.Build(RichText.Escape("<b>Max</b>"), settings);
        var plain = TextLayout.Build("<b>Max</b>", settings with { RichText = false });

        Assert.Equal(plain.PreferredSize.X, escaped.PreferredSize.X, 2);
        Assert.Single(escaped.Lines);
    }

    [Fact]
    public void A_sprite_reserves_a_square_of_the_line_height_on_the_baseline()
    {
        var stack = TestFonts.Stack();

        var layout = TextLayout.Build("<sprite=7>100", TestFonts.Settings(stack));

        var sprite = Assert.Single(layout.Sprites);
        var side = (TestFonts.Sans.Ascent + TestFonts.Sans.Descent) * 20;
        var line = layout.Lines[0];
        Assert.Equal(7, sprite.Index);
        Assert.Equal(new Rect(0, line.Bottom, side, side), sprite.Bounds);
        Assert.Equal(side, layout.Runs[0].Positions[0].X, 3);
        Assert.Equal('\uFFFC', layout.Text[sprite.CharIndex]);
    }

    private static string Repeat(string text, int count) => string.Concat(Enumerable.Repeat(text, count));

    /// <summary>The text as it shows: word joiners draw nothing.</summary>
    private static string Shown(string text) => text.Replace("\u2060", "", StringComparison.Ordinal);

    /// <summary>
    /// Markup parsed for a label of size 20 with the default bounds (16 open tags, sizes up to 4× the label's),
    /// and the spans it parses to: a tag past a bound is shown as text, and so is the closing tag that matches it.
    /// </summary>
    public static TheoryData<string, string> BoundCases => new()
    {
        { Repeat("<b>", 16) + "x" + Repeat("</b>", 16) + "y", "[x|b][y|]" },
        { Repeat("<b>", 17) + "x" + Repeat("</b>", 17) + "y", "[<b>x</b>|b][y|]" },
        { "<color=red>" + Repeat("<i>", 15) + "<b>x</b>y", "[<b>x</b>y|i #FF0000]" },
        { Repeat("<i>", 16) + "<link=a>x</link></i>y", "[<link=a>x</link>|i][y|i]" },
        { Repeat("<i>", 16) + "</i><b>x", "[x|b i]" },
        { Repeat("<i>", 16) + "<sprite=1>", "[sprite 1|i]" },
        { Repeat("<b>", 20) + "x" + Repeat("</b>", 5) + "<i>y", "[<b><b><b><b>x</b></b></b></b>|b][y|b i]" },
        { "<size=80>a</size>", "[a|80]" },
        { "<size=81>a</size>b", "[<size=81>a</size>b|]" },
        { "<size=400%>a</size>", "[a|x4]" },
        { "<size=401%>a</size>", "[<size=401%>a</size>|]" },
        { "<size=200%><size=200%>a</size></size>", "[a|x4]" },
        { "<size=200%><size=201%>a</size>b</size>c", "[<size=201%>a</size>b|x2][c|]" },
        { "<size=40><size=200%>a</size></size>", "[a|40 x2]" },
        { "<size=40><size=201%>a</size></size>", "[<size=201%>a</size>|40]" },
        { "<size=10%><size=80>a</size></size>", "[a|80]" },
        { "<size=100000>a</size>", "[<size=100000>a</size>|]" },
    };

    [Theory]
    [MemberData(nameof(BoundCases))]
    public void Tags_past_the_bounds_are_shown_as_text(string markup, string expected)
    {
        var spans = RichText.Parse(markup, RichTextLimits.Default, 20f);

        Assert.Equal(expected, string.Concat(spans.Select(Describe)));
    }

    [Theory]
    [InlineData("<b><i><color=red>x</color></i></b>", "[<color=red>x</color>|b i]")]
    [InlineData("<size=41>a</size><size=200%>b</size>", "[<size=41>a</size>|][b|x2]")]
    public void The_bounds_are_settings(string markup, string expected)
    {
        var limits = new RichTextLimits { MaxDepth = 2, MaxSizeScale = 2f };

        var spans = RichText.Parse(markup, limits, 20f);

        Assert.Equal(expected, string.Concat(spans.Select(Describe)));
    }

    [Fact]
    public void A_size_tag_is_bounded_by_the_base_style_size()
    {
        var spans = RichText.Parse("<size=160>a</size><size=161>b</size>", RichTextLimits.Default, 20f, TextStyle.Default with { Size = 40 });

        Assert.Equal("[a|160][<size=161>b</size>|40]", string.Concat(spans.Select(Describe)));
    }

    /// <summary>Deep or hostile markup, each with its plain text when every tag past the first 16 is text.</summary>
    public static TheoryData<string, string> LargeCases()
    {
        const int n = 10_000;
        return new TheoryData<string, string>
        {
            { Repeat("<b>", n) + "x" + Repeat("</b>", n), Repeat("<b>", n - 16) + "x" + Repeat("</b>", n - 16) },
            { Repeat("<b><i>", n / 2) + "x" + Repeat("</b>", n / 2), Repeat("<b><i>", (n / 2) - 8) + "x" + Repeat("</b>", (n / 2) - 8) },
            { Repeat("<size=110%>", n) + "x", Repeat("<size=110%>", n - 14) + "x" },
            { Repeat("<b>", n) + Repeat("</i>", n), Repeat("<b>", n - 16) + Repeat("</i>", n) },
            { Repeat("<b>x</b>", n), Repeat("x", n) },
            { Repeat("<", n) + ">", Repeat("<", n) + ">" },
        };
    }

    [Theory]
    [MemberData(nameof(LargeCases))]
    public void Deep_markup_costs_work_and_memory_in_line_with_its_length(string markup, string plain)
    {
        RichText.Parse("<b>warm</b>", RichTextLimits.Default, 20f);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var spans = RichText.Parse(markup, RichTextLimits.Default, 20f);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(plain, string.Concat(spans.Select(s => s.Text)));
        Assert.True(spans.Count <= 10_000, $"{spans.Count} spans");
        Assert.True(allocated < 200L * markup.Length, $"{allocated} bytes for {markup.Length} characters");
    }

    [Fact]
    public void Deep_markup_lays_out_with_at_most_the_bounded_styles()
    {
        var markup = Repeat("<size=110%><b>", 5_000) + "x" + Repeat("</b></size>", 5_000);

        var layout = TextLayout.Build(markup, TestFonts.Settings(TestFonts.Stack(), 400, 100) with { Overflow = TextOverflow.Truncate });

        Assert.StartsWith("<size=110%><b>", layout.Text, StringComparison.Ordinal);
        Assert.Equal(markup.Length - (8 * 25), layout.Text.Length);
        Assert.All(layout.Runs, r => Assert.InRange(r.Size, 20f, 80f));
        Assert.Equal(20f * MathF.Pow(1.1f, 8), layout.Runs[0].Size, 2);
    }

    private static string Describe(TextSpan span)
    {
        var parts = new List<string>();
        var s = span.Style;
        if (s.Bold)
        {
            parts.Add("b");
        }

        if (s.Italic)
        {
            parts.Add("i");
        }

        if (s.Color is { } c)
        {
            parts.Add(c.ToHex());
        }

        if (s.Size is { } size)
        {
            parts.Add(size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (s.SizeScale != 1f)
        {
            parts.Add("x" + s.SizeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (s.Link is not null)
        {
            parts.Add("link:" + s.Link);
        }

        var text = span.IsSprite ? $"sprite {span.SpriteIndex}" : span.Text;
        return "[" + text + "|" + string.Join(" ", parts) + "]";
    }
}

[Collection(TextCollection.Name)]
public sealed class LinkTests
{
    private static Vector2 CenterOf(TextLayout layout, int charIndex) =>
        layout.Clusters.First(c => c.Start <= charIndex && charIndex < c.Start + c.Length).Bounds.Center;

    [Fact]
    public void A_point_on_the_link_returns_its_id_and_elsewhere_null()
    {
        var stack = TestFonts.Stack();
        var layout = TextLayout.Build("Read <link=\"terms\">the terms</link> now", TestFonts.Settings(stack, 400));
        var text = layout.Text;

        Assert.Equal("terms", layout.LinkAt(CenterOf(layout, text.IndexOf("terms", StringComparison.Ordinal) + 2)));
        Assert.Equal("terms", layout.LinkAt(CenterOf(layout, text.IndexOf("the", StringComparison.Ordinal))));
        Assert.Null(layout.LinkAt(CenterOf(layout, text.IndexOf("Read", StringComparison.Ordinal))));
        Assert.Null(layout.LinkAt(CenterOf(layout, text.IndexOf("now", StringComparison.Ordinal))));
        Assert.Null(layout.LinkAt(new Vector2(CenterOf(layout, text.IndexOf("terms", StringComparison.Ordinal)).X, layout.Lines[0].Top + 5)));
    }

    [Fact]
    public void A_link_wrapped_on_two_lines_is_found_on_both()
    {
        var stack = TestFonts.Stack();
        var width = TextShaper.Shape("Please read the", stack, 20).Advance + 1;

        var layout = TextLayout.Build("Please read the <link=\"tos\">terms of service</link> today", TestFonts.Settings(stack, width));

        var regions = layout.Links.Where(l => l.Id == "tos").ToList();
        Assert.True(regions.Count >= 2, $"{regions.Count} regions");
        Assert.Equal(regions.Count, regions.Select(r => r.Line).Distinct().Count());
        Assert.All(regions, r => Assert.Equal("tos", layout.LinkAt(r.Bounds.Center)));
        Assert.Equal(regions.Select(r => r.Bounds), layout.LinkBounds("tos"));
        Assert.Null(layout.LinkAt(CenterOf(layout, layout.Text.IndexOf("today", StringComparison.Ordinal))));
    }
}
