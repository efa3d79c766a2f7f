using System.Text;

namespace Dravolt.Localizations;

/// <summary>
/// Keeps downloaded texts from adding tappable links: a <c>&lt;link="id"&gt;</c> tag stays only when its id is one
/// the game handles; any other link tag and its closing tag are removed, so the words they held show as plain text.
/// </summary>
/// <remarks>
/// The text is read into spans the way the text renderer reads it (a '&lt;' with a '&gt;' before the next '&lt;' is a
/// tag, the name lower-cased; a link close closes the innermost open link, one that closes nothing is text), and the
/// spans the filter keeps are written back: text and other markup as they stand, the kept link tags. Removing a tag
/// must not join the text around it into a new tag: a '&lt;' shown as text and followed by a removed tag is written
/// with an empty <see cref="Guard"/> after it when a '&gt;' would come next, the renderer's own rule for a literal
/// '&lt;' (another '&lt;' before the next '&gt;'), so it still shows as text. A text with no removed tag comes out as
/// it went in. A tag the renderer would show as text for its bounds (too many open) is still read as a tag here:
/// that removes more, and the only links written are kept ones.
/// </remarks>
public static class LinkMarkup
{
    /// <summary>An empty tag pair the renderer draws as nothing, written after a literal '&lt;' where a removed tag
    /// would have let it reach a '&gt;'.</summary>
    public const string Guard = "<b></b>";

    private enum SpanKind
    {
        /// <summary>Characters the renderer shows, a '&lt;' that starts no tag among them.</summary>
        Text,

        /// <summary>A '&lt;…&gt;' that is no link tag: other markup, or a tag the renderer shows as text.</summary>
        Markup,

        LinkOpen,

        LinkClose,
    }

    /// <summary>The link ids the game's texts use: the privacy policy and the terms of use.</summary>
    public static IReadOnlySet<string> KnownIds { get; } = new HashSet<string>(StringComparer.Ordinal) { "privacy", "terms" };

    /// <summary>The text with every link tag whose id is not in <see cref="KnownIds"/> removed.</summary>
    public static string KeepKnownLinks(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('<', StringComparison.Ordinal))
        {
            return text;
        }

        var writer = new Writer(text.Length);
        // One entry per open link tag, innermost last: whether it is kept.
        var open = new List<bool>();
        foreach (var (kind, value, id) in Read(text))
        {
            switch (kind)
            {
                case SpanKind.LinkOpen:
                    var keep = KnownIds.Contains(id!);
                    open.Add(keep);
                    writer.Tag(value, keep);
                    break;
                case SpanKind.LinkClose:
                    writer.Tag(value, open[^1]);
                    open.RemoveAt(open.Count - 1);
                    break;
                case SpanKind.Markup:
                    writer.Tag(value, keep: true);
                    break;
                default:
                    writer.Text(value);
                    break;
            }
        }

        return writer.ToString();
    }

    /// <summary>The spans of <paramref name="text"/> in order; a link close is one only while a link is open.</summary>
    private static IEnumerable<(SpanKind Kind, string Value, string? Id)> Read(string text)
    {
        var openLinks = 0;
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            var close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            var nextOpen = close < 0 ? -1 : text.IndexOf('<', i + 1);
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                i++;
                continue;
            }

            if (i > start)
            {
                yield return (SpanKind.Text, text[start..i], null);
            }

            var tag = text[i..(close + 1)];
            var body = tag.AsSpan(1, tag.Length - 2);
            if (IsLinkClose(body) && openLinks > 0)
            {
                openLinks--;
                yield return (SpanKind.LinkClose, tag, null);
            }
            else if (TryGetLinkId(body, out var id))
            {
                openLinks++;
                yield return (SpanKind.LinkOpen, tag, id);
            }
            else
            {
                yield return (SpanKind.Markup, tag, null);
            }

            i = start = close + 1;
        }

        if (i > start)
        {
            yield return (SpanKind.Text, text[start..i], null);
        }
    }

    private static bool IsLinkClose(ReadOnlySpan<char> body) =>
        body.Length > 1 && body[0] == '/' && IsLinkName(body[1..]);

    // Lower-cased as the renderer does, so that look-alike capitals (the Kelvin sign, a dotted I) match as they do there.
    private static bool IsLinkName(ReadOnlySpan<char> name) => name.ToString().ToLowerInvariant() == "link";

    /// <summary>Whether the tag body is a link tag as the renderer reads it (a value, quoted in a matching pair or
    /// not quoted at all, and not empty); the id without its quotes. Anything else the renderer shows as text.</summary>
    private static bool TryGetLinkId(ReadOnlySpan<char> body, out string id)
    {
        id = "";
        var eq = body.IndexOf('=');
        if (eq < 0 || !IsLinkName(body[..eq]))
        {
            return false;
        }

        var raw = body[(eq + 1)..].Trim();
        if (raw.Length >= 2 && (raw[0] == '"' || raw[0] == '\'') && raw[^1] == raw[0])
        {
            raw = raw[1..^1];
        }
        else if (raw.IndexOfAny('"', '\'') >= 0)
        {
            return false;
        }

        id = raw.ToString();
        return id.Length > 0;
    }

    /// <summary>Writes the kept spans, and a <see cref="Guard"/> where a removed tag would let a literal '&lt;' reach a
    /// '&gt;'.</summary>
    private sealed class Writer(int capacity)
    {
        private readonly StringBuilder _result = new(capacity);

        // Where a removed tag left a literal '<' with no '<' or '>' after it yet; -1 when none did.
        private int _join = -1;

        public void Tag(string tag, bool keep)
        {
            if (keep)
            {
                // A tag starts with '<': the literal '<' before it stays text.
                _join = -1;
                _result.Append(tag);
            }
            else if (_join < 0 && EndsInLiteralOpen())
            {
                _join = _result.Length;
            }
        }

        public void Text(string text)
        {
            if (_join >= 0)
            {
                var next = text.AsSpan().IndexOfAny('<', '>');
                if (next >= 0)
                {
                    if (text[next] == '>')
                    {
                        _result.Insert(_join, Guard);
                    }

                    _join = -1;
                }
            }

            _result.Append(text);
        }

        public override string ToString() => _result.ToString();

        // Kept tags end in '>', so a '<' after the last '>' is one the renderer shows as text.
        private bool EndsInLiteralOpen()
        {
            for (var i = _result.Length - 1; i >= 0; i--)
            {
                if (_result[i] is '<' or '>')
                {
                    return _result[i] == '<';
                }
            }

            return false;
        }
    }
}
