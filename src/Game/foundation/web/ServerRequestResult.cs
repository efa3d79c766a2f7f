namespace Dravolt.CrossPromo;

/// <summary>The outcome of one request of the cross-promotion client: a failure has <see cref="IsSuccess"/> false,
/// the empty text and no bytes.</summary>
public class ServerRequestResult
{
    public bool IsSuccess { get; set; }

    /// <summary>The body as text (UTF-8, without a byte-order mark); empty until a text request succeeds.</summary>
    public string ResultString { get; set; } = "";

    /// <summary>The body's bytes; none until a bytes request succeeds.</summary>
    public byte[]? ResultBytes { get; set; }
}
