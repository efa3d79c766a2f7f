using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Logging;
using Google.Protobuf;

namespace Dravolt.DataManager.Provider;

/// <summary>
/// Reads files shipped as streaming assets. They are reached by address like downloads, so every read goes to the
/// server provider with the address unchanged (<see cref="ServerPathType.Clear"/>); the path of every operation is
/// the full address, as <see cref="StreamingAssets.GetAddress"/> builds it.
/// </summary>
public class StreamingAssetsProvider :
    ILoadStringSerializeProvider,
    ILoadBytesSerializeProvider,
    ILoadBinarySerializeProvider,
    ILoadJsonSerializeProvider,
    ILoadProtobufSerializeProvider
{
    private const string LogTag = "[StreamingAssetsProvider]";

    private readonly FileProvider _fileProvider;
    private readonly ServerProvider _serverProvider;
    private readonly StreamingConfig? _config;

    /// <summary>Keeps both providers and reads the configuration asset "StreamingConfig" once.</summary>
    public StreamingAssetsProvider(FileProvider fileProvider, ServerProvider serverProvider)
    {
        ArgumentNullException.ThrowIfNull(fileProvider);
        ArgumentNullException.ThrowIfNull(serverProvider);
        _fileProvider = fileProvider;
        _serverProvider = serverProvider;
        _config = Resources.Current?.Load<StreamingConfig>(StreamingConfig.ResourcePath);
    }

    /// <summary>The file provider it was made with.</summary>
    public FileProvider Files => _fileProvider;

    /// <summary>The body as text; the empty text when the request failed.</summary>
    public void LoadStringAsync(string path, Action<string?>? onLoaded) => _serverProvider.LoadStringAsync(path, onLoaded);

    public void LoadBytesAsync(string path, Action<byte[]?>? onLoaded) => _serverProvider.LoadBytesAsync(path, onLoaded);

    public void LoadJsonAsync<T>(string path, Action<T?>? onLoaded) => _serverProvider.LoadJsonAsync(path, onLoaded);

    /// <summary>Reads one record from the body on a worker thread; calls back on the caller's context.</summary>
    public void LoadBinaryAsync<T>(string path, Action<T?>? onLoaded) =>
        LoadBytesAsync(path, bytes =>
        {
            if (bytes is null)
            {
                onLoaded?.Invoke(default);
                return;
            }

            var post = CallerContext.Capture();
            _ = Task.Run(() =>
            {
                var value = DataFormats.ReadBinary<T>(bytes, LogTag);
                post(() => onLoaded?.Invoke(value));
            });
        });

    /// <summary>The message parsed from the body; nothing for a failed request or an empty body, and nothing with
    /// an error line for a body that does not parse.</summary>
    public void LoadProtobufAsync<T>(MessageParser<T> parser, string path, Action<T?>? onLoaded)
        where T : IMessage<T>
    {
        ArgumentNullException.ThrowIfNull(parser);
        LoadBytesAsync(path, bytes =>
        {
            if (bytes is null || bytes.Length == 0)
            {
                onLoaded?.Invoke(default);
                return;
            }

            T message;
            try
            {
                message = parser.ParseFrom(bytes);
            }
            catch (Exception e) when (e is InvalidProtocolBufferException or InvalidOperationException)
            {
                Log.Error($"{LogTag} LoadProtoAsync error: {e.Message}");
                onLoaded?.Invoke(default);
                return;
            }

            onLoaded?.Invoke(message);
        });
    }

    /// <summary>Whether the file is listed in the shipped "StreamingConfig" asset; false without the asset.</summary>
    public bool IsFileExist(string filePath, bool isFullPath) => _config?.IsFileExits(filePath, isFullPath) ?? false;
}

/// <summary>Relative paths of the shipped streaming-assets files ("/" separators, no leading one); only the keys
/// are consulted.</summary>
public sealed class StreamingEmbeddedDictionary : Dictionary<string, byte>
{
    public StreamingEmbeddedDictionary()
        : base(StringComparer.Ordinal)
    {
    }
}

/// <summary>The configuration asset "StreamingConfig": the list of every file shipped as a streaming asset.</summary>
public sealed class StreamingConfig
{
    public const string ResourcePath = "StreamingConfig";

    [JsonInclude]
    [JsonPropertyName("_embeddedPathDictionary")]
    private StreamingEmbeddedDictionary _embeddedPathDictionary = [];

    public StreamingConfig()
    {
    }

    public StreamingConfig(IEnumerable<string> relativePaths)
    {
        ArgumentNullException.ThrowIfNull(relativePaths);
        foreach (var path in relativePaths)
        {
            _embeddedPathDictionary[path] = 0;
        }
    }

    /// <summary>The listed paths, relative to the streaming-assets folder.</summary>
    [JsonIgnore]
    public IEnumerable<string> RelativePaths => _embeddedPathDictionary.Keys;

    /// <summary>Whether the file is listed. With <paramref name="isFullPath"/> the streaming-assets root (as a
    /// folder or as a file address) is removed from the path, "\" becomes "/" and the separator left after the
    /// root is dropped; a path that is empty after the root is not listed.</summary>
    public bool IsFileExits(string filePath, bool isFullPath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        if (isFullPath)
        {
            var root = StreamingAssets.Root;
            var rootAddress = new Uri(root).AbsoluteUri;
            if (filePath.Contains(rootAddress, StringComparison.Ordinal))
            {
                filePath = Uri.UnescapeDataString(filePath.Replace(rootAddress, "", StringComparison.Ordinal));
            }

            filePath = filePath.Replace(root, "", StringComparison.Ordinal).Replace('\\', '/');
            if (filePath.Length == 0)
            {
                return false;
            }

            filePath = filePath[1..];
        }

        return _embeddedPathDictionary.ContainsKey(filePath);
    }
}
