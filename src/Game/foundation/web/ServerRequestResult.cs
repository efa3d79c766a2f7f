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

    /// <summary>Why the request failed, as the request tells it (for a body over its limit, the limit); null on
    /// success and when no request was made.</summary>
    public string? Error { get; set; }

    /// <summary>Body bytes taken in (after inflating), also those counted before an answer was refused.</summary>
    public long ReceivedBytes { get; set; }
}
