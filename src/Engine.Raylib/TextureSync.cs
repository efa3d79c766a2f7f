using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>What the GPU copy of a texture needs before it is drawn.</summary>
public enum TextureSyncAction
{
    /// <summary>The copy is current.</summary>
    None,

    /// <summary>There is no copy yet: upload one.</summary>
    Upload,

    /// <summary>The pixels changed at the same size: overwrite the copy in place.</summary>
    Update,

    /// <summary>The size changed: free the copy and upload a new one.</summary>
    Reload,
}

public static class TextureSync
{
    /// <param name="cached">Whether a GPU copy exists, with the size and version it was made from.</param>
    public static TextureSyncAction Decide(bool cached, int cachedWidth, int cachedHeight, int cachedVersion, int width, int height, int version)
    {
        if (!cached)
        {
            return TextureSyncAction.Upload;
        }

        if (cachedWidth != width || cachedHeight != height)
        {
            return TextureSyncAction.Reload;
        }

        return cachedVersion == version ? TextureSyncAction.None : TextureSyncAction.Update;
    }

    /// <summary>
    /// The texels to upload again into a copy made at <paramref name="cachedVersion"/> of a texture of the same size:
    /// the texture's dirty rectangle when the copy is at least as new as where it starts, else the whole texture.
    /// </summary>
    public static TexelRect UpdateArea(int cachedVersion, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return cachedVersion >= texture.DirtySinceVersion
            ? texture.DirtyRect
            : new TexelRect(0, 0, texture.Width, texture.Height);
    }
}
