using System.Text.Encodings.Web;
using System.Text.Json;
using Com.Dravolt.Modules;

namespace Dravolt.Localizations;

/// <summary>
/// Moves text tables between their forms: the JSON object of key to text the game ships, the key-to-text maps of
/// <see cref="LocalizationManager.Lockit"/>, and the protocol-buffer messages. Every form keeps the pairs in order.
/// </summary>
public static class LockitConverter
{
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

    /// <summary>A shipped JSON table (an object of key to text) in document order.</summary>
    /// <exception cref="JsonException">The text is not JSON, not an object, or holds a value that is not a text.</exception>
    public static Dictionary<string, string> ParseJsonTable(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("A table is a JSON object of key to text");
        }

        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in document.RootElement.EnumerateObject())
        {
            if (pair.Value.ValueKind != JsonValueKind.String)
            {
                throw new JsonException($"The value of \"{pair.Name}\" is not a text");
            }

            table[pair.Name] = pair.Value.GetString()!;
        }

        return table;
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
