using System.Numerics;
using Engine.Vector;
using HarfBuzzSharp;

namespace Engine.Text;

/// <summary>
/// Glyphs of one face placed for drawing. <see cref="Positions"/> are glyph origins on the baseline in canvas
/// units, y up; <see cref="Clusters"/> give, per glyph, the index of the first character it came from.
/// </summary>
public sealed class GlyphRun
{
    internal GlyphRun(FontFace face, float size, bool fakeBold, bool italic, ushort[] glyphs, Vector2[] positions, int[] clusters,
        Color color, string? link, int line)
    {
        Face = face;
        Size = size;
        FakeBold = fakeBold;
        Italic = italic;
        Glyphs = glyphs;
        Positions = positions;
        Clusters = clusters;
        Color = color;
        Link = link;
        Line = line;
    }

    public FontFace Face { get; }

    /// <summary>Font size (em) in canvas units.</summary>
    public float Size { get; }

    /// <summary>Bold asked for but the stack had no bold face: Skia emboldens the outlines.</summary>
    public bool FakeBold { get; }

    /// <summary>Drawn slanted (there is no italic face).</summary>
    public bool Italic { get; }

    public IReadOnlyList<ushort> Glyphs { get; }

    public IReadOnlyList<Vector2> Positions { get; }

    public IReadOnlyList<int> Clusters { get; }

    public Color Color { get; }

    public string? Link { get; }

    /// <summary>Index of the line the run sits on (0 for shaped text outside a layout).</summary>
    public int Line { get; }

    internal ushort[] GlyphArray => (ushort[])Glyphs;

    internal Vector2[] PositionArray => (Vector2[])Positions;
}

/// <summary>A single line of shaped text with its metrics in canvas units.</summary>
public sealed record ShapedText(IReadOnlyList<GlyphRun> Runs, float Advance, float Ascent, float Descent, float LineHeight);

/// <summary>
/// Shapes text with HarfBuzz. HarfBuzz's OpenType positions scale linearly with size, so runs are shaped once
/// in em units and cached by (text, stack, bold, language); every size reuses them.
/// </summary>
public static class TextShaper
{
    private static readonly LruCache<ShapeKey, ShapedRun[]> Cache = new(4096);

    /// <summary>Shaped segments currently cached.</summary>
    public static int CachedCount => Cache.Count;

    public static void ClearCache() => Cache.Clear();

    /// <summary>Shapes one line of plain text at <paramref name="size"/>; the pen starts at (0, 0) on the baseline.</summary>
    public static ShapedText Shape(string text, FontStack stack, float size, bool bold = false, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(stack);
        var runs = ShapeSegment(text, stack, bold, language);
        var glyphRuns = new List<GlyphRun>(runs.Length);
        var pen = 0f;
        float ascent = stack.Primary.Ascent, descent = stack.Primary.Descent, gap = stack.Primary.LineGap;
        foreach (var run in runs)
        {
            var positions = new Vector2[run.Glyphs.Length];
            for (var g = 0; g < run.Glyphs.Length; g++)
            {
                positions[g] = new Vector2(pen + (run.Offsets[g].X * size), run.Offsets[g].Y * size);
                pen += run.Advances[g] * size;
            }

            ascent = Math.Max(ascent, run.Face.Ascent);
            descent = Math.Max(descent, run.Face.Descent);
            gap = Math.Max(gap, run.Face.LineGap);
            glyphRuns.Add(new GlyphRun(run.Face, size, run.FakeBold, false, run.Glyphs, positions, run.Clusters, Color.White, null, 0));
        }

        return new ShapedText(glyphRuns, pen, ascent * size, descent * size, (ascent + descent + gap) * size);
    }

    /// <summary>Shapes a segment of one style: itemised into faces, each run shaped with the segment as context.</summary>
    internal static ShapedRun[] ShapeSegment(string text, FontStack stack, bool bold, string? language) =>
        Cache.GetOrAdd(new ShapeKey(text, stack, stack.Version, bold, language), key => Shape(key));

    private static ShapedRun[] Shape(ShapeKey key)
    {
        var text = key.Text;
        var items = key.Stack.Itemize(text);
        var runs = new ShapedRun[items.Count];
        for (var r = 0; r < items.Count; r++)
        {
            var item = items[r];
            var face = item.Face;
            var fakeBold = false;

            // A fall-back is drawn as heavy as a bold primary beside it, with its bold partner when it has one.
            var asBold = key.Bold || (key.Stack.Primary.IsBold && !ReferenceEquals(face, key.Stack.Primary));
            if (asBold && !face.IsBold)
            {
                var boldFace = key.Stack.BoldFaceOf(face);
                if (boldFace is not null && boldFace.HasGlyphs(text.AsSpan(item.Start, item.Length)))
                {
                    face = boldFace;
                }
                else
                {
                    fakeBold = key.Bold;
                }
            }

            runs[r] = ShapeRun(text, item.Start, item.Length, face, fakeBold, key.Language);
        }

        return runs;
    }

    private static ShapedRun ShapeRun(string text, int start, int length, FontFace face, bool fakeBold, string? language)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();

        // The game's scripts all run left to right; glyphs come back in logical order.
        buffer.Direction = Direction.LeftToRight;
        if (!string.IsNullOrEmpty(language))
        {
            buffer.Language = new Language(language);
        }

        face.HarfBuzzFont.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var count = infos.Length;
        var glyphs = new ushort[count];
        var advances = new float[count];
        var offsets = new Vector2[count];
        var clusters = new int[count];
        var em = 1f / face.UnitsPerEm;
        for (var i = 0; i < count; i++)
        {
            glyphs[i] = (ushort)infos[i].Codepoint;
            clusters[i] = (int)infos[i].Cluster;
            advances[i] = positions[i].XAdvance * em;
            offsets[i] = new Vector2(positions[i].XOffset * em, positions[i].YOffset * em);
        }

        return new ShapedRun(face, fakeBold, start, start + length, glyphs, advances, offsets, clusters);
    }

    private readonly record struct ShapeKey(string Text, FontStack Stack, int Version, bool Bold, string? Language);
}

/// <summary>One face's shaped glyphs in em units; clusters are character indices into the shaped segment.</summary>
internal sealed record ShapedRun(FontFace Face, bool FakeBold, int Start, int End, ushort[] Glyphs, float[] Advances,
    Vector2[] Offsets, int[] Clusters);
