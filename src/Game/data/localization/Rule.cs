using System.Globalization;
using Dravolt.Tools.Extensions;

namespace Dravolt.Localizations;

/// <summary>What a localised text shows: a key's translation, optionally a format text with arguments, between a
/// prefix and a postfix.</summary>
public record struct Rule
{
    private static readonly CultureInfo TurkishSafeUpper = CultureInfo.GetCultureInfo(1033);

    public string? prefix;
    public string? key;
    public string? postfix;
    public string[]? formats;
    public bool Upcase;
    public bool SkipChangeVisibleIfnNotTranslated;
    public bool EmptyIfNotTranslate;

    public static Rule Create(string key, params object?[] formats) => CreateP(key, "", "", formats);

    public static Rule CreateP(string key, string prefix, string postfix, params object?[] formats) => new()
    {
        key = key,
        prefix = prefix,
        postfix = postfix,
        formats = formats?.Select(f => Convert.ToString(f, CultureInfo.InvariantCulture) ?? "").ToArray() ?? [],
    };

    /// <summary>The text of the rule. The translation's places are filled with the arguments
    /// (<see cref="TextPlaceholders"/>), other braces show as they stand; a translation that asks for more arguments
    /// than the rule gives is shown as it stands.</summary>
    public readonly string GetText()
    {
        string body;
        if (formats is { Length: > 0 })
        {
            var format = (key ?? "").Translate(false);
            body = TextPlaceholders.Fill(format, formats, out _, out var unfilled);
            if (unfilled > 0)
            {
                body = format;
            }
        }
        else
        {
            body = (key ?? "").Translate(EmptyIfNotTranslate);
        }

        var text = (prefix ?? "") + body + (postfix ?? "");
        if (Upcase)
        {
            text = LocalizationManager.CurrentLanguage == "tr" ? text.ToUpper(TurkishSafeUpper) : text.ToUpper(CultureInfo.CurrentCulture);
        }

        return text;
    }
}
