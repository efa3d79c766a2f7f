using System.Globalization;
using Engine.Logging;

namespace Engine.Text;

/// <summary>A stretch of text that one face draws.</summary>
public readonly record struct FontRun(int Start, int Length, FontFace Face)
{
    public int End => Start + Length;
}

/// <summary>
/// A primary face and the faces tried after it, in order. Text is split into runs, each drawn by the first
/// face that has every glyph of its grapheme clusters; a codepoint no face has is logged once and drawn with
/// the primary's .notdef. Bold text uses a face's bold partner (<see cref="SetBoldFace"/>) or fake bold; beside a
/// bold primary, a lighter fall-back uses its bold partner in any text.
/// </summary>
public sealed class FontStack
{
    private readonly Lock _gate = new();
    private readonly HashSet<int> _reportedMissing = [];
    private FontFace[] _faces;
    private Dictionary<FontFace, FontFace> _bold = [];
    private int _version;

    public FontStack(string name, FontFace primary, FontFace? primaryBold = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(primary);
        Name = name;
        Primary = primary;
        _faces = [primary];
        if (primaryBold is not null)
        {
            _bold[primary] = primaryBold;
        }
    }

    public string Name { get; }

    public FontFace Primary { get; }

    /// <summary>Primary first, then the fall-backs.</summary>
    public IReadOnlyList<FontFace> Faces => Volatile.Read(ref _faces);

    public IReadOnlyList<FontFace> Fallbacks => Volatile.Read(ref _faces)[1..];

    /// <summary>Changes whenever the faces change; caches keyed by a stack include it.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>Replaces the fall-back faces (tried in this order after the primary).</summary>
    public void SetFallbacks(params IEnumerable<FontFace> faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        var list = faces.Where(f => f is not null && !ReferenceEquals(f, Primary)).Distinct().ToArray();
        lock (_gate)
        {
            Volatile.Write(ref _faces, [Primary, .. list]);
            _reportedMissing.Clear();
            Interlocked.Increment(ref _version);
        }
    }

    /// <summary>
    /// Adds after the fall-backs the face of <paramref name="path"/>'s family (its members among
    /// <paramref name="files"/>, see <see cref="FontLibrary.LoadClosest"/>) whose weight, width and slant are closest
    /// to the primary's, so that text the primary lacks is drawn as heavy as the text beside it; the member closest
    /// to the primary's bold face (or to bold) becomes its bold partner when it is heavier. Gives the face added, the
    /// one already there, or null when the font cannot be loaded.
    /// </summary>
    public FontFace? AddFallbackFamily(FontLibrary library, string path, IReadOnlyList<string> files)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(files);
        var face = library.LoadClosest(path, files, Primary.Style);
        if (face is null)
        {
            return null;
        }

        var boldStyle = BoldFaceOf(Primary)?.Style ?? Primary.Style with { Weight = Math.Max(Primary.Style.Weight, FaceStyle.Bold.Weight) };
        var bold = library.LoadClosest(path, files, boldStyle);
        lock (_gate)
        {
            if (_faces.Contains(face))
            {
                return face;
            }

            Volatile.Write(ref _faces, [.. _faces, face]);
            if (bold is not null && bold.Style.Weight > face.Style.Weight && !_bold.ContainsKey(face))
            {
                Volatile.Write(ref _bold, new Dictionary<FontFace, FontFace>(_bold) { [face] = bold });
            }

            _reportedMissing.Clear();
            Interlocked.Increment(ref _version);
        }

        return face;
    }

    /// <summary>Names the bold face that stands in for <paramref name="regular"/> in bold text.</summary>
    public void SetBoldFace(FontFace regular, FontFace bold)
    {
        ArgumentNullException.ThrowIfNull(regular);
        ArgumentNullException.ThrowIfNull(bold);
        lock (_gate)
        {
            Volatile.Write(ref _bold, new Dictionary<FontFace, FontFace>(_bold) { [regular] = bold });
            Interlocked.Increment(ref _version);
        }
    }

    public FontFace? BoldFaceOf(FontFace regular) => Volatile.Read(ref _bold).GetValueOrDefault(regular);

    /// <summary>Splits <paramref name="text"/> into runs of one face each; runs cover the text without gaps.</summary>
    public IReadOnlyList<FontRun> Itemize(string text) => Itemize(text, 0, text.Length);

    public IReadOnlyList<FontRun> Itemize(string text, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start + length, text.Length);
        var faces = Volatile.Read(ref _faces);
        var runs = new List<FontRun>();
        var end = start + length;
        FontFace? current = null;
        var runStart = start;
        var i = start;
        while (i < end)
        {
            var clusterLength = StringInfo.GetNextTextElementLength(text.AsSpan(i, end - i));
            if (clusterLength <= 0)
            {
                clusterLength = 1;
            }

            var cluster = text.AsSpan(i, clusterLength);
            var face = ChooseFace(faces, cluster, current);
            if (current is null)
            {
                current = face;
            }
            else if (!ReferenceEquals(face, current))
            {
                runs.Add(new FontRun(runStart, i - runStart, current));
                runStart = i;
                current = face;
            }

            i += clusterLength;
        }

        if (current is not null)
        {
            runs.Add(new FontRun(runStart, end - runStart, current));
        }

        return runs;
    }

    public override string ToString() => Name;

    private FontFace ChooseFace(FontFace[] faces, ReadOnlySpan<char> cluster, FontFace? current)
    {
        // Spaces and punctuation stay in the run they sit in, so a CJK sentence is not cut at every comma.
        if (current is not null && IsNeutralCluster(cluster) && current.HasGlyphs(cluster))
        {
            return current;
        }

        foreach (var face in faces)
        {
            if (face.HasGlyphs(cluster))
            {
                return face;
            }
        }

        ReportMissing(faces, cluster);
        return Primary;
    }

    private static bool IsNeutralCluster(ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            if (!TextChars.IsNeutral(rune.Value))
            {
                return false;
            }
        }

        return true;
    }

    private void ReportMissing(FontFace[] faces, ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            var cp = rune.Value;
            if (!TextChars.NeedsGlyph(cp) || faces.Any(f => f.HasGlyph(cp)))
            {
                continue;
            }

            bool first;
            lock (_gate)
            {
                first = _reportedMissing.Add(cp);
            }

            if (first)
            {
                Log.Warning($"[Text] missing glyph U+{cp:X4} in {Name}");
            }
        }
    }
}
