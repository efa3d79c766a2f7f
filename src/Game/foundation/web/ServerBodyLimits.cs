namespace Dravolt.DataManager.Provider;

/// <summary>What a download carries, which sets how large its body may be (see <see cref="ServerBodyLimits"/>).</summary>
public enum ServerAnswerKind : byte
{
    /// <summary>JSON and other text answers.</summary>
    Text = 0,

    /// <summary>Pictures: icons, banners, creatives.</summary>
    Picture = 1,

    /// <summary>Content bundles and other binary content.</summary>
    Bundle = 2,
}

/// <summary>
/// The largest body a download may have, per kind of answer, counted on the inflated bytes of a compressed answer.
/// A larger body fails the request with an error that names the limit.
/// </summary>
public sealed class ServerBodyLimits
{
    public const long MiB = 1024 * 1024;

    /// <summary>Bytes a JSON or text answer may have; 4 MiB by default.</summary>
    public long TextBytes { get; set; } = 4 * MiB;

    /// <summary>Bytes a picture may have; 16 MiB by default.</summary>
    public long PictureBytes { get; set; } = 16 * MiB;

    /// <summary>Bytes a content bundle may have; 64 MiB by default.</summary>
    public long BundleBytes { get; set; } = 64 * MiB;

    /// <summary>The limit of one kind of answer; a negative setting counts as 0.</summary>
    public long For(ServerAnswerKind kind) => Math.Max(0, kind switch
    {
        ServerAnswerKind.Picture => PictureBytes,
        ServerAnswerKind.Bundle => BundleBytes,
        _ => TextBytes,
    });
}
