using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Logging;

namespace Client.Core;

/// <summary>
/// The checks on names that come from the content servers (category, question and event keys, server groups)
/// before they name a file or a request: a key is letters, digits, "_" and "-" only, and every path built from one
/// must stay inside its root folder.
/// </summary>
public static partial class ContentKeys
{
    /// <summary>The longest key accepted.</summary>
    public const int MaxKeyLength = 128;

    /// <summary>Whether <paramref name="key"/> may name a file or a request path: 1 to 128 ASCII letters, digits,
    /// "_" or "-".</summary>
    public static bool IsValidKey(string? key) => key is { Length: > 0 and <= MaxKeyLength } && KeyPattern().IsMatch(key);

    /// <summary>Whether <paramref name="name"/> is one plain file or folder name: no separator, no drive, not "."
    /// or "..".</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..") && name.IndexOfAny(['/', '\\', ':']) < 0
        && name.All(c => !char.IsControl(c)) && name == Path.GetFileName(name);

    /// <summary>Whether <paramref name="path"/> is <paramref name="root"/> itself or a path inside it, once both are
    /// made full.</summary>
    public static bool IsInside(string root, string path)
    {
        try
        {
            var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            var full = Path.GetFullPath(path);
            return full == fullRoot || full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>The file name of <paramref name="template"/> with <paramref name="key"/> in its slot; null (with a
    /// warning) for a key that fails <see cref="IsValidKey"/> or a result that is not a plain file name.</summary>
    public static string? FileName(string template, string? key)
    {
        if (!IsValidKey(key))
        {
            Log.Warning($"[ContentKeys] key refused: {Describe(key)}");
            return null;
        }

        string name;
        try
        {
            name = string.Format(CultureInfo.InvariantCulture, template, key);
        }
        catch (FormatException)
        {
            Log.Warning($"[ContentKeys] file name template \"{template}\" takes more than the key");
            return null;
        }

        return IsPlainFileName(name) ? name : null;
    }

    /// <summary>The request path of <paramref name="template"/> with <paramref name="key"/> as its only slot; null
    /// for a refused key or a template with more slots.</summary>
    public static string? RequestPath(string template, string? key)
    {
        if (!IsValidKey(key))
        {
            Log.Warning($"[ContentKeys] key refused: {Describe(key)}");
            return null;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, key);
        }
        catch (FormatException)
        {
            Log.Warning($"[ContentKeys] request template \"{template}\" takes more than the key");
            return null;
        }
    }

    /// <summary>A key for a log line: at most 40 characters, control characters shown as "?".</summary>
    public static string Describe(string? key)
    {
        if (key is null)
        {
            return "(none)";
        }

        var shown = new string([.. key.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);
        return key.Length > 40 ? "\"" + shown + "\"..." : "\"" + shown + "\"";
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+\\z", RegexOptions.CultureInvariant)]
    private static partial Regex KeyPattern();
}
