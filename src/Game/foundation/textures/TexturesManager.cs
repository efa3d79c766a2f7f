using System.Collections;
using System.Drawing;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;

namespace Dravolt.Tools;

/// <summary>
/// Turns image bytes into textures, one decode at a time and at most one a frame on the <see cref="RoutineHost"/>,
/// and caches them by key with a count of holders. Requests for a key that is still waiting are merged into one
/// decode. The cache holds one engine hold on each texture; unloading drops it, which frees the texture once no
/// image shows it any more. Main thread only.
/// </summary>
public static class TexturesManager
{
    private const string DecodeRoutineName = "TexturesManager.Decode";

    private static readonly OrderedDictionary<string, LoadingImage> _queueLoadingImages = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ImageTexture> _loadedTextures = new(StringComparer.Ordinal);
    private static Routine? _loadTextureFromBytesRoutine;
    private static bool _isDecoding;

    static TexturesManager() => HostState.Register(typeof(TexturesManager), ResetForTests);

    /// <summary>True when a texture is cached under the key; false for an empty key.</summary>
    public static bool ContainsTexture(string? key) => !string.IsNullOrEmpty(key) && _loadedTextures.ContainsKey(key);

    /// <summary>The cached texture, or null; with <paramref name="increment"/> the caller counts as one more holder.</summary>
    public static Texture2D? GetTexture(string? key, bool increment = false)
    {
        if (string.IsNullOrEmpty(key) || !_loadedTextures.TryGetValue(key, out var entry))
        {
            return null;
        }

        if (increment)
        {
            entry.Count++;
        }

        return entry.Texture;
    }

    /// <summary>
    /// Asks for the texture of a key. While a request for the key is waiting, the callback joins it (this call's
    /// bytes and settings are not used); otherwise a new request is queued. The callback gets the texture, or null
    /// when there were no bytes or they could not be decoded. Each call that gets a texture counts as one holder.
    /// </summary>
    public static void LoadTextureFromBytes(
        string key,
        byte[]? bytes,
        TextureFormat textureFormat,
        Size size,
        Action<Texture2D?>? callback,
        TextureFilter filterMode = TextureFilter.Bilinear,
        bool isRawTexture = true)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_queueLoadingImages.TryGetValue(key, out var waiting))
        {
            waiting.Callbacks.Add(callback);
            waiting.Count++;
        }
        else
        {
            var request = new LoadingImage(key, bytes, textureFormat, size, filterMode, isRawTexture) { Count = 1 };
            request.Callbacks.Add(callback);
            _queueLoadingImages.Add(key, request);
        }

        StartNextDecode();
    }

    /// <summary>
    /// Withdraws one request for a waiting key: the last one takes the request out of the queue (no callback is
    /// called); otherwise the given callback leaves it. A decode that has begun is not affected.
    /// </summary>
    public static void StopLoadingTexture(string key, Action<Texture2D?>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_queueLoadingImages.TryGetValue(key, out var waiting))
        {
            return;
        }

        waiting.Count--;
        if (waiting.Count <= 0)
        {
            _queueLoadingImages.Remove(key);
        }
        else if (callback is not null)
        {
            waiting.Callbacks.Remove(callback);
        }
    }

    /// <summary>Drops one holder of a cached texture; the last one (or <paramref name="force"/>) frees it and forgets the key.</summary>
    public static void UnloadImageTexture(string key, bool force = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_loadedTextures.TryGetValue(key, out var entry))
        {
            return;
        }

        entry.Count--;
        if (entry.Count <= 0 || force)
        {
            _loadedTextures.Remove(key);
            entry.Texture.Release();
        }
    }

    /// <summary>Forgets the key without freeing its texture: the caller takes over the cache's hold on it.</summary>
    public static void RemoveImageTexture(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _loadedTextures.Remove(key);
    }

    /// <summary>
    /// A texture of the size with the filter, filled with raw pixels (rows bottom-up) or resized to a decoded PNG
    /// or JPEG file; null for missing or empty bytes and for bytes that cannot be loaded.
    /// </summary>
    internal static Texture2D? CreateTexture(
        byte[]? bytes,
        TextureFormat textureFormat,
        Size size,
        TextureFilter filterMode = TextureFilter.Bilinear,
        bool isRawTexture = true)
    {
        if (bytes is not { Length: > 0 })
        {
            return null;
        }

        Texture2D? texture = null;
        try
        {
            texture = new Texture2D(size.Width, size.Height) { Filter = filterMode };
            if (isRawTexture)
            {
                TextureFactory.SetRaw(texture, size.Width, size.Height, textureFormat, bytes);
                return texture;
            }

            if (TextureLoader.TryLoadImageInto(texture, bytes))
            {
                return texture;
            }
        }
        catch (ArgumentException)
        {
            // A size or format the bytes do not fit: as bad as bytes that do not decode.
        }

        texture?.Destroy();
        return null;
    }

    /// <summary>Forgets the queue, the cache and a running decode (whose routine belongs to the host and goes with it).</summary>
    internal static void ResetForTests()
    {
        _loadTextureFromBytesRoutine = null;
        _isDecoding = false;
        _queueLoadingImages.Clear();
        _loadedTextures.Clear();
    }

    /// <summary>Starts the first waiting request unless a decode runs; decodes that end at once make room for the next.</summary>
    private static void StartNextDecode()
    {
        if (_isDecoding && _loadTextureFromBytesRoutine is { IsDone: true })
        {
            // The routine was stopped from outside before it could clear the mark.
            _isDecoding = false;
            _loadTextureFromBytesRoutine = null;
        }

        while (!_isDecoding && _queueLoadingImages.Count > 0)
        {
            var request = _queueLoadingImages.GetAt(0).Value;
            _queueLoadingImages.RemoveAt(0);
            _isDecoding = true;
            var routine = RoutineHost.StartRoutineStatic(LoadTextureFromBytesRoutine(request), DecodeRoutineName);
            if (routine.IsDone)
            {
                // Ended inside its start (no bytes, or a callback threw).
                _isDecoding = false;
            }
            else
            {
                _loadTextureFromBytesRoutine = routine;
            }
        }
    }

    private static IEnumerator LoadTextureFromBytesRoutine(LoadingImage request)
    {
        if (request.Bytes is null)
        {
            request.SetTexture(null);
            yield break;
        }

        if (_loadedTextures.TryGetValue(request.Key, out var cached))
        {
            cached.Count += request.Count;
        }
        else if (CreateTexture(request.Bytes, request.TextureFormat, request.Size, request.FilterMode, request.IsRawTexture) is { } texture)
        {
            texture.Name = request.Key;
            texture.Wrap = TextureWrap.Clamp;
            texture.Retain();
            _loadedTextures[request.Key] = new ImageTexture(request.Count, texture);
        }
        else
        {
            Log.Warning($"[TexturesManager] The image \"{request.Key}\" could not be decoded.");
        }

        request.SetTexture(GetTexture(request.Key));
        yield return null;
        _loadTextureFromBytesRoutine = null;
        _isDecoding = false;
        StartNextDecode();
    }
}
