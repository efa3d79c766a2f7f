using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Net;
using Engine.Storage;
using Engine.Threading;

namespace Platform.RemoteConfig;

/// <summary>Where the desktop remote configuration takes its values from.</summary>
public sealed class DesktopRemoteConfigOptions
{
    /// <summary>An http(s) URL answering a JSON object of key to value; wins over <see cref="FilePath"/>.</summary>
    public string? Url { get; set; }

    /// <summary>A local JSON file of key to value, read when no URL is set.</summary>
    public string? FilePath { get; set; }

    /// <summary>The folder of the cache file of fetched values; null keeps them in memory only.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>Seconds a fetch may take.</summary>
    public int TimeoutSeconds { get; set; } = 10;

    /// <summary>The largest document accepted.</summary>
    public long MaxBytes { get; set; } = 1024 * 1024;
}

/// <summary>
/// Remote configuration on the desktop. A fetch reads a JSON object of key to value from the URL or the file of
/// the options and keeps it as the fetched set, also in the cache file "remote_config.json"; an activation makes
/// the fetched set (this run's, else the cached one of an earlier run) the activated one. Values are kept as text:
/// strings as they are, numbers and booleans as their JSON text, objects and arrays as their JSON. With neither a
/// URL nor a file the fetch fails at once. Every fetch asks the source anew, whatever the cache expiration. Fetches
/// complete on the main thread through the queue.
/// </summary>
public sealed class DesktopRemoteConfigService : IRemoteConfigService
{
    public const string CacheFileName = "remote_config.json";

    private const string Source = "[RemoteConfig]";

    private readonly MainThreadQueue _queue;
    private readonly DesktopRemoteConfigOptions _options;
    private readonly Lock _gate = new();
    private IReadOnlyDictionary<string, RemoteConfigEntry> _activated = new Dictionary<string, RemoteConfigEntry>(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private RemoteFetchStatus _status = RemoteFetchStatus.Pending;

    public DesktopRemoteConfigService(MainThreadQueue queue, DesktopRemoteConfigOptions options)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(options);
        _queue = queue;
        _options = options;
    }

    public string? CachePath => _options.CacheFolder is null ? null : Path.Combine(_options.CacheFolder, CacheFileName);

    public IReadOnlyDictionary<string, RemoteConfigEntry> AllValues
    {
        get
        {
            lock (_gate)
            {
                return _activated;
            }
        }
    }

    public RemoteFetchStatus LastFetchStatus
    {
        get
        {
            lock (_gate)
            {
                return _status;
            }
        }
    }

    /// <summary>
    /// Parses a document of key to value; null when it is not a JSON object. A key whose name or value holds a
    /// text that does not decode (an escaped lone surrogate) is left out with a warning naming it.
    /// </summary>
    public static Dictionary<string, string>? Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!Decodes(property, out var name))
                {
                    Log.Warning($"{Source} the value of \"{RawName(property)}\" is not valid text; the key keeps its default");
                    if (name is not null)
                    {
                        values.Remove(name);
                    }

                    continue;
                }

                values[name] = property.Value.ValueKind == JsonValueKind.String
                    ? property.Value.GetString() ?? string.Empty
                    : property.Value.GetRawText();
            }

            return values;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            // The document itself is no well-formed text.
            return null;
        }
    }

    // The name and every text inside the value decode; the name is given when it does.
    private static bool Decodes(JsonProperty property, [NotNullWhen(true)] out string? name)
    {
        name = null;
        try
        {
            name = property.Name;
            return Decodes(property.Value);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Decodes(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                return true;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    if (!Decodes(property.Value))
                    {
                        return false;
                    }
                }

                return true;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (!Decodes(item))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

    // The name as the document spells it, escapes kept.
    private static string RawName(JsonProperty property) =>
        Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(property));

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var url = Address();
        if (url is null)
        {
            Log.Debug($"{Source} no source configured, fetch failed");
            SetStatus(RemoteFetchStatus.Failure);
            return Task.CompletedTask;
        }

        WebRequest request;
        try
        {
            request = WebRequest.Get(_queue, url);
            request.Timeout = Math.Max(0, _options.TimeoutSeconds);
            request.MaxBodyBytes = _options.MaxBytes;
        }
        catch (ArgumentException e)
        {
            Log.Warning($"{Source} bad source: {e.Message}");
            SetStatus(RemoteFetchStatus.Failure);
            return Task.CompletedTask;
        }

        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SetStatus(RemoteFetchStatus.Pending);
        request.Completed += finished =>
        {
            OnFetched(finished);
            done.TrySetResult();
        };
        request.Send();
        return done.Task;
    }

    public Task<bool> ActivateAsync()
    {
        Dictionary<string, string>? values;
        lock (_gate)
        {
            values = _fetched;
            _fetched = null;
        }

        values ??= ReadCache();
        if (values is null)
        {
            return Task.FromResult(false);
        }

        var entries = values.ToDictionary(pair => pair.Key, pair => new RemoteConfigEntry(pair.Value), StringComparer.Ordinal);
        lock (_gate)
        {
            _activated = entries;
        }

        return Task.FromResult(true);
    }

    private string? Address()
    {
        if (!string.IsNullOrWhiteSpace(_options.Url))
        {
            return _options.Url;
        }

        if (!string.IsNullOrWhiteSpace(_options.FilePath))
        {
            return new Uri(Path.GetFullPath(_options.FilePath)).AbsoluteUri;
        }

        return null;
    }

    private void OnFetched(WebRequest request)
    {
        var values = request.Result == WebRequestResult.Success ? Parse(request.Text) : null;
        if (values is null)
        {
            Log.Debug($"{Source} fetch failed: {request.Error ?? "not a JSON object of values"}");
            SetStatus(RemoteFetchStatus.Failure);
            return;
        }

        lock (_gate)
        {
            _fetched = values;
            _status = RemoteFetchStatus.Success;
        }

        WriteCache(values);
        Log.Debug($"{Source} fetched {values.Count.ToString(CultureInfo.InvariantCulture)} values");
    }

    private void SetStatus(RemoteFetchStatus status)
    {
        lock (_gate)
        {
            _status = status;
        }
    }

    private void WriteCache(Dictionary<string, string> values)
    {
        if (CachePath is not { } path)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(_options.CacheFolder!);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Source} cannot write the cache: {e.Message}");
        }
    }

    private Dictionary<string, string>? ReadCache()
    {
        if (CachePath is not { } path || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Source} cannot read the cache: {e.Message}");
            return null;
        }
    }
}
