using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Com.Dravolt.Modules;
using Google.Protobuf;

namespace Dravolt.Localizations;

/// <summary>
/// Moves text tables between their forms: the JSON object of key to text the game ships, the key-to-text maps of
/// <see cref="LocalizationManager.Lockit"/>, and the protocol-buffer messages. Every form keeps the pairs in order.
/// </summary>
public static class LockitConverter
{
    // A table's entries are field 1; an entry's key is its field 1 and its text its field 2, each length-delimited.
    private const int KeyField = 1;
    private const int TextField = 2;
    private const uint EntryTag = 10;
    private const uint KeyTag = 10;
    private const uint TextTag = 18;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>One language's table as a message; pairs without a text are left out.</summary>
    public static LockitLangContainer ToLangContainer(IEnumerable<KeyValuePair<string, string>> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var message = new LockitLangContainer();
        foreach (var (key, text) in table)
        {
            if (text is not null)
            {
                message.LangContainer[key] = text;
            }
        }

        return message;
    }

    /// <summary>Every language's table as one message.</summary>
    public static LockitContainer ToContainer(IEnumerable<KeyValuePair<string, Dictionary<string, string>>> lockit)
    {
        ArgumentNullException.ThrowIfNull(lockit);
        var message = new LockitContainer();
        foreach (var (code, table) in lockit)
        {
            if (table is not null)
            {
                message.Container[code] = ToLangContainer(table);
            }
        }

        return message;
    }

    /// <summary>The message's pairs as a new map sized for them, in the message's order.</summary>
    public static Dictionary<string, string> ToTable(LockitLangContainer message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var table = new Dictionary<string, string>(message.LangContainer.Count, StringComparer.Ordinal);
        foreach (var (key, text) in message.LangContainer)
        {
            table[key] = text;
        }

        return table;
    }

    public static Dictionary<string, Dictionary<string, string>> ToLockit(LockitContainer message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var lockit = new Dictionary<string, Dictionary<string, string>>(message.Container.Count, StringComparer.Ordinal);
        foreach (var (code, table) in message.Container)
        {
            lockit[code] = ToTable(table);
        }

        return lockit;
    }

    /// <summary>The pairs of a binary table (a <see cref="LockitLangContainer"/>) in order, read entry by entry as
    /// the message's parser reads them, except that an entry whose key or text is not UTF-8 text, or holds either
    /// with another wire type, is left out and its key (undecodable bytes shown as U+FFFD) given to
    /// <paramref name="skipped"/>.</summary>
    /// <exception cref="InvalidProtocolBufferException">The bytes are not a message.</exception>
    internal static Dictionary<string, string> ReadBinaryTable(byte[] bytes, Action<string> skipped)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(skipped);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var input = new CodedInputStream(bytes);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            if (tag != EntryTag)
            {
                input.SkipLastField();
                continue;
            }

            var entry = input.ReadBytes();
            if (TryReadBinaryEntry(entry, out var key, out var text, out var shownKey))
            {
                table[key] = text;
            }
            else
            {
                skipped(shownKey);
            }
        }

        return table;
    }

    /// <summary>A shipped JSON table (an object of key to text) in document order.</summary>
    /// <exception cref="JsonException">The text is not JSON, not an object, or holds a value that is not a text
    /// (a text that does not decode, such as a lone surrogate escape, included).</exception>
    public static Dictionary<string, string> ParseJsonTable(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var document = ParseDocument(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("A table is a JSON object of key to text");
        }

        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in document.RootElement.EnumerateObject())
        {
            if (!TryReadEntry(pair, out var key, out var text))
            {
                throw new JsonException($"The value of \"{KeyOf(pair)}\" is not a text");
            }

            table[key] = text;
        }

        return table;
    }

    /// <summary>The key and text of one entry of a table; false when the value is not a string, or when the key or
    /// the text does not decode (a lone surrogate escape).</summary>
    internal static bool TryReadEntry(JsonProperty entry, out string key, out string text)
    {
        key = "";
        text = "";
        if (entry.Value.ValueKind != JsonValueKind.String || !TryReadName(entry, out key))
        {
            return false;
        }

        try
        {
            text = entry.Value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The name of an entry; false when it does not decode (a lone surrogate escape).</summary>
    internal static bool TryReadName(JsonProperty entry, out string name)
    {
        try
        {
            name = entry.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>The key of an entry, or its JSON form (escapes kept) when it does not decode.</summary>
    internal static string KeyOf(JsonProperty entry) =>
        TryReadName(entry, out var name) ? name : Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(entry));

    private static bool TryReadBinaryEntry(ByteString entry, out string key, out string text, out string shownKey)
    {
        key = "";
        text = "";
        ByteString? keyBytes = null;
        ByteString? textBytes = null;
        var wellFormed = true;
        try
        {
            var input = entry.CreateCodedInput();
            uint tag;
            while ((tag = input.ReadTag()) != 0)
            {
                switch (tag)
                {
                    case KeyTag:
                        keyBytes = input.ReadBytes();
                        break;
                    case TextTag:
                        textBytes = input.ReadBytes();
                        break;
                    default:
                        wellFormed &= WireFormat.GetTagFieldNumber(tag) is not (KeyField or TextField);
                        input.SkipLastField();
                        break;
                }
            }
        }
        catch (InvalidProtocolBufferException)
        {
            wellFormed = false;
        }

        var keySpan = keyBytes is null ? default : keyBytes.Span;
        var textSpan = textBytes is null ? default : textBytes.Span;
        shownKey = Encoding.UTF8.GetString(keySpan);
        if (!wellFormed || !Utf8.IsValid(keySpan) || !Utf8.IsValid(textSpan))
        {
            return false;
        }

        key = shownKey;
        text = Encoding.UTF8.GetString(textSpan);
        return true;
    }

    /// <summary>The document of a JSON text; a text that is not valid UTF-16 (a lone surrogate) is not JSON either.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    internal static JsonDocument ParseDocument(string json)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (ArgumentException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>A table in the shipped JSON form: an indented object with letters unescaped and no final line break.</summary>
    public static string ToJson(IEnumerable<KeyValuePair<string, string>> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, text) in table)
            {
                writer.WriteString(key, text);
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
