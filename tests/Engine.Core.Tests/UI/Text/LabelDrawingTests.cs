/*
 * Checks what labels draw: colour, links, font fallback, inline sprites, and how often the text is
 * rasterised. A test creates labels with the inherited NewLabel, changes their properties, runs
 * frames so that layout, raster and mesh catch up, and then reads the layout, texels, mesh
 * vertices or counters. Colour takes two routes: text of one colour is a white mask tinted by its
 * vertices, while text with colour tags has its colours in the raster and takes just its alpha
 * from the vertices. Warnings are read from the host's log.
 */
using System.Numerics;
using Engine.Core.Tests.Text;
using Engine.Rendering;
using Engine.Testing;
using Engine.Text;
using Engine.UI;

namespace Engine.Core.Tests.UI.Text;

public sealed class LabelDrawingTests : LabelTest
{
    [Fact]
    public void Text_of_one_colour_is_a_white_mask_tinted_by_the_label_colour()
    {
        var label = NewLabel("Correct!", 100, 100, 500, 100);
        label.Color = new Color(0.2f, 0.4f, 0.6f);

        Host.RunFrame();

        // The raster stays white although the label is blue, which is what lets a colour change
        // skip rasterising.
        var texel = StrongestTexel(label, new Rect(0, 0, 500, 100));
        Assert.Equal((255, 255, 255, 255), (texel.R, texel.G, texel.B, texel.A));
        Assert.All(MeshOf(label).Vertices, v => Assert.Equal(new Color(0.2f, 0.4f, 0.6f), v.Color));
    }

    [Fact]
    public void Colour_tags_are_baked_in_while_untagged_text_takes_the_label_colour_and_fades_only_tint()
    {
        var label = NewLabel("<color=#FF0000>Red</color> dark", 100, 100, 600, 100);
        label.Color = new Color(0, 0, 0.2f);
        Host.RunFrame();
        var clusters = label.Layout.Clusters;
        // Start counts characters of the text without its tags. In "Red dark" the "R" is at 0 and
        // the "d" at 4.
        var red = clusters.First(c => c.Start == 0).Bounds;
        var dark = clusters.First(c => c.Start == 4).Bounds;

        var redTexel = StrongestTexel(label, red);
        var darkTexel = StrongestTexel(label, dark);

        Assert.True(redTexel is { R: > 200, G: < 40, B: < 40 }, $"{redTexel}");
        Assert.True(darkTexel is { R: < 20, G: < 20, B: > 30 and < 70 }, $"{darkTexel}");
        Assert.Equal(new Color(0, 0, 0.2f), label.Color);
        // The label colour is already in the texels here. Tinting the vertices as well would apply
        // it twice and darken the red word.
        Assert.All(MeshOf(label).Vertices, v => Assert.Equal(Color.White, v.Color));

        // Taken before the fade, as a change of alpha must not cost a new raster.
        var rasters = label.RasterCount;
        label.TweenFade(0.5f, 0.1f);
        Host.Advance(0.2);
        Assert.Equal(rasters, label.RasterCount);
        Assert.All(MeshOf(label).Vertices, v => Assert.Equal(new Color(1, 1, 1, 0.5f), v.Color));
        Assert.Equal(new Color(0, 0, 0.2f, 0.5f), label.Color);

        // A change of hue does cost one raster, because the untagged text has its colour baked in.
        // The tagged word must stay red.
        label.Color = Color.Green;
        Host.RunFrame();
        Assert.Equal(rasters + 1, label.RasterCount);
        Assert.True(StrongestTexel(label, dark) is { R: < 20, G: > 200, B: < 20 });
        Assert.True(StrongestTexel(label, red) is { R: > 200, G: < 40 });

        label.TweenColor(Color.Blue, 0.1f);
        Host.Advance(0.2);
        Assert.True(StrongestTexel(label, dark) is { R: < 20, G: < 20, B: > 200 });
        Assert.True(StrongestTexel(label, red) is { R: > 200, B: < 40 });
        // The tween ends on the alpha of Color.Blue, so the half transparency left by the fade is
        // gone from the vertices.
        Assert.All(MeshOf(label).Vertices, v => Assert.Equal(new Color(1, 1, 1, 1), v.Color));
    }

    [Fact]
    public void A_link_is_found_under_a_canvas_point_also_after_the_label_moved_and_scaled()
    {
        var label = NewLabel("Read the <link=\"terms\">terms</link> first", 100, 200, 800, 100);
        Host.RunFrame();
        var link = Assert.Single(label.Layout.Links);
        var first = label.Layout.Clusters[0].Bounds;
        // Layout bounds are measured in the label's own box. A point at 50, 20 in a label placed
        // at 300, 700 with scale 2 lies at 400, 740 on the canvas.
        Vector2 boxToCanvas(Vector2 p, Vector2 offset, float scale) => offset + (p * scale);

        Assert.Equal("terms", label.GetLinkAt(boxToCanvas(link.Bounds.Center, new Vector2(100, 200), 1)));
        Assert.Null(label.GetLinkAt(boxToCanvas(first.Center, new Vector2(100, 200), 1)));

        label.RectTransform.AnchoredPosition = new Vector2(300, 700);
        label.Transform.LocalScale = new Vector3(2, 2, 1);
        Host.RunFrame();

        Assert.Equal("terms", label.GetLinkAt(boxToCanvas(link.Bounds.Center, new Vector2(300, 700), 2)));
        // The place where the link used to be must no longer answer, which would fail if the
        // lookup used an outdated transform.
        Assert.Null(label.GetLinkAt(boxToCanvas(link.Bounds.Center, new Vector2(100, 200), 1)));
        Assert.Null(label.GetLinkAt(boxToCanvas(first.Center, new Vector2(300, 700), 2)));
    }

    [Fact]
    public void Devanagari_is_drawn_from_the_fallback_face_and_a_glyph_no_face_has_is_logged_once()
    {
        var hindi = NewLabel("नमस्ते दोस्तों", 0, 0, 800, 100);
        // The stack's name appears in the warning, so the count below cannot be disturbed by
        // messages about other fonts.
        var stack = TestFonts.Stack("label-missing", devanagari: true);
        var missing = NewLabel("Play \U0001F600", 0, 200, 800, 100, name: "Missing");
        missing.Font = stack;
        var again = NewLabel("Again \U0001F600", 0, 400, 800, 100, name: "Again");
        again.Font = stack;

        Host.RunFrame();
        // The emoji has now been laid out in two labels and again in a changed text, and still
        // just one warning is expected.
        missing.Text = "Play once more \U0001F600";
        Host.RunFrame();

        // Runs of a single glyph are left out, as a lone space may come from a different face.
        var runs = hindi.Layout.Runs.Where(r => r.Glyphs.Count > 1).ToArray();
        Assert.NotEmpty(runs);
        Assert.All(runs, r => Assert.Equal("Noto Sans Devanagari", r.Face.FamilyName));
        // Glyph 0 is the one a font shows for a character it does not have.
        Assert.DoesNotContain((ushort)0, hindi.Layout.Runs.SelectMany(r => r.Glyphs));
        Assert.True(InkPixels(hindi, 128) > 100);
        var warnings = Host.Log.Entries.Where(e => e.Message.Contains("missing glyph U+1F600 in label-missing", StringComparison.Ordinal));
        Assert.Single(warnings);
    }

    /// <summary>
    /// The last value marks languages whose glyphs come from a system font that may not be
    /// installed; the theory below skips those rows without it.
    /// </summary>
    public static TheoryData<string, string, bool> Languages => new()
    {
        { "en", "Which ocean is the largest?", false },
        { "ru", "Какой океан самый большой?", false },
        { "hi", "सबसे बड़ा महासागर कौन सा है?", false },
        { "zh", "哪个大洋最大？", true },
        { "ja", "一番大きい海はどれですか？", true },
        { "ko", "가장 큰 바다는 어디입니까?", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void Texts_in_the_game_languages_render(string language, string text, bool cjk)
    {
        // Checks file names before a label is made, so a machine without the font reports a skip
        // and not a failure. The other languages run regardless.
        Skip.If(cjk && !SystemFonts.ListFontFiles().Any(f => Path.GetFileName(f).StartsWith("NotoSansCJK", StringComparison.Ordinal)),
            "fonts-noto-cjk is not installed (CI installs it)");
        var label = NewLabel(text, 0, 0, 900, 200, size: 48);
        label.Language = language;

        Host.RunFrame();

        Assert.DoesNotContain((ushort)0, label.Layout.Runs.SelectMany(r => r.Glyphs));
        Assert.True(InkPixels(label, 128) > 200, $"{InkPixels(label, 128)} inked pixels");
        // A missing glyph would also show as glyph 0 above; the log is checked because warnings
        // are raised separately.
        Assert.DoesNotContain(Host.Log.Entries, e => e.Message.Contains("missing glyph", StringComparison.Ordinal));
    }

    [Fact]
    public void The_text_is_rasterised_again_only_when_the_text_the_density_or_the_scale_changes()
    {
        var label = NewLabel("Score 10", 100, 100, 400, 100);
        Host.RunFrames(3);
        Assert.Equal(1, label.RasterCount);
        var rebuilds = label.MeshRebuildCount;

        // A tint, a move and an assignment of the same text leave the pixels as they are, so
        // neither the raster nor the mesh counter may change.
        label.Color = Color.Red;
        label.RectTransform.AnchoredPosition = new Vector2(200, 300);
        label.Text = "Score 10";
        Host.RunFrames(3);
        Assert.Equal(1, label.RasterCount);
        Assert.Equal(rebuilds, label.MeshRebuildCount);

        label.Text = "Score 11";
        Host.RunFrame();
        Assert.Equal(2, label.RasterCount);

        Renderer.PixelsPerUnit = 1f;
        Host.RunFrame();
        Assert.Equal(3, label.RasterCount);
        // RasterScale is the density times the label's scale. With a density of 1 it reads 1, then
        // 1.1 and 2 as the scale changes below.
        Assert.Equal(1f, label.RasterScale);

        // Small scale changes (a pop) keep the raster until the scale stays put; a large one rasterises at the next frame.
        for (var i = 0; i < 8; i++)
        {
            // The scale alternates between 1 and 1.1 and is held for two frames at a time, too
            // briefly to count as settled.
            label.Transform.LocalScale = new Vector3(1 + (i % 2 * 0.1f), 1 + (i % 2 * 0.1f), 1);
            Host.RunFrames(2);
        }

        Assert.Equal(3, label.RasterCount);
        // The loop already ended on 1.1, so this keeps the scale still while twelve frames pass,
        // after which one raster is made.
        label.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
        Host.RunFrames(12);
        Assert.Equal(4, label.RasterCount);
        Assert.Equal(1.1f, label.RasterScale, 5);
        label.Transform.LocalScale = new Vector3(2, 2, 1);
        Host.RunFrames(2);
        Assert.Equal(5, label.RasterCount);
        Assert.Equal(2f, label.RasterScale);
    }

    [Fact]
    public void A_countdown_keeps_one_texture_whose_pixels_are_replaced()
    {
        var label = NewLabel("10", 500, 900, 200, 100, size: 64);
        label.Alignment = TextAlignment.Center;
        Host.RunFrame();
        var texture = label.MainTexture!;
        var versions = new List<int> { texture.Version };
        // A set, because a later text may be written into the same region or into a new one.
        var regions = new HashSet<AtlasRegion> { label.RasterRegion! };

        for (var seconds = 9; seconds >= 0; seconds--)
        {
            // Clears the mark left by earlier writes, so that DirtyRect below covers just this
            // round.
            texture.ClearDirty();
            label.Text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Host.RunFrame();
            Assert.Same(texture, label.MainTexture);
            Assert.Same(texture, MeshOf(label).Texture);
            versions.Add(texture.Version);
            regions.Add(label.RasterRegion!);

            // Only the label's region of the page (and its border) is marked for upload.
            Assert.True(texture.DirtyRect.Area <= 2 * label.RasterRegion!.Rect.Area, $"{texture.DirtyRect}");
        }

        Assert.Equal(versions.Order(), versions);
        // Sorted order together with no duplicates means that the version rose in every round, so
        // no new number was missed.
        Assert.Equal(versions.Count, versions.Distinct().Count());
        Assert.Equal(1, label.RasterRegion!.Holders);
        // Regions the label has moved out of must have been released, leaving the one it draws
        // from.
        Assert.All(regions.Where(r => r != label.RasterRegion), r => Assert.True(r.IsReleased));
        Assert.Equal(1, TextureAtlases.For(Host.Host).Text.RegionCount);

        EngineObject.Destroy(label.GameObject);
        // Destroy takes effect during a frame, unlike DestroyImmediate. The label was the page's
        // last user, so its texture goes as well.
        Host.RunFrame();
        Assert.True(texture.IsDestroyed);
        Assert.Equal(0, TextureAtlases.For(Host.Host).Text.RegionCount);
    }

    [Fact]
    public void Inline_sprites_are_drawn_into_their_slots_and_a_missing_sprite_is_logged_once()
    {
        var red = new Texture2D(4, 4, "red");
        var rgba = new byte[4 * 4 * 4];
        // Sets red and alpha and leaves green and blue at zero, which gives opaque red.
        for (var i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 3]) = (255, 255);
        }

        red.SetPixels(4, 4, rgba);
        var label = NewLabel("Win 50 <sprite=0> and <sprite=3>", 0, 0, 900, 100);
        label.SpriteAsset = new SpriteAsset("icons", new Sprite(red));

        Host.RunFrame();
        // The added space makes the label process its text again, so it meets the missing sprite a
        // second time without logging it twice.
        label.Text += " ";
        Host.RunFrame();

        var slots = label.Layout.Sprites;
        // A sprite that does not exist still takes up its slot in the line; the slot is merely
        // left transparent.
        Assert.Equal(2, slots.Count);
        // Drawing inward by 4 keeps blended edge texels out of the sample.
        var shown = StrongestTexel(label, Inset(slots[0].Bounds, 4));
        Assert.Equal((255, 0, 0, 255), (shown.R, shown.G, shown.B, shown.A));
        Assert.Equal(0, StrongestTexel(label, Inset(slots[1].Bounds, 4)).A);
        Assert.Single(Host.Log.Entries, e => e.Message.Contains("has no sprite 3", StringComparison.Ordinal));
        Assert.Equal(1, red.Holders);

        static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - (2 * by), r.Height - (2 * by));
    }

    [Fact]
    public void Bold_and_italic_labels_use_the_bold_faces_and_slant_hindi_included()
    {
        var label = NewLabel("Bold नमस्ते", 0, 0, 800, 100);
        label.Bold = true;
        label.Italic = true;

        Host.RunFrame();

        var runs = label.Layout.Runs;
        // Distinct keeps the order of first appearance, so the Latin face comes before the
        // Devanagari one.
        Assert.Equal(["Noto Sans Bold", "Noto Sans Devanagari Bold"], runs.Select(r => r.Face.Name).Distinct());
        // Both scripts have a real bold face here, so emboldening must not be simulated on top of
        // it.
        Assert.All(runs, r => Assert.True(r.Italic && !r.FakeBold));
        // The regular label has not been through a frame, so PreferredWidth has to measure the
        // text on demand.
        Assert.True(label.PreferredWidth > NewLabel("Bold नमस्ते", 0, 200, 800, 100).PreferredWidth);
    }

    [Fact]
    public void A_short_text_in_a_large_box_rasterises_only_its_ink()
    {
        var label = NewLabel("OK", 0, 0, 1000, 1800, size: 60);
        label.Alignment = TextAlignment.Center;

        Host.RunFrame();

        var raster = label.RasterRegion!.Rect;
        // At most 6,000 pixels, where the whole box of 1000 by 1800 would take 1.8 million at a
        // scale of 1.
        Assert.InRange(raster.Width * raster.Height, 1, 100 * 60);
        var drawn = MeshOf(label).Bounds;
        // The small quad has to sit in the middle of the box, at 500, 900, and not in a corner.
        Assert.True(drawn.Contains(new Vector2(500, 900)), $"{drawn}");
    }

    [Fact]
    public void Visible_texts_are_the_plain_texts_of_the_labels_drawn()
    {
        // Of these five labels, three must not be listed: one is inactive, one has zero alpha and
        // one has no text. The first also shows that tags are stripped.
        NewLabel("<b>Level</b> 5", 0, 0, 400, 100, name: "Level");
        NewLabel("Hidden", 0, 200, 400, 100, name: "Hidden").GameObject.SetActive(false);
        NewLabel("Faded", 0, 400, 400, 100, name: "Faded").Color = Color.White.WithAlpha(0);
        NewLabel("", 0, 600, 400, 100, name: "Empty");
        NewLabel("Coins: 120", 0, 800, 400, 100, name: "Coins");

        Host.RunFrame();

        Assert.Equal(["Level 5", "Coins: 120"], Host.VisibleTexts());
        // The lookup accepts part of a text, as "120" finds "Coins: 120".
        Assert.Equal("Coins", Host.GetVisibleLabel("120").Name);
        Assert.False(Host.ShowsText("Hidden"));
    }

    [Fact]
    public void Labels_that_name_a_registered_font_follow_a_swap()
    {
        var sans = TestFonts.Stack("sans-only");
        var withHindi = TestFonts.Stack("with-hindi", devanagari: true);
        Fonts.Register("Title", sans);
        try
        {
            var label = NewLabel("नमस्ते", 0, 0, 600, 100);
            label.FontName = "Title";
            Host.RunFrame();
            Assert.Same(sans, label.ResolvedFont);
            // The first font has no Devanagari, so glyph 0 must appear. This proves that the label
            // really uses that font before the swap.
            Assert.Contains((ushort)0, label.Layout.Runs.SelectMany(r => r.Glyphs));

            // Registering the same name again replaces the font, and the label has to notice
            // without being touched.
            Fonts.Register("Title", withHindi);
            Host.RunFrames(2);

            Assert.Same(withHindi, label.Layout.Settings.Font);
            Assert.DoesNotContain((ushort)0, label.Layout.Runs.SelectMany(r => r.Glyphs));
            // One raster per font; the second frame after the swap must not add another.
            Assert.Equal(2, label.RasterCount);
        }
        finally
        {
            // The registry is static and outlives the test, so the name is removed even when an
            // assertion fails.
            Fonts.Unregister("Title");
        }
    }
}
