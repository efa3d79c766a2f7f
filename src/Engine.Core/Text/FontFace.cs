using System.Text;
using HarfBuzzSharp;
using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// One font face: a Skia typeface for drawing and a HarfBuzz font for shaping, both over the same bytes.
/// Metrics are in em units (multiply by the font size for canvas units).
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly SKData _data;
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HarfBuzzSharp.Font _font;
    private int _disposed;

    private FontFace(SKData data, int faceIndex, string? sourcePath, string? name)
    {
        _data = data;
        var typeface = SKTypeface.FromData(data, faceIndex);
        if (typeface is null)
        {
            data.Dispose();
            throw new InvalidDataException(
                $"Not a font (or no face {faceIndex} in it): {sourcePath ?? name ?? "bytes"}");
        }

        Typeface = typeface;
        _blob = new Blob(data.Data, (int)data.Size, MemoryMode.ReadOnly);
        _face = new Face(_blob, faceIndex);
        UnitsPerEm = Math.Max(16, _face.UnitsPerEm);
        _font = new HarfBuzzSharp.Font(_face);
        _font.SetScale(UnitsPerEm, UnitsPerEm);

        FaceIndex = faceIndex;
        SourcePath = sourcePath;
        FamilyName = typeface.FamilyName ?? "";
        IsBold = typeface.FontWeight >= (int)SKFontStyleWeight.SemiBold;
        IsItalic = typeface.FontSlant != SKFontStyleSlant.Upright;
        Style = new FaceStyle(typeface.FontWeight, typeface.FontWidth, IsItalic);
        Name = name ?? DescribeName(FamilyName, IsBold, IsItalic);

        if (_font.TryGetHorizontalFontExtents(out var extents) && extents.Ascender > 0)
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
            LineGap = Math.Max(0, extents.LineGap) / (float)UnitsPerEm;
        }
        else
        {
            Ascent = 0.8f;
            Descent = 0.2f;
        }
    }

    /// <summary>Family and style, e.g. "Noto Sans Bold"; used in log lines and stack names.</summary>
    public string Name { get; }

    public string FamilyName { get; }

    public bool IsBold { get; }

    public bool IsItalic { get; }

    /// <summary>Weight, width and slant from the font's tables.</summary>
    public FaceStyle Style { get; }

    /// <summary>Index of the face inside a collection (.ttc); 0 for single fonts.</summary>
    public int FaceIndex { get; }

    /// <summary>The file it came from; null when loaded from bytes.</summary>
    public string? SourcePath { get; }

    public int UnitsPerEm { get; }

    /// <summary>Distance from the baseline up to the top of the line, in em.</summary>
    public float Ascent { get; }

    /// <summary>Distance from the baseline down to the bottom of the line, in em (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    public float LineHeight => Ascent + Descent + LineGap;

    public SKTypeface Typeface { get; }

    internal HarfBuzzSharp.Font HarfBuzzFont => _font;

    /// <summary>Loads a face from font file bytes (TrueType, OpenType or a collection with <paramref name="faceIndex"/>).</summary>
    public static FontFace FromBytes(byte[] bytes, int faceIndex = 0, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new FontFace(SKData.CreateCopy(bytes), faceIndex, null, name);
    }

    /// <summary>Loads a face from a font file; the file is mapped, not copied.</summary>
    public static FontFace FromFile(string path, int faceIndex = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var data = SKData.Create(path) ?? throw new FileNotFoundException("Cannot read font file.", path);
        return new FontFace(data, faceIndex, Path.GetFullPath(path), null);
    }

    /// <summary>The family names of every face in a font file, by face index (one entry for a plain font).</summary>
    public static IReadOnlyList<string> ReadFamilyNames(string path) => [.. ReadFaces(path).Select(f => f.FamilyName)];

    /// <summary>Family and style of every face in a font file, by face index (one entry for a plain font).</summary>
    public static IReadOnlyList<FaceInfo> ReadFaces(string path)
    {
        using var data = SKData.Create(path) ?? throw new FileNotFoundException("Cannot read font file.", path);
        using var blob = new Blob(data.Data, (int)data.Size, MemoryMode.ReadOnly);
        var faces = new List<FaceInfo>();
        for (var i = 0; i < Math.Max(1, blob.FaceCount); i++)
        {
            using var typeface = SKTypeface.FromData(data, i);
            faces.Add(typeface is null
                ? new FaceInfo(i, "", FaceStyle.Regular)
                : new FaceInfo(i, typeface.FamilyName ?? "",
                    new FaceStyle(typeface.FontWeight, typeface.FontWidth, typeface.FontSlant != SKFontStyleSlant.Upright)));
        }

        return faces;
    }

    /// <summary>Whether the face maps the codepoint to a real glyph (not .notdef).</summary>
    public bool HasGlyph(int codepoint) => _font.TryGetGlyph(codepoint, out var glyph) && glyph != 0;

    /// <summary>Whether every codepoint of <paramref name="text"/> that needs a glyph has one here.</summary>
    public bool HasGlyphs(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!TextChars.NeedsGlyph(rune.Value))
            {
                continue;
            }

            if (!HasGlyph(rune.Value))
            {
                return false;
            }
        }

        return true;
    }

    public override string ToString() => Name;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
        _data.Dispose();
    }

    private static string DescribeName(string family, bool bold, bool italic)
    {
        var name = new StringBuilder(family.Length == 0 ? "Unnamed" : family);
        if (bold)
        {
            name.Append(" Bold");
        }

        if (italic)
        {
            name.Append(" Italic");
        }

        return name.ToString();
    }
}
