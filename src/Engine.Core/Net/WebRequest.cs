using System.Net;
using Engine.Logging;
using Engine.Threading;

namespace Engine.Net;

/// <summary>
/// One HTTP(S) request (GET, HEAD, POST, ...) or one read of a <c>file://</c> URL, run off the main thread over a
/// shared <see cref="HttpClient"/>. Create it, set <see cref="Timeout"/> and headers, then <see cref="Send"/> it
/// (or await <see cref="SendAsync"/>); poll <see cref="IsDone"/> from a routine or handle <see cref="Completed"/>.
/// </summary>
/// <remarks>
/// <para>The request finishes on the main thread: the worker posts its outcome through the
/// <see cref="MainThreadQueue"/>, and the drain publishes every result property, sets <see cref="IsDone"/>, raises
/// <see cref="Completed"/> (exactly once, also after <see cref="Abort"/>) and completes the task of
/// <see cref="SendAsync"/>. Until then the result properties keep their initial values.</para>
/// <para>A <c>file://</c> URL (see <c>StreamingAssets.GetAddress</c>) answers like a server would: 200 with the
/// file's bytes, "Content-Length" and "Last-Modified"; a missing file is a <see cref="WebRequestResult.ProtocolError"/>
/// with code 404, an unreadable one 403, so "not there" and "network down" stay apart for the caller.</para>
/// <para>Logs carry the scheme, host and path of the URL only, never its query or user info.</para>
/// </remarks>
public sealed partial class WebRequest : IAsyncOperation
{
    public const string AbortedError = "Request aborted";
    public const string TimeoutError = "Request timeout";

    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly MainThreadQueue _queue;
    private readonly Uri _uri;
    private readonly HttpMethod _method;
    private readonly List<KeyValuePair<string, string>> _requestHeaders = [];
    private readonly TaskCompletionSource<WebRequest> _done = new();
    private readonly Lock _gate = new();

    private byte[]? _uploadBody;
    private string? _uploadContentType;
    private int _timeout;
    private long _maxBodyBytes = Array.MaxLength;

    private SendState _state;
    private CancellationTokenSource? _cts;
    private CancellationTokenRegistration _callerCancel;
    private int _posted;
    private volatile bool _abortRequested;
    private volatile bool _isDone;
    private double _progress;
    private long _downloadedBytes;
    private Action<WebRequest>? _completed;

    private WebRequestResult _result;
    private long _responseCode;
    private string? _error;
    private IReadOnlyDictionary<string, string> _responseHeaders = NoHeaders;
    private byte[] _body = [];
    private string? _text;

    /// <param name="queue">The queue the frame loop drains; completion runs there.</param>
    /// <param name="url">An absolute http, https or file URL.</param>
    /// <param name="method">An HTTP method; file URLs take GET and HEAD only.</param>
    public WebRequest(MainThreadQueue queue, string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        _queue = queue;
        // A bare path parses as an implicit file URL; only an explicit scheme is taken.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile) ||
            !url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException("Expected an absolute http, https or file URL", nameof(url));
        }

        try
        {
            _method = new HttpMethod(method.Trim().ToUpperInvariant());
        }
        catch (FormatException e)
        {
            throw new ArgumentException($"Not an HTTP method: \"{method}\"", nameof(method), e);
        }

        if (uri.IsFile && _method != HttpMethod.Get && _method != HttpMethod.Head)
        {
            throw new ArgumentException("File URLs take GET and HEAD only", nameof(method));
        }

        _uri = uri;
        Url = url;
    }

    private enum SendState
    {
        New,
        Sent,
        AbortedBeforeSend,
    }

    /// <summary>The URL as given. Do not log it: it may carry a key in its query (see <see cref="LogSafeUrl"/>).</summary>
    public string Url { get; }

    public string Method => _method.Method;

    /// <summary>Seconds the whole request may take, body included, before it fails with
    /// <see cref="TimeoutError"/>; 0 (the default) waits for ever. Set it before sending.</summary>
    public int Timeout
    {
        get => _timeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfSent();
            _timeout = value;
        }
    }

    /// <summary>A body larger than this ends the request with <see cref="WebRequestResult.DataProcessingError"/> and
    /// an <see cref="Error"/> that names the limit. The bytes are counted as they are read, after inflating a
    /// compressed answer, so a small compressed answer cannot grow past it; a "Content-Length" over it is refused
    /// before reading.</summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfSent();
            _maxBodyBytes = Math.Min(value, Array.MaxLength);
        }
    }

    public bool IsDone => _isDone;

    /// <summary>Download progress: received bytes over "Content-Length" (kept below 1 while running), 0.5 while
    /// a body of unknown length arrives, exactly 1 once done.</summary>
    public float Progress => (float)Volatile.Read(ref _progress);

    /// <summary>Body bytes received so far (inflated); for a body refused as too large, the bytes counted up to the
    /// refusal.</summary>
    public long DownloadedBytes => Volatile.Read(ref _downloadedBytes);

    public WebRequestResult Result => _result;

    /// <summary>The HTTP status (200 for a file that was read); 0 when no response arrived.</summary>
    public long ResponseCode => _responseCode;

    /// <summary>Why the request failed ("Request aborted", "Request timeout", "HTTP/1.1 404 Not Found", ...);
    /// null on success.</summary>
    public string? Error => _error;

    /// <summary>The response body (also for protocol errors); empty until done and for HEAD.</summary>
    public byte[] Bytes => _body;

    /// <summary>The body decoded as UTF-8 without a leading byte order mark; empty until done.</summary>
    public string Text => _isDone ? _text ??= Utf8Text.Decode(_body) : "";

    /// <summary>Response headers, names case-insensitive, repeated headers joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>"Last-Modified" of the response in UTC, null when absent or unreadable.</summary>
    public DateTime? LastModified => HttpDates.Parse(GetResponseHeader("Last-Modified"));

    /// <summary>Raised once on the main thread when the request is done, whatever the result. A handler added
    /// after that runs at once. Add and remove handlers on the main thread.</summary>
    public event Action<WebRequest>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (_isDone)
            {
                value(this);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    public static WebRequest Get(MainThreadQueue queue, string url) => new(queue, url, "GET");

    public static WebRequest Head(MainThreadQueue queue, string url) => new(queue, url, "HEAD");

    /// <summary>A POST of form fields as "application/x-www-form-urlencoded".</summary>
    public static WebRequest Post(MainThreadQueue queue, string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var encoded = string.Join(
            '&',
            form.Select(field => WebUtility.UrlEncode(field.Key) + "=" + WebUtility.UrlEncode(field.Value ?? "")));
        return Post(queue, url, System.Text.Encoding.UTF8.GetBytes(encoded), "application/x-www-form-urlencoded");
    }

    /// <summary>A POST of raw bytes with the given content type.</summary>
    public static WebRequest Post(MainThreadQueue queue, string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        var request = new WebRequest(queue, url, "POST");
        request.SetBody(body, contentType);
        return request;
    }

    /// <summary>The URL as scheme, host, port and path: what may go into a log line.</summary>
    public static string LogSafeUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? SafeUrl(uri) : "(not a URL)";

    /// <summary>A byte count as people read it: "4 MiB", "64 KiB", "1000 bytes".</summary>
    public static string DescribeSize(long bytes)
    {
        const long KiB = 1024;
        const long MiB = 1024 * KiB;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return bytes switch
        {
            >= MiB when bytes % MiB == 0 => (bytes / MiB).ToString(culture) + " MiB",
            >= KiB when bytes % KiB == 0 => (bytes / KiB).ToString(culture) + " KiB",
            _ => bytes.ToString(culture) + (bytes == 1 ? " byte" : " bytes"),
        };
    }

    /// <summary>Sets the body sent with the request (POST, PUT, ...). Set it before sending.</summary>
    public void SetBody(byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        ThrowIfSent();
        if (_uri.IsFile)
        {
            throw new InvalidOperationException("File URLs take no body");
        }

        _uploadBody = body;
        _uploadContentType = contentType;
    }

    /// <summary>Sets (or replaces) a request header. Set it before sending.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (string.IsNullOrEmpty(name) || name.Any(c => c <= ' ' || c >= 127 || c == ':'))
        {
            throw new ArgumentException("Not a header name", nameof(name));
        }

        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            throw new ArgumentException("A header value cannot hold line breaks", nameof(value));
        }

        ThrowIfSent();
        _requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new(name, value));
    }

    public string? GetRequestHeader(string name) =>
        _requestHeaders.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string? GetResponseHeader(string name) =>
        _responseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the request; returns it so that a routine can wait on it.</summary>
    /// <exception cref="InvalidOperationException">It was already sent or aborted.</exception>
    public WebRequest Send()
    {
        CancellationToken token;
        lock (_gate)
        {
            ThrowIfSent();
            _state = SendState.Sent;
            _cts = new CancellationTokenSource();
            if (_timeout > 0)
            {
                _cts.CancelAfter(TimeSpan.FromSeconds(_timeout));
            }

            token = _cts.Token;
        }

        Log.Debug($"[WebRequest] {Method} {SafeUrl(_uri)}");
        _ = Task.Run(() => RunAsync(token));
        return this;
    }

    /// <summary>Sends the request; the task completes on the main thread when the queue is drained, with the
    /// request itself whatever its result (it never faults). Cancelling <paramref name="cancellation"/> aborts.
    /// An <c>await</c> resumes on the main thread when that thread has no synchronization context of its own.</summary>
    public Task<WebRequest> SendAsync(CancellationToken cancellation = default)
    {
        Send();
        if (cancellation.CanBeCanceled)
        {
            _callerCancel = cancellation.Register(static r => ((WebRequest)r!).Abort(), this);
        }

        return _done.Task;
    }

    /// <summary>Stops the request. Unless it is already done, it ends with
    /// <see cref="WebRequestResult.ConnectionError"/> and <see cref="AbortedError"/> (whatever arrived meanwhile is
    /// dropped) and <see cref="Completed"/> still fires once, on a later drain. Safe from any thread.</summary>
    public void Abort()
    {
        if (_isDone)
        {
            return;
        }

        var postNow = false;
        lock (_gate)
        {
            if (_abortRequested)
            {
                return;
            }

            _abortRequested = true;
            if (_state == SendState.New)
            {
                _state = SendState.AbortedBeforeSend;
                postNow = true;
            }
            else
            {
                _cts?.Cancel();
            }
        }

        if (postNow)
        {
            Post(Outcome.Failed(AbortedError));
        }
    }

    private static string SafeUrl(Uri uri) =>
        uri.IsFile
            ? "file://" + uri.AbsolutePath
            : uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    private void ThrowIfSent()
    {
        if (_state != SendState.New)
        {
            throw new InvalidOperationException(
                _state == SendState.Sent ? "The request was already sent" : "The request was aborted");
        }
    }

    private void Post(Outcome outcome)
    {
        if (Interlocked.Exchange(ref _posted, 1) == 0)
        {
            _queue.Enqueue(() => Finish(outcome));
        }
    }

    private void Finish(Outcome outcome)
    {
        if (_abortRequested && outcome.Error != AbortedError)
        {
            outcome = Outcome.Failed(AbortedError);
        }

        _result = outcome.Result;
        _responseCode = outcome.Code;
        _error = outcome.Error;
        _responseHeaders = outcome.Headers;
        _body = outcome.Body;
        Volatile.Write(ref _progress, 1.0);
        _isDone = true;
        _callerCancel.Dispose();
        lock (_gate)
        {
            _cts?.Dispose();
            _cts = null;
        }

        LogOutcome();

        var handlers = _completed;
        _completed = null;
        if (handlers is not null)
        {
            foreach (var handler in handlers.GetInvocationList().Cast<Action<WebRequest>>())
            {
                try
                {
                    handler(this);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[WebRequest] a completion handler failed");
                }
            }
        }

        _done.TrySetResult(this);
    }

    private void LogOutcome()
    {
        var what = $"[WebRequest] {Method} {SafeUrl(_uri)}";
        switch (_result)
        {
            case WebRequestResult.Success:
                Log.Debug($"{what} -> {_responseCode} ({_body.Length} bytes)");
                break;
            case WebRequestResult.ConnectionError when _error == AbortedError:
                Log.Debug($"{what} aborted");
                break;
            case WebRequestResult.ProtocolError:
                Log.Warning($"{what} -> {_responseCode} ({_error})");
                break;
            default:
                Log.Warning($"{what} failed: {_error}");
                break;
        }
    }

    private sealed record Outcome(
        WebRequestResult Result,
        long Code,
        string? Error,
        IReadOnlyDictionary<string, string> Headers,
        byte[] Body)
    {
        public static Outcome Failed(string error) => new(WebRequestResult.ConnectionError, 0, error, NoHeaders, []);
    }
}
