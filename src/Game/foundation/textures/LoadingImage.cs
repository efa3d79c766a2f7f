using System.Drawing;
using Engine.Rendering;

namespace Dravolt.Tools;

/// <summary>One waiting decode: the bytes of a key and everyone who asked for its texture.</summary>
public sealed class LoadingImage
{
    public LoadingImage(string key, byte[]? bytes, TextureFormat textureFormat, Size size, TextureFilter filterMode, bool isRawTexture)
    {
        Key = key;
        Bytes = bytes;
        TextureFormat = textureFormat;
        Size = size;
        FilterMode = filterMode;
        IsRawTexture = isRawTexture;
    }

    public string Key { get; }

    /// <summary>The image bytes; null when the caller had none.</summary>
    public byte[]? Bytes { get; }

    public TextureFormat TextureFormat { get; }

    public TextureFilter FilterMode { get; }

    /// <summary>The size of the texture to make (an encoded image resizes it).</summary>
    public Size Size { get; }

    /// <summary>The callbacks of every merged request, in the order they were made.</summary>
    public List<Action<Texture2D?>?> Callbacks { get; } = [];

    /// <summary>How many requests were merged into this one.</summary>
    public int Count { get; set; }

    /// <summary>True when <see cref="Bytes"/> are raw pixels in <see cref="TextureFormat"/>, false for a PNG or JPEG file.</summary>
    public bool IsRawTexture { get; }

    /// <summary>Calls every callback in order with the texture (or null).</summary>
    public void SetTexture(Texture2D? texture)
    {
        foreach (var callback in Callbacks.ToArray())
        {
            callback?.Invoke(texture);
        }
    }
}

/// <summary>One cached texture and the number of holders that asked for it.</summary>
public sealed class ImageTexture(int count, Texture2D texture)
{
    public int Count { get; set; } = count;

    public Texture2D Texture { get; } = texture;
}
