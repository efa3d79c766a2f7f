using System.Globalization;
using System.Text;

namespace Engine.Text;

/// <summary>
/// Style of a stretch of text. Unset values take the label's: <see cref="Color"/> null is the label colour,
/// <see cref="Size"/> null the label size. <see cref="SizeScale"/> multiplies the size (from "N%" tags).
/// </summary>
public sealed record TextStyle
{
    public static readonly TextStyle Default = new();

    public Color? Color { get; init; }

    public bool Bold { get; init; }

    public bool Italic { get; init; }

    /// <summary>Absolute font size in canvas units; null for the label's size.</summary>
    public float? Size { get; init; }

    public float SizeScale { get; init; } = 1f;

    /// <summary>Id of the link the text belongs to.</summary>
    public string? Link { get; init; }

    /// <summary>The size this style gives text in a label of <paramref name="baseSize"/>.</summary>
    public float ResolveSize(float baseSize) => (Size ?? baseSize) * SizeScale;
}

/// <summary>A stretch of text in one style, or an inline sprite slot (<see cref="SpriteIndex"/> ≥ 0).</summary>
public sealed record TextSpan(string Text, TextStyle Style, int SpriteIndex = -1)
{
    public TextSpan(string text)
        : this(text, TextStyle.Default)
    {
    }

    public bool IsSprite => SpriteIndex >= 0;

    public static TextSpan Sprite(int index, TextStyle? style = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return new TextSpan(TextChars.SpriteChar.ToString(), style ?? TextStyle.Default, index);
    }
}

/// <summary>
/// Parses markup: &lt;color=#RRGGBB&gt; (or #RRGGBBAA or a name), &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; or N%,
/// &lt;sprite=N&gt;, &lt;link="id"&gt;, each closed by its &lt;/tag&gt;; tags nest. A tag that is unknown, malformed,
/// or closes nothing open is kept as literal text; tags left open run to the end. A tag past the bounds of
/// <see cref="RichTextLimits"/> (16 open at once, sizes up to 4× the text's own by default) is kept as text too,
/// and so is the closing tag that matches it.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new(1, 1, 0),
        ["orange"] = new(1, 0.5f, 0),
        ["purple"] = new(0.5f, 0, 0.5f),
        ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
    };

    /// <summary>What <see cref="Escape"/> puts after a bracket: the word joiner.</summary>
    private const char TagBreak = '\u2060';

    /// <summary>The size tags are bounded against by the overload without one: a label's default size.</summary>
    private const float DefaultBaseSize = 36f;

    /// <summary>Tag kinds that open a style, each with its own stack of openings.</summary>
    private const int ContainerKinds = 5;

    /// <summary>
    /// Parses with the default bounds, with sizes bounded against the base style's size (36 units when it sets none).
    /// </summary>
    public static IReadOnlyList<TextSpan> Parse(string markup, TextStyle? baseStyle = null) =>
        Parse(markup, RichTextLimits.Default, DefaultBaseSize, baseStyle);

    /// <summary>
    /// Parses for text of <paramref name="baseSize"/> (the label's own size): a tag past <paramref name="limits"/>
    /// (too many open, or a size above the bound) is kept as text, and so is the closing tag that matches it.
    /// The work and memory are linear in the length of the markup.
    /// </summary>
    public static IReadOnlyList<TextSpan> Parse(string markup, RichTextLimits limits, float baseSize, TextStyle? baseStyle = null)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(limits);
        if (!(baseSize > 0) || !float.IsFinite(baseSize))
        {
            throw new ArgumentOutOfRangeException(nameof(baseSize), baseSize, "The base size must be positive.");
        }

        var root = baseStyle ?? TextStyle.Default;

        // A little slack, so that 200% inside 200% still meets a bound of 4.
        var maxSize = limits.MaxSizeScale * root.ResolveSize(baseSize) * (1f + 1e-5f);
        var spans = new List<TextSpan>();

        // The open tags, innermost last, each with the style inside it; never more than the depth bound.
        var open = new List<OpenTag>();

        // Per kind, the openings not closed yet, innermost last: the serial of an open tag, or -1 for one shown as text.
        var openings = new Stack<int>?[ContainerKinds];
        var serial = 0;
        var style = root;
        var text = new StringBuilder();
        var nextClose = -2;

        void Flush()
        {
            if (text.Length > 0)
            {
                spans.Add(new TextSpan(text.ToString(), style));
                text.Clear();
            }
        }

        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            if (c != '<')
            {
                text.Append(c);
                i++;
                continue;
            }

            // The next '>' is found once and reused by every '<' before it, so a run of brackets stays linear.
            if (nextClose != -1 && nextClose <= i)
            {
                nextClose = markup.IndexOf('>', i + 1);
            }

            var close = nextClose;
            if (close < 0 || markup.AsSpan(i + 1, close - i - 1).Contains('<'))
            {
                text.Append(c);
                i++;
                continue;
            }

            var body = markup.AsSpan(i + 1, close - i - 1);
            if (body.Length > 1 && body[0] == '/')
            {
                var kind = KindOf(body[1..]);
                var closed = kind >= 0 && openings[kind] is { Count: > 0 } stack ? stack.Pop() : -1;
                if (closed < 0)
                {
                    // Closes nothing open, or the tag it closes was shown as text.
                    text.Append(c);
                    i++;
                    continue;
                }

                Flush();
                var at = open.FindLastIndex(t => t.Serial == closed);
                open.RemoveAt(at);
                for (var k = at; k < open.Count; k++)
                {
                    open[k] = open[k] with { Style = Apply(k == 0 ? root : open[k - 1].Style, open[k].Tag) };
                }

                style = open.Count == 0 ? root : open[^1].Style;
                i = close + 1;
                continue;
            }

            if (!TryParseTag(body, out var tag))
            {
                text.Append(c);
                i++;
                continue;
            }

            if (tag.Name == "sprite")
            {
                Flush();
                spans.Add(TextSpan.Sprite(tag.SpriteIndex, style));
                i = close + 1;
                continue;
            }

            var tagKind = KindOf(tag.Name);
            var inner = open.Count < limits.MaxDepth ? Apply(style, tag) : null;
            if (inner is null || (tag.Name == "size" && inner.ResolveSize(baseSize) > maxSize))
            {
                (openings[tagKind] ??= new Stack<int>()).Push(-1);
                text.Append(c);
                i++;
                continue;
            }

            Flush();
            open.Add(new OpenTag(tag, inner, serial));
            (openings[tagKind] ??= new Stack<int>()).Push(serial++);
            style = inner;
            i = close + 1;
        }

        Flush();
        return spans;
    }

    /// <summary>
    /// <paramref name="text"/> made safe to join into markup: it shows as it stands, and none of it opens or closes
    /// a tag, whatever it holds or whatever markup comes before or after it. Tags start only at '&lt;', so a word
    /// joiner (U+2060, which draws nothing and allows no line break) goes after each '&lt;'; tag names are letters
    /// right after the bracket, so nothing from there on reads as one.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Contains('<', StringComparison.Ordinal) ? text.Replace("<", "<" + TagBreak, StringComparison.Ordinal) : text;
    }

    /// <summary>The text without its tags (sprites become U+FFFC).</summary>
    public static string StripTags(string markup) => string.Concat(Parse(markup).Select(s => s.Text));

    /// <summary>The style inside <paramref name="tag"/> opened in <paramref name="style"/>.</summary>
    private static TextStyle Apply(TextStyle style, Tag tag) => tag.Name switch
    {
        "b" => style with { Bold = true },
        "i" => style with { Italic = true },
        "color" => style with { Color = tag.Color },
        "size" when tag.Relative => style with { SizeScale = style.SizeScale * tag.Size },
        "size" => style with { Size = tag.Size, SizeScale = 1f },
        "link" => style with { Link = tag.Value },
        _ => style,
    };

    /// <summary>
    /// The index of a tag name that opens a style, or -1. Names are lower-cased as opening tags are (so the
    /// Kelvin sign reads as "k"), then must be ASCII letters.
    /// </summary>
    private static int KindOf(ReadOnlySpan<char> name)
    {
        if (name.Length is 0 or > 5)
        {
            return -1;
        }

        Span<char> lower = stackalloc char[name.Length];
        name.ToLowerInvariant(lower);
        return lower switch
        {
            "b" => 0,
            "i" => 1,
            "color" => 2,
            "size" => 3,
            "link" => 4,
            _ => -1,
        };
    }

    private static bool TryParseTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        var eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).ToString().ToLowerInvariant();
        if (!IsName(name))
        {
            return false;
        }

        string? value = null;
        if (eq >= 0)
        {
            var raw = body[(eq + 1)..].Trim();
            if (name == "sprite" && raw.EndsWith("/"))
            {
                raw = raw[..^1].TrimEnd();
            }

            if (raw.Length >= 2 && (raw[0] == '"' || raw[0] == '\'') && raw[^1] == raw[0])
            {
                raw = raw[1..^1];
            }
            else if (raw.IndexOfAny('"', '\'') >= 0)
            {
                return false;
            }

            value = raw.ToString();
        }

        switch (name)
        {
            case "b" or "i" when value is null:
                tag = new Tag(name, null, default, 0, false, -1);
                return true;
            case "color" when value is not null && TryParseColor(value, out var color):
                tag = new Tag(name, value, color, 0, false, -1);
                return true;
            case "size" when value is not null:
                var relative = value.EndsWith('%');
                var number = relative ? value[..^1] : value;
                if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0)
                    || !float.IsFinite(size))
                {
                    return false;
                }

                tag = new Tag(name, value, default, relative ? size / 100f : size, relative, -1);
                return true;
            case "sprite" when value is not null:
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    return false;
                }

                tag = new Tag(name, value, default, 0, false, index);
                return true;
            case "link" when !string.IsNullOrEmpty(value):
                tag = new Tag(name, value, default, 0, false, -1);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Tag names are ASCII letters right after the bracket, so "a &lt; b &gt; c" stays text.</summary>
    private static bool IsName(string name) => name.Length > 0 && name.All(char.IsAsciiLetterLower);

    private static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#'))
        {
            return Color.TryParseHex(value, out color);
        }

        return NamedColors.TryGetValue(value, out color);
    }

    private readonly record struct Tag(string Name, string? Value, Color Color, float Size, bool Relative, int SpriteIndex);

    private readonly record struct OpenTag(Tag Tag, TextStyle Style, int Serial);
}
