/*
 * Checks how a label turns text and settings into a measured and drawn layout. Tests create labels
 * on the canvas of the base class, set their properties and then read the layout, some at once and
 * others after Host.RunFrame, which lets fitters act and records the meshes. Where a test needs an
 * expected size, it builds a second TextLayout with the same font and size, so the numbers follow
 * the font. MeshOf reads the recorded draws and therefore needs a frame first.
 */
using System.Numerics;
using Engine.Text;
using Engine.UI;

namespace Engine.Core.Tests.UI.Text;

public sealed class LabelLayoutTests : LabelTest
{
    [Fact]
    public void Preferred_size_is_the_text_layout_plus_the_margin_and_a_fitter_takes_it()
    {
        var label = NewLabel("Hello, quiz world", 100, 100, 50, 50, size: 44);
        label.Margin = new RectOffset(10, 20, 5, 15);
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var expected = TextLayout.Build("Hello, quiz world", new TextSettings { Font = label.ResolvedFont, Size = 44 }).PreferredSize;

        Host.RunFrame();

        // The margin adds 10 + 20 = 30 to the width and 5 + 15 = 20 to the height.
        Assert.Equal(expected.X + 30, label.PreferredWidth, 3);
        Assert.Equal(expected.Y + 20, label.PreferredHeight, 3);
        // The rect started at 50 by 50, so this size can only come from the fitter.
        AssertClose(expected + new Vector2(30, 20), label.RectTransform.Size);
        Assert.Equal(1, label.TextInfo.LineCount);
        Assert.False(label.IsTruncated);
    }

    [Fact]
    public void Tags_past_the_label_bounds_are_shown_as_text_and_the_bounds_are_settings()
    {
        var label = NewLabel("<size=161>big</size> <size=160>x</size> <b><i>y</i></b> <size=100000>z</size>", 100, 100, 2000, 400);

        // The label's own size is 40: 160 is four times that and still applies, while 161 stays in
        // the text as written, closing tag included.
        Assert.Equal("<size=161>big</size> x y <size=100000>z</size>", label.PlainText);
        Assert.Equal(160f, label.Layout.Runs.Max(r => r.Size));
        Assert.Same(RichTextLimits.Default, label.RichTextLimits);

        // Depth 1 lets the b tag open but leaves the i tag nested in it as text. Scale 5 allows
        // sizes up to 5 * 40 = 200, so 161 now applies and 100000 still does not. No frame runs in
        // between, so the new limits must take effect on the next read.
        label.RichTextLimits = new RichTextLimits { MaxDepth = 1, MaxSizeScale = 5f };

        Assert.Equal("big x <i>y</i> <size=100000>z</size>", label.PlainText);
        Assert.Equal(161f, label.Layout.Runs.Max(r => r.Size));
    }

    [SkippableTheory]
    [InlineData(false, 400)]
    [InlineData(true, 700)]
    public void CJK_text_falls_back_to_the_face_of_the_label_weight(bool bold, int weight)
    {
        var files = SystemFonts.ListFontFiles();

        // The first CJK file of the sorted list is the bold collection, as the game's font settings find it.
        var cjk = files.FirstOrDefault(f => Path.GetFileName(f).StartsWith("NotoSansCJK", StringComparison.Ordinal));
        Skip.If(cjk is null, "fonts-noto-cjk is not installed (CI installs it)");
        var library = Fonts.Library;
        var stack = new FontStack("cjk-weight", library.Load(Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.SansRegular)),
            library.Load(Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.SansBold)));
        stack.AddFallbackFamily(library, cjk!, files);
        var label = NewLabel("Score 42 日本語", 100, 100, 800, 100);
        label.Font = stack;
        label.Bold = bold;

        var runs = label.Layout.Runs;

        // One run holds the Latin letters, digits and spaces, the other the Japanese characters
        // that need the fallback.
        Assert.Equal(2, runs.Count);
        Assert.StartsWith("Noto Sans CJK", runs[1].Face.FamilyName, StringComparison.Ordinal);
        Assert.Equal(weight, runs[0].Face.Typeface.FontWeight);
        // A fallback that used the first file found for both weights would fail here in the
        // regular case.
        Assert.Equal(runs[0].Face.Typeface.FontWeight, runs[1].Face.Typeface.FontWeight);
        // The weight has to come from a real bold face, not from a regular one thickened by the
        // renderer.
        Assert.All(runs, r => Assert.False(r.FakeBold));
    }

    [Fact]
    public void Wrapped_text_stays_inside_the_rect_and_a_vertical_fitter_grows_it_to_the_lines()
    {
        const string text = "Which planet has the most moons in our solar system today?";
        var label = NewLabel(text, 100, 1000, 400, 50);
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;

        Host.RunFrame();

        var info = label.TextInfo;
        Assert.True(info.LineCount >= 3, $"{info.LineCount} lines");
        Assert.All(info.Lines, line => Assert.InRange(line.Width, 1, 400));
        // The expected height comes from a layout with the same width of 400 and a box height of
        // 0, so the rect's starting height of 50 plays no part in it.
        var wrapped = TextLayout.Build(text, new TextSettings { Font = label.ResolvedFont, Size = 40, BoxSize = new Vector2(400, 0) });
        Assert.Equal(wrapped.PreferredSize.Y, label.RectTransform.Size.Y, 3);
        Assert.Equal(400, label.RectTransform.Size.X);
        var drawn = MeshOf(label).Bounds;
        // The rect spans x from 100 to 500; three units of slack are allowed for where the drawn
        // quad begins and ends.
        Assert.InRange(drawn.XMin, 97, 103);
        Assert.InRange(drawn.XMax, 103, 503);
    }

    [Fact]
    public void Auto_size_picks_a_smaller_size_for_a_long_text_in_a_small_rect()
    {
        var shortLabel = NewLabel("Yes", 0, 0, 600, 200);
        var longLabel = NewLabel("This answer is much too long to fit at the largest size", 0, 300, 300, 100);
        foreach (var label in new[] { shortLabel, longLabel })
        {
            label.AutoSize = true;
            label.FontSizeMin = 10;
            label.FontSizeMax = 100;
        }

        Host.RunFrame();

        // The short text fits at the upper bound and so gets exactly FontSizeMax.
        Assert.Equal(100, shortLabel.TextInfo.FontSize);
        var fitted = longLabel.TextInfo;
        Assert.InRange(fitted.FontSize, 10, 40);
        Assert.True(fitted.Fits);
        // The 0.01 only absorbs float rounding against the rect height of 100.
        Assert.True(fitted.RenderedSize.Y <= 100.01f, $"{fitted.RenderedSize}");
        Assert.False(longLabel.TextInfo.IsTruncated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ellipsis_cuts_the_text_to_the_box_and_says_so(bool wrap)
    {
        var label = NewLabel("The capital of Australia is not Sydney but Canberra", 0, 0, 300, 60);
        label.WordWrap = wrap;
        label.Overflow = TextOverflow.Ellipsis;
        // Same text, box and wrapping but cut without a mark, which shows that the final glyph
        // below comes from the overflow mode.
        var clipped = NewLabel(label.Text, 0, 200, 300, 60);
        clipped.WordWrap = wrap;
        clipped.Overflow = TextOverflow.Truncate;

        Host.RunFrame();

        var info = label.TextInfo;
        Assert.True(info.IsTruncated);
        // A height of 60 has room for one line at size 40, so wrapping on or off must both end in
        // a single line.
        var line = Assert.Single(info.Lines);
        Assert.InRange(line.Width, 100, 300);
        // Whole glyph values are compared, so the ellipsis is shaped with the label's own font and
        // at 40, the default size of NewLabel.
        var ellipsis = TextShaper.Shape("\u2026", label.ResolvedFont, 40).Runs[0].Glyphs[0];
        Assert.Equal(ellipsis, info.Layout.Runs[^1].Glyphs[^1]);
        Assert.DoesNotContain(ellipsis, clipped.TextInfo.Layout.Runs.SelectMany(r => r.Glyphs));
        Assert.InRange(MeshOf(label).Bounds.XMax, 0, 302);
    }

    /// <summary>
    /// The two numbers are the shares of the free space that lie left of and above the text: 0
    /// keeps it at the left or top, 0.5 centres it, 1 pushes it to the right or bottom.
    /// </summary>
    public static TheoryData<string, float, float> Alignments => new()
    {
        { nameof(TextAlignment.TopLeft), 0, 0 },
        { nameof(TextAlignment.Top), 0.5f, 0 },
        { nameof(TextAlignment.TopRight), 1, 0 },
        { nameof(TextAlignment.Left), 0, 0.5f },
        { nameof(TextAlignment.Center), 0.5f, 0.5f },
        { nameof(TextAlignment.Right), 1, 0.5f },
        { nameof(TextAlignment.BottomLeft), 0, 1 },
        { nameof(TextAlignment.Bottom), 0.5f, 1 },
        { nameof(TextAlignment.BottomRight), 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Alignment_moves_the_drawn_quad_by_the_free_space(string alignment, float fx, float fy)
    {
        // The reference keeps the default alignment, which has to draw at the top left for the
        // differences below to hold.
        var reference = NewLabel("Quiz", 100, 100, 800, 400, name: "Reference");
        var label = NewLabel("Quiz", 100, 100, 800, 400);
        label.Alignment = (TextAlignment)typeof(TextAlignment).GetField(alignment)!.GetValue(null)!;

        Host.RunFrame();

        var size = label.TextInfo.RenderedSize;
        // The y part is negative because canvas y grows upwards: a text 100 high aligned to the
        // bottom moves by -(400 - 100) * 1 = -300.
        var expected = new Vector2((800 - size.X) * fx, -(400 - size.Y) * fy);
        var moved = MeshOf(label).Bounds.Position - MeshOf(reference).Bounds.Position;

        // The raster is snapped to whole pixels (two units at the recording renderer's density).
        AssertClose(expected, moved, 2.01f);
    }
}
