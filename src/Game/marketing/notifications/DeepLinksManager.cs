using System.Text;
using Engine;
using Engine.Logging;
using Platform;
using Platform.Notifications;

namespace Dravolt.Notifications;

/// <summary>
/// Turns links into the game (the launch link and those that open the running game) into a path and a map of query
/// values and hands them to the handler the game installs. Only links of the app's own scheme
/// (<see cref="NotificationsManager.AppScheme"/>) are taken; the others are logged and dropped. Query keys and
/// values are percent-decoded, each at most <see cref="MaxValueLength"/> characters, at most
/// <see cref="MaxValues"/> of them; a pair that breaks these rules is dropped, the first of two equal keys wins.
/// One instance per host; main thread only.
/// </summary>
public sealed class DeepLinksManager
{
    public const int MaxLinkLength = 4096;
    public const int MaxValueLength = 256;
    public const int MaxValues = 16;

    private static DeepLinksManager? _instance;

    private readonly IDeepLinkSource _source;

    static DeepLinksManager() => HostState.Register(typeof(DeepLinksManager), () => _instance = null);

    private DeepLinksManager()
    {
        _source = PlatformServices.Get<IDeepLinkSource>();
        _source.LinkActivated += OnReceiveDynamicLink;
    }

    /// <summary>What the game's handler takes: the link's path and its query values.</summary>
    public delegate void OnReceiveDynamicLinkDelegate(string path, Dictionary<string, string> query);

    /// <summary>The single instance, made on first use; it listens for links from then on.</summary>
    /// <exception cref="InvalidOperationException">No link source is installed.</exception>
    public static DeepLinksManager Instance => _instance ??= new DeepLinksManager();

    /// <summary>The game's handler; links that arrive while there is none are dropped.</summary>
    public OnReceiveDynamicLinkDelegate? OnReceiveDynamicLinkHandle { get; set; }

    /// <summary>Handles the link the game was started with, when there is one.</summary>
    public void CheckStartApplication()
    {
        var link = _source.LaunchLink;
        if (!string.IsNullOrEmpty(link))
        {
            OnReceiveDynamicLink(link);
        }
    }

    /// <summary>Parses <paramref name="link"/> and hands it to the handler; a link that does not parse is dropped.</summary>
    public void OnReceiveDynamicLink(string? link)
    {
        if (TryParse(link, out var path, out var query))
        {
            OnReceiveDynamicLinkHandle?.Invoke(path, query);
        }
    }

    /// <summary>Handles <paramref name="link"/> as if it had been received.</summary>
    public void SimulateLink(string link) => OnReceiveDynamicLink(link);

    /// <summary>
    /// The path and query of a link of the app's scheme: the text between "://" and the first "?" and the pairs
    /// key=value of the text after it, split at "&amp;". Gives false, with nothing, for an empty link, one of another
    /// scheme, one without "?" and one whose path is too long or holds control characters.
    /// </summary>
    public static bool TryParse(string? link, out string path, out Dictionary<string, string> query)
    {
        path = "";
        query = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(link))
        {
            return false;
        }

        if (link.Length > MaxLinkLength)
        {
            Drop($"a link of {link.Length} characters (over {MaxLinkLength})");
            return false;
        }

        var prefix = NotificationsManager.AppScheme + "://";
        if (!link.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            Drop($"a link of the scheme \"{SchemeOf(link)}\"");
            return false;
        }

        var pieces = link[prefix.Length..].Split('?');
        if (pieces.Length < 2)
        {
            return false;
        }

        if (pieces[0].Length > MaxValueLength || HasControl(pieces[0]))
        {
            Drop("a link whose path is too long or holds control characters");
            return false;
        }

        path = pieces[0];
        foreach (var part in pieces[1].Split('&'))
        {
            var fields = part.Split('=');
            if (fields.Length < 2)
            {
                continue;
            }

            if (query.Count == MaxValues)
            {
                Drop($"the query values past the first {MaxValues}", whole: false);
                break;
            }

            if (!TryDecode(fields[0], out var key) || key.Length == 0 || !TryDecode(fields[1], out var value))
            {
                Drop("a query pair with a bad percent escape, an empty key, a control character or over " +
                    $"{MaxValueLength} characters", whole: false);
                continue;
            }

            query.TryAdd(key, value);
        }

        return true;
    }

    // Strict percent-decoding: "%" needs two hex digits, the bytes must be UTF-8, "+" stays "+".
    private static bool TryDecode(string text, out string decoded)
    {
        decoded = "";
        if (text.Length > MaxValueLength * 9)
        {
            return false;
        }

        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '%')
            {
                if (i + 2 >= text.Length || !char.IsAsciiHexDigit(text[i + 1]) || !char.IsAsciiHexDigit(text[i + 2]))
                {
                    return false;
                }

                bytes.Add((byte)((HexValue(text[i + 1]) << 4) | HexValue(text[i + 2])));
                i += 2;
                continue;
            }

            // A literal run up to the next escape, as UTF-8 (a lone surrogate fails the strict encoder).
            var end = text.IndexOf('%', i);
            end = end < 0 ? text.Length : end;
            try
            {
                bytes.AddRange(strict.GetBytes(text[i..end]));
            }
            catch (EncoderFallbackException)
            {
                return false;
            }

            i = end - 1;
        }

        try
        {
            decoded = strict.GetString([.. bytes]);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }

        return decoded.Length <= MaxValueLength && !HasControl(decoded);
    }

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    private static bool HasControl(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }

    // The scheme part as far as it is made of scheme characters, bounded, so the log line carries nothing else.
    private static string SchemeOf(string link)
    {
        var end = 0;
        while (end < link.Length && end < 32 && (char.IsAsciiLetterOrDigit(link[end]) || link[end] is '+' or '-' or '.'))
        {
            end++;
        }

        return link[..end];
    }

    private static void Drop(string what, bool whole = true) =>
        Log.Warning($"[{nameof(DeepLinksManager)}] {(whole ? "ignored" : "dropped")} {what}");
}
