using System.Buffers;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using TextureFilter = Engine.Rendering.TextureFilter;
using TextureWrap = Engine.Rendering.TextureWrap;

namespace Engine.Raylib;

/// <summary>
/// The GPU copies of engine textures, keyed by the texture object. A copy is made on first draw, overwritten when
/// the texture's version changes at the same size (only its dirty rectangle, <see cref="TextureSync.UpdateArea"/>) and
/// remade when its size changes; it is freed once the texture
/// is destroyed or collected (<see cref="Collect"/>, once per frame). The cache does not keep textures alive.
/// <para>
/// Engine textures hold straight alpha; their copies are premultiplied here, the one place pixels are converted,
/// so that filtering blends a texel's colour by its coverage and the renderer draws them with premultiplied blending.
/// </para>
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;

    private readonly ConditionalWeakTable<EngineTexture, Entry> _byTexture = [];
    private readonly List<Entry> _entries = [];

    /// <summary>GPU copies held now.</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// The GL id to draw a texture with, brought up to date first; 0 when it cannot be drawn (destroyed, or the
    /// upload failed).
    /// </summary>
    public uint Prepare(EngineTexture texture)
    {
        if (texture.IsDestroyed)
        {
            return 0;
        }

        if (!_byTexture.TryGetValue(texture, out var entry))
        {
            entry = new Entry(new WeakReference<EngineTexture>(texture));
            _byTexture.Add(texture, entry);
            _entries.Add(entry);
        }

        var action = TextureSync.Decide(entry.Id != 0 || entry.Failed, entry.Width, entry.Height, entry.Version,
            texture.Width, texture.Height, texture.Version);
        switch (action)
        {
            case TextureSyncAction.Upload:
                Upload(entry, texture);
                break;
            case TextureSyncAction.Update when entry.Id != 0:
                // The batch may still hold vertices that sample the old pixels.
                Rlgl.DrawRenderBatchActive();
                Write(entry, texture);
                break;
            case TextureSyncAction.Update:
            case TextureSyncAction.Reload:
                Free(entry);
                Upload(entry, texture);
                break;
        }

        if (entry.Id != 0)
        {
            ApplySampling(entry, texture);
        }

        return entry.Id;
    }

    /// <summary>Whether <see cref="Prepare"/> would draw <paramref name="texture"/> from its GPU copy as it stands, sending nothing.</summary>
    public bool IsCurrent(EngineTexture texture) =>
        !texture.IsDestroyed && _byTexture.TryGetValue(texture, out var entry) && entry.Id != 0 &&
        TextureSync.Decide(true, entry.Width, entry.Height, entry.Version, texture.Width, texture.Height, texture.Version) == TextureSyncAction.None;

    /// <summary>Frees the copies of textures that were destroyed or garbage-collected.</summary>
    public void Collect()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            var alive = entry.Source.TryGetTarget(out var texture);
            if (alive && !texture!.IsDestroyed)
            {
                continue;
            }

            Free(entry);
            if (alive)
            {
                _byTexture.Remove(texture!);
            }

            _entries[i] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries)
        {
            Free(entry);
            if (entry.Source.TryGetTarget(out var texture))
            {
                _byTexture.Remove(texture);
            }
        }

        _entries.Clear();
    }

    private static unsafe void Upload(Entry entry, EngineTexture texture)
    {
        uint id;
        var premultiplied = Premultiply(texture.Pixels);
        try
        {
            fixed (byte* pixels = premultiplied)
            {
                id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, Format, 1);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(premultiplied);
        }

        entry.Id = id;
        entry.Width = texture.Width;
        entry.Height = texture.Height;
        entry.Version = texture.Version;
        entry.Failed = id == 0;
        entry.Filter = null;
        entry.Wrap = null;
        texture.ClearDirty();
        if (id == 0)
        {
            // Logged once per version: the next try comes when the pixels change.
            Log.Warning($"[RaylibRenderer] Texture \"{texture.Name}\" ({texture.Width}x{texture.Height}) could not be uploaded");
        }
    }

    private static unsafe void Write(Entry entry, EngineTexture texture)
    {
        var area = TextureSync.UpdateArea(entry.Version, texture);
        if (!area.IsEmpty)
        {
            var premultiplied = PremultiplyArea(texture.Pixels, texture.Width, area);
            try
            {
                fixed (byte* pixels = premultiplied)
                {
                    Rlgl.UpdateTexture(entry.Id, area.X, area.Y, area.Width, area.Height, Format, pixels);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(premultiplied);
            }
        }

        entry.Version = texture.Version;
        texture.ClearDirty();
    }

    /// <summary>A pooled, premultiplied copy of a rectangle of RGBA pixels <paramref name="width"/> texels a row, rows packed.</summary>
    internal static byte[] PremultiplyArea(ReadOnlySpan<byte> rgba, int width, Engine.Rendering.TexelRect area)
    {
        var row = area.Width * 4;
        var copy = ArrayPool<byte>.Shared.Rent(row * area.Height);
        for (var y = 0; y < area.Height; y++)
        {
            PremultiplyInto(rgba.Slice((((area.Y + y) * width) + area.X) * 4, row), copy.AsSpan(y * row, row));
        }

        return copy;
    }

    /// <summary>
    /// A pooled copy of straight-alpha RGBA pixels with each colour multiplied by its alpha (rounded); return it to
    /// <see cref="ArrayPool{T}.Shared"/>. It may be longer than <paramref name="rgba"/>.
    /// </summary>
    internal static byte[] Premultiply(ReadOnlySpan<byte> rgba)
    {
        var copy = ArrayPool<byte>.Shared.Rent(rgba.Length);
        PremultiplyInto(rgba, copy);
        return copy;
    }

    /// <summary>Writes the whole texels of <paramref name="source"/> into <paramref name="target"/>, each colour times its alpha.</summary>
    private static void PremultiplyInto(ReadOnlySpan<byte> source, Span<byte> target)
    {
        for (var i = 0; i + 3 < source.Length; i += 4)
        {
            int a = source[i + 3];
            target[i] = Multiply(source[i], a);
            target[i + 1] = Multiply(source[i + 1], a);
            target[i + 2] = Multiply(source[i + 2], a);
            target[i + 3] = (byte)a;
        }
    }

    /// <summary><paramref name="value"/> × <paramref name="alpha"/> / 255, rounded to the nearest level.</summary>
    internal static byte Multiply(int value, int alpha)
    {
        var t = (value * alpha) + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }

    private static void Free(Entry entry)
    {
        if (entry.Id != 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.UnloadTexture(entry.Id);
        }

        entry.Id = 0;
        entry.Failed = false;
    }

    private static void ApplySampling(Entry entry, EngineTexture texture)
    {
        if (entry.Filter == texture.Filter && entry.Wrap == texture.Wrap)
        {
            return;
        }

        if (entry.Filter is not null)
        {
            // Vertices already batched with this texture would change with it.
            Rlgl.DrawRenderBatchActive();
        }

        var filter = texture.Filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        var wrap = texture.Wrap == TextureWrap.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        entry.Filter = texture.Filter;
        entry.Wrap = texture.Wrap;
    }

    private sealed class Entry(WeakReference<EngineTexture> source)
    {
        public WeakReference<EngineTexture> Source { get; } = source;

        public uint Id { get; set; }

        /// <summary>The last upload failed; it is tried again when the version or size changes.</summary>
        public bool Failed { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public int Version { get; set; }

        public TextureFilter? Filter { get; set; }

        public TextureWrap? Wrap { get; set; }
    }
}
