using System.Globalization;
using System.Text;

namespace Dravolt.Localizations;

/// <summary>
/// Puts values into the numbered places ("{0}", "{1}") of a translated or served text. Such a text is data, never a
/// composite format: only a brace, digits and a closing brace make a place, and only a place with a value is
/// replaced; every other brace ("{", "}", "{{", "{0:D2}", a place without a value) shows as it stands.
/// </summary>
public static class TextPlaceholders
{
    // Longer numbers are not places: no caller has that many values, and they cannot overflow the index.
    private const int MaxIndexDigits = 4;

    /// <summary>The text with each place that has a value replaced by it.</summary>
    public static string Fill(string text, params ReadOnlySpan<string> values) => Fill(text, values, out _, out _);

    /// <summary>The text with each place that has a value replaced by it; <paramref name="filled"/> counts the
    /// places replaced, <paramref name="unfilled"/> the places left because they have no value.</summary>
    public static string Fill(string text, ReadOnlySpan<string> values, out int filled, out int unfilled)
    {
        ArgumentNullException.ThrowIfNull(text);
        filled = 0;
        unfilled = 0;
        var open = text.IndexOf('{', StringComparison.Ordinal);
        if (open < 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + 16);
        var from = 0;
        while (open >= 0)
        {
            var end = open + 1;
            while (end < text.Length && end - open - 1 < MaxIndexDigits && char.IsAsciiDigit(text[end]))
            {
                end++;
            }

            if (end > open + 1 && end < text.Length && text[end] == '}')
            {
                var index = int.Parse(text.AsSpan(open + 1, end - open - 1), NumberStyles.None, CultureInfo.InvariantCulture);
                if (index < values.Length)
                {
                    result.Append(text, from, open - from).Append(values[index]);
                    from = end + 1;
                    filled++;
                }
                else
                {
                    unfilled++;
                }

                open = text.IndexOf('{', end + 1);
            }
            else
            {
                open = text.IndexOf('{', open + 1);
            }
        }

        return result.Append(text, from, text.Length - from).ToString();
    }
}
