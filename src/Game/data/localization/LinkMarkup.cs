using System.Text;

namespace Dravolt.Localizations;

/// <summary>
/// Keeps downloaded texts from adding tappable links: a <c>&lt;link="id"&gt;</c> tag stays only when its id is one
/// the game handles; any other link tag and its closing tag are removed, so the words they held show as plain text.
/// Tags are found the way the text renderer finds them: a '&lt;' with a '&gt;' before the next '&lt;', the name
/// lower-cased.
/// </summary>
public static class LinkMarkup
{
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

        var result = new StringBuilder(text.Length);
        // One entry per open link tag, innermost last: whether it was kept.
        var open = new List<bool>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            var nextOpen = close < 0 ? -1 : text.IndexOf('<', i + 1);
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                result.Append(c);
                i++;
                continue;
            }

            var body = text.AsSpan(i + 1, close - i - 1);
            var tag = text.AsSpan(i, close - i + 1);
            if (IsLinkClose(body))
            {
                if (open.Count == 0)
                {
                    // Closes nothing: the renderer shows it as it stands.
                    result.Append(tag);
                }
                else
                {
                    if (open[^1])
                    {
                        result.Append(tag);
                    }

                    open.RemoveAt(open.Count - 1);
                }
            }
            else if (TryGetLinkId(body, out var id))
            {
                var keep = KnownIds.Contains(id);
                open.Add(keep);
                if (keep)
                {
                    result.Append(tag);
                }
            }
            else
            {
                result.Append(tag);
            }

            i = close + 1;
        }

        return result.ToString();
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
}
