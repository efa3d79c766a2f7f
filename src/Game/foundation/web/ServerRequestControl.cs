namespace Dravolt.DataManager.Provider;

/// <summary>The outcome of the last request made with a <see cref="ServerRequestControl"/>.</summary>
public enum ResponceStatus : byte
{
    None = 0,
    HeadError = 1,
    LastUpdateCanceled = 2,
    ClientCanceled = 3,
    NotStarted = 4,
    Error = 5,
    Timeout = 6,
    Success = 7,
}

/// <summary>
/// Shared by a caller and its running request: the caller sets <see cref="ShouldCancel"/> and
/// <see cref="LastModifiedSaved"/>, the request writes <see cref="Progress"/> and <see cref="ResultStatus"/>.
/// Neither flag is ever cleared by a request: a set cancel flag cancels every later request made with the control,
/// and once a saved time was given every request checks the "Last-Modified" header first.
/// </summary>
public class ServerRequestControl
{
    private DateTime _lastModifiedSaved = DateTime.MinValue;

    /// <summary>Download progress, 0 to 1.</summary>
    public float Progress { get; set; }

    public bool ShouldCancel { get; set; }

    public ResponceStatus ResultStatus { get; private set; }

    /// <summary>The "Last-Modified" time (UTC) of the copy the caller holds; setting it arms the header check.</summary>
    public DateTime LastModifiedSaved
    {
        get => _lastModifiedSaved;
        set
        {
            _lastModifiedSaved = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value;
            IsNeedCheckHeaders = true;
        }
    }

    /// <summary>Whether a HEAD check precedes each GET.</summary>
    public bool IsNeedCheckHeaders { get; private set; }

    public void SetResultStatus(ResponceStatus status) => ResultStatus = status;
}
