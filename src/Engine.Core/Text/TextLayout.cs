using System.Numerics;
using Engine.Vector;

namespace Engine.Text;

/// <summary>
/// One laid-out line in box coordinates (y up). <see cref="Start"/>..<see cref="End"/> index the layout's
/// plain text; <see cref="Width"/> excludes trailing spaces and includes an ellipsis.
/// </summary>
public readonly record struct TextLine(int Index, int Start, int End, float X, float Width, float Baseline, float Top, float Bottom)
{
    public float Height => Top - Bottom;
}

/// <summary>Where one glyph cluster (or inline sprite) sits, for hit tests and carets.</summary>
public readonly record struct ClusterBounds(int Start, int Length, Rect Bounds, int Line, string? Link);

/// <summary>An inline sprite's slot: a square of the line height on the baseline, to be drawn by the UI.</summary>
public readonly record struct SpritePlacement(int Index, int CharIndex, Rect Bounds, Color Color, string? Link);

/// <summary>The part of a link on one line.</summary>
public readonly record struct LinkRegion(string Id, int Line, Rect Bounds);

/// <summary>
/// Text laid out in a box: lines, placed glyph runs, sprite slots and per-cluster bounds, all in box
/// coordinates with the origin at the box's bottom left and y up. Build one with <see cref="Build(string, TextSettings)"/>;
/// the same input gives the same instance while it is cached, so <see cref="Id"/> keys rasterised pixels.
/// </summary>
public sealed class TextLayout
{
    private static readonly LruCache<(string Text, TextSettings Settings, int FontVersion), TextLayout> Cache = new(512);
    private static long _nextId;

    internal TextLayout(string text, TextSettings settings, float fontSize, Vector2 size, Vector2 preferredSize, bool fits,
        bool truncated, IReadOnlyList<TextLine> lines, IReadOnlyList<GlyphRun> runs, IReadOnlyList<SpritePlacement> sprites,
        IReadOnlyList<ClusterBounds> clusters, IReadOnlyList<LinkRegion> links)
    {
        Id = Interlocked.Increment(ref _nextId);
        Text = text;
        Settings = settings;
        FontSize = fontSize;
        Size = size;
        PreferredSize = preferredSize;
        Fits = fits;
        IsTruncated = truncated;
        Lines = lines;
        Runs = runs;
        Sprites = sprites;
        Clusters = clusters;
        Links = links;
    }

    /// <summary>Unique per layout built in this process.</summary>
    public long Id { get; }

    /// <summary>The plain text (tags removed, sprites as U+FFFC, line ends as '\n').</summary>
    public string Text { get; }

    public TextSettings Settings { get; }

    /// <summary>The size used: <see cref="TextSettings.Size"/>, or the best fit's choice.</summary>
    public float FontSize { get; }

    /// <summary>The box: the settings' box, with unbounded sides taken from <see cref="PreferredSize"/>.</summary>
    public Vector2 Size { get; }

    /// <summary>Width of the widest line and height of all lines before any truncation (for content-size fitting).</summary>
    public Vector2 PreferredSize { get; }

    /// <summary>The text fits the box whole: no line past the box and no word broken inside.</summary>
    public bool Fits { get; }

    /// <summary>Lines or clusters were dropped by the overflow mode.</summary>
    public bool IsTruncated { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    public IReadOnlyList<GlyphRun> Runs { get; }

    public IReadOnlyList<SpritePlacement> Sprites { get; }

    public IReadOnlyList<ClusterBounds> Clusters { get; }

    public IReadOnlyList<LinkRegion> Links { get; }

    /// <summary>Number of cached layouts.</summary>
    public static int CachedCount => Cache.Count;

    /// <summary>Lays out <paramref name="text"/>, parsing tags when <see cref="TextSettings.RichText"/> is on. Cached.</summary>
    public static TextLayout Build(string text, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(settings);
        return Cache.GetOrAdd((text, settings, settings.Font.Version), key =>
            Build(key.Settings.RichText ? RichText.Parse(key.Text, key.Settings.RichTextLimits, TagBaseSize(key.Settings)) : [new TextSpan(key.Text)],
                key.Settings));
    }

    /// <summary>Lays out styled spans (not cached: each call makes a new layout).</summary>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(spans);
        ArgumentNullException.ThrowIfNull(settings);
        return TextLayoutBuilder.Build(spans, settings);
    }

    public static void ClearCache() => Cache.Clear();

    /// <summary>The text's own size, which size tags are bounded against: the largest a best fit may pick.</summary>
    private static float TagBaseSize(TextSettings settings)
    {
        var size = settings.BestFit ? MathF.Max(settings.MinSize, settings.MaxSize) : settings.Size;

        // A size that is not valid fails in the layout, with its own message.
        return size > 0 && float.IsFinite(size) ? size : 1f;
    }

    /// <summary>The id of the link under <paramref name="point"/> (box coordinates), or null.</summary>
    public string? LinkAt(Vector2 point)
    {
        foreach (var link in Links)
        {
            if (link.Bounds.Contains(point))
            {
                return link.Id;
            }
        }

        return null;
    }

    /// <summary>The cluster under <paramref name="point"/>, or null.</summary>
    public ClusterBounds? ClusterAt(Vector2 point)
    {
        foreach (var cluster in Clusters)
        {
            if (cluster.Bounds.Contains(point))
            {
                return cluster;
            }
        }

        return null;
    }

    /// <summary>Every line's part of the link with this id.</summary>
    public IReadOnlyList<Rect> LinkBounds(string id) => [.. Links.Where(l => l.Id == id).Select(l => l.Bounds)];
}
