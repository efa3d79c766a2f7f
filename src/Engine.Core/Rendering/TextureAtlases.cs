namespace Engine.Rendering;

/// <summary>
/// The atlases of one host: <see cref="Text"/> for labels' rasters and <see cref="Sprites"/> for sprites and icons
/// made at load. Every host installs them when it is made (<see cref="EngineServices.Install"/>), so hosts never share
/// pages.
/// </summary>
public sealed class TextureAtlases
{
    private TextureAtlases()
    {
    }

    public TextureAtlas Text { get; } = new("text");

    public TextureAtlas Sprites { get; } = new("sprites");

    /// <summary>The atlases of the current host.</summary>
    public static TextureAtlases Current => For(GameHost.RequireCurrent());

    /// <summary>The host's atlases.</summary>
    /// <exception cref="InvalidOperationException">The host has none (<see cref="EngineServices.Install"/> did not run).</exception>
    public static TextureAtlases For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.TryGet<TextureAtlases>(out var atlases)
            ? atlases
            : throw new InvalidOperationException(EngineServices.Missing(nameof(TextureAtlases)));
    }

    internal static void Create(GameHost host) => host.Services.Add(new TextureAtlases());
}
