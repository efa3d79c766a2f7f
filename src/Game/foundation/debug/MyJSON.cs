using System.Runtime.Serialization.Json;
using System.Text;

namespace DravoltModules.JSON;

/// <summary>
/// JSON through the platform's reflection-based data-contract serializer for <typeparamref name="T"/> (a fixed
/// type: the text never names the types it makes). Failures reach the caller.
/// </summary>
public static class MyJSON<T>
{
    private static readonly DataContractJsonSerializer Serializer = new(typeof(T));

    public static string Serialize(T item)
    {
        using var stream = new MemoryStream();
        Serializer.WriteObject(stream, item);
        return Encoding.Default.GetString(stream.ToArray());
    }

    public static T Deserialize(string body)
    {
        using var stream = new MemoryStream();
        using var writer = new StreamWriter(stream);
        writer.Write(body);
        writer.Flush();
        stream.Position = 0;
        return (T)Serializer.ReadObject(stream)!;
    }
}
