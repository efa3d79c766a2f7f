using Engine.Logging;
using Engine.Text;

namespace Engine.Core.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class FontStackTests
{
    [Fact]
    public void Devanagari_in_a_latin_stack_is_taken_from_the_fallback()
    {
        var stack = TestFonts.Stack(devanagari: true);

        var runs = stack.Itemize("Score: नमस्ते दुनिया!");

        Assert.Equal(2, runs.Count);
        Assert.Same(TestFonts.Sans, runs[0].Face);
        Assert.Equal("Score: ", "Score: नमस्ते दुनिया!"[runs[0].Start..runs[0].End]);

        // The space and "!" between Devanagari words stay in the Devanagari run instead of splitting it.
        Assert.Same(TestFonts.Devanagari, runs[1].Face);
        Assert.Equal("नमस्ते दुनिया!".Length, runs[1].Length);
    }

    [Theory]
    [InlineData("a\u0301", "combining mark")]
    [InlineData("\u0915\u094D\u200D\u0937", "joiner inside a conjunct")]
    [InlineData("\u0915\u093F", "vowel sign")]
    public void A_grapheme_cluster_is_never_split_across_faces(string text, string why)
    {
        var stack = TestFonts.Stack(devanagari: true);

        var runs = stack.Itemize("x" + text);

        var covering = runs.Single(r => r.Start <= 1 && r.End >= 1 + text.Length);
        Assert.True(covering.Face.HasGlyph(char.ConvertToUtf32(text, 0)), why);
    }

    [Fact]
    public void A_glyph_no_face_has_is_logged_once_and_drawn_with_the_primary_notdef()
    {
        var stack = TestFonts.Stack("latin-only");
        using var log = new LogCapture();

        var runs = stack.Itemize("a\u0915b");
        stack.Itemize("\u0915\u0915");
        var shaped = TextShaper.Shape("\u0915", stack, 20);

        Assert.Single(runs);
        Assert.Same(TestFonts.Sans, runs[0].Face);
        var warning = Assert.Single(log.Entries, e => e.Message.Contains("U+0915", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal("[Text] missing glyph U+0915 in latin-only", warning.Message);
        Assert.Equal([(ushort)0], shaped.Runs.Single().Glyphs);
        Assert.True(shaped.Advance > 0, ".notdef still takes room");
    }

    [Fact]
    public void Setting_fallbacks_changes_the_version_and_the_faces_chosen()
    {
        var stack = TestFonts.Stack();
        var before = stack.Version;
        Assert.Same(TestFonts.Sans, stack.Itemize("\u0928").Single().Face);

        stack.SetFallbacks(TestFonts.Devanagari);

        Assert.NotEqual(before, stack.Version);
        Assert.Equal([TestFonts.Sans, TestFonts.Devanagari], stack.Faces);
        Assert.Same(TestFonts.Devanagari, stack.Itemize("\u0928").Single().Face);
    }

    [Fact]
    public void Bold_uses_the_bold_partner_or_else_fake_bold()
    {
        var withBold = TestFonts.Stack(devanagari: true);
        var withoutBold = TestFonts.Stack("no-bold", devanagari: true, bold: false);

        var real = TextShaper.Shape("Hi नमस्ते", withBold, 20, bold: true);
        var fake = TextShaper.Shape("Hi नमस्ते", withoutBold, 20, bold: true);

        Assert.Equal([TestFonts.SansBold, TestFonts.DevanagariBold], real.Runs.Select(r => r.Face));
        Assert.All(real.Runs, r => Assert.False(r.FakeBold));
        Assert.Equal([TestFonts.Sans, TestFonts.Devanagari], fake.Runs.Select(r => r.Face));
        Assert.All(fake.Runs, r => Assert.True(r.FakeBold));
    }

    /// <summary>The shipped Noto Sans pair as a sorted system list names it: bold first.</summary>
    private static string[] SansFiles =>
    [
        Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.SansBold),
        Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.SansRegular),
        Path.Combine(DefaultFonts.ResourceDirectory, "NotoSans-Missing.ttf"),
        Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.DevanagariRegular),
    ];

    [Theory]
    [InlineData(100, false, DefaultFonts.SansRegular)]
    [InlineData(400, false, DefaultFonts.SansRegular)]
    [InlineData(500, false, DefaultFonts.SansRegular)]
    [InlineData(550, false, DefaultFonts.SansBold)]
    [InlineData(600, false, DefaultFonts.SansBold)]
    [InlineData(700, false, DefaultFonts.SansBold)]
    [InlineData(900, false, DefaultFonts.SansBold)]
    [InlineData(400, true, DefaultFonts.SansRegular)]
    public void The_closest_member_of_a_family_is_by_weight_then_slant(int weight, bool italic, string expected)
    {
        var path = Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.SansBold);

        var face = TestFonts.Library.LoadClosest(path, SansFiles, new FaceStyle(weight, 5, italic));

        Assert.Equal(expected, Path.GetFileName(face?.SourcePath));
    }

    [Theory]
    [InlineData(false, DefaultFonts.SansRegular, DefaultFonts.SansBold)]
    [InlineData(true, DefaultFonts.SansBold, null)]
    public void A_fallback_family_adds_the_member_of_the_primary_weight_with_a_bolder_partner(bool heavy, string expected,
        string? expectedBold)
    {
        var stack = new FontStack("family", heavy ? TestFonts.DevanagariBold : TestFonts.Devanagari, TestFonts.DevanagariBold);
        var version = stack.Version;

        var added = stack.AddFallbackFamily(TestFonts.Library, SansFiles[0], SansFiles);
        var again = stack.AddFallbackFamily(TestFonts.Library, SansFiles[1], SansFiles);

        Assert.NotNull(added);
        Assert.Same(added, again);
        Assert.Equal([added], stack.Fallbacks);
        Assert.NotEqual(version, stack.Version);
        Assert.Equal(stack.Primary.Typeface.FontWeight, added.Typeface.FontWeight);
        Assert.Equal(expected, Path.GetFileName(added.SourcePath));
        Assert.Equal(expectedBold, Path.GetFileName(stack.BoldFaceOf(added)?.SourcePath));
        Assert.Null(stack.AddFallbackFamily(TestFonts.Library, SansFiles[2], SansFiles));
    }

    [Fact]
    public void A_bold_primary_draws_its_fallbacks_with_their_bold_partners()
    {
        var heavy = new FontStack("heavy", TestFonts.SansBold, TestFonts.SansBold);
        heavy.SetFallbacks(TestFonts.Devanagari);
        heavy.SetBoldFace(TestFonts.Devanagari, TestFonts.DevanagariBold);
        var heavyAlone = new FontStack("heavy-alone", TestFonts.SansBold);
        heavyAlone.SetFallbacks(TestFonts.Devanagari);

        var paired = TextShaper.Shape("Hi नमस्ते", heavy, 20);
        var alone = TextShaper.Shape("Hi नमस्ते", heavyAlone, 20);

        Assert.Equal([TestFonts.SansBold, TestFonts.DevanagariBold], paired.Runs.Select(r => r.Face));
        Assert.Equal([TestFonts.SansBold, TestFonts.Devanagari], alone.Runs.Select(r => r.Face));
        Assert.All(paired.Runs.Concat(alone.Runs), r => Assert.False(r.FakeBold));
    }

    [SkippableFact]
    public void A_collection_face_is_loaded_by_index_with_its_own_name()
    {
        var files = SystemFonts.ListFontFiles();
        var ttc = files.FirstOrDefault(f => Path.GetFileName(f) == "NotoSansCJK-Regular.ttc");
        Skip.If(ttc is null, "fonts-noto-cjk is not installed (CI installs it)");

        var names = TestFonts.Library.GetFamilyNames(ttc!);
        var korean = names.ToList().IndexOf("Noto Sans CJK KR");
        Assert.True(korean > 0, string.Join(", ", names));

        var face = TestFonts.Library.Load(ttc!, korean);

        Assert.Equal("Noto Sans CJK KR", face.FamilyName);
        Assert.Equal(korean, face.FaceIndex);
        Assert.Same(face, TestFonts.Library.Load(ttc!, korean));
        Assert.True(face.HasGlyph('한'));
    }

    [Fact]
    public void System_font_scan_lists_font_files_only_and_sorted()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sub"));
            File.Copy(Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.SansRegular), Path.Combine(dir.FullName, "sub", "b.TTF"));
            File.WriteAllText(Path.Combine(dir.FullName, "a.otf"), "");
            File.WriteAllText(Path.Combine(dir.FullName, "readme.txt"), "");

            var files = SystemFonts.Scan([dir.FullName, Path.Combine(dir.FullName, "missing")]);

            Assert.Equal([Path.Combine(dir.FullName, "a.otf"), Path.Combine(dir.FullName, "sub", "b.TTF")], files);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
