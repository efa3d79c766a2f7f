using System.Net;
using System.Net.Http.Headers;
using Engine.Logging;

namespace Engine.Net;

public sealed partial class WebRequest
{
    /// <summary>The most body bytes taken in one read: a refused body has been counted to at most
    /// <see cref="MaxBodyBytes"/> plus this.</summary>
    public const int BodyChunkBytes = 64 * 1024;

    /// <summary>The start of <see cref="Error"/> for a body larger than <see cref="MaxBodyBytes"/>; the rest names
    /// the limit.</summary>
    public const string TooLargeError = "Response body too large";

    private const int BufferSize = BodyChunkBytes;
    private const int MaxInitialCapacity = 16 * 1024 * 1024;

    private static readonly Lazy<HttpClient> SharedClient = new(CreateSharedClient);

    private static HttpClient CreateSharedClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,

            // A redirect would take a request past the host checks its caller made; a 3xx answer is a failure.
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private async Task RunAsync(CancellationToken token)
    {
        Outcome outcome;
        try
        {
            outcome = _uri.IsFile ? await ReadFileAsync(token) : await FetchAsync(token);
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            outcome = Outcome.Failed(_abortRequested ? AbortedError : TimeoutError);
        }
        catch (HttpRequestException e)
        {
            Log.Debug($"[WebRequest] {SafeUrl(_uri)}: {e.GetType().Name} ({e.HttpRequestError})");
            outcome = Outcome.Failed(Describe(e.HttpRequestError));
        }
        catch (HttpIOException e)
        {
            Log.Debug($"[WebRequest] {SafeUrl(_uri)}: {e.GetType().Name} ({e.HttpRequestError})");
            outcome = Outcome.Failed(Describe(e.HttpRequestError));
        }
        catch (IOException e)
        {
            Log.Debug($"[WebRequest] {SafeUrl(_uri)}: {e.GetType().Name}");
            outcome = Outcome.Failed(_uri.IsFile ? "Cannot read file" : "Connection lost while receiving data");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[WebRequest] {Method} {SafeUrl(_uri)} failed unexpectedly");
            outcome = Outcome.Failed("Unexpected error");
        }

        Post(outcome);
    }

    private static string Describe(HttpRequestError error) => error switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Secure connection failed",
        HttpRequestError.ResponseEnded => "Connection lost while receiving data",
        HttpRequestError.InvalidResponse => "Invalid response",
        _ => "Connection error",
    };

    private async Task<Outcome> FetchAsync(CancellationToken token)
    {
        using var request = new HttpRequestMessage(_method, _uri);
        if (_uploadBody is not null)
        {
            request.Content = new ByteArrayContent(_uploadBody);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", _uploadContentType);
        }

        foreach (var (name, value) in _requestHeaders)
        {
            if (!request.Headers.TryAddWithoutValidation(name, value) && request.Content is not null)
            {
                request.Content.Headers.Remove(name);
                request.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using var response = await SharedClient.Value
            .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
            .ConfigureAwait(false);
        var code = (long)response.StatusCode;
        var headers = CollectHeaders(response.Headers, response.Content.Headers);
        var error = code >= 300 ? StatusLine(response) : null;
        var result = error is null ? WebRequestResult.Success : WebRequestResult.ProtocolError;
        if (_method == HttpMethod.Head)
        {
            return new Outcome(result, code, error, headers, []);
        }

        var length = response.Content.Headers.ContentLength;
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var body = await ReadBodyAsync(stream, length, token).ConfigureAwait(false);
        return body is null ? TooLarge(code, headers, _maxBodyBytes) : new Outcome(result, code, error, headers, body);
    }

    private async Task<Outcome> ReadFileAsync(CancellationToken token)
    {
        var path = _uri.LocalPath;
        FileStream stream;
        try
        {
            stream = new FileStream(
                path,
                FileMode.Open,
                FileAccess.Read,
                FileShare.Read,
                BufferSize,
                FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException ||
                                  (e is UnauthorizedAccessException && Directory.Exists(path)))
        {
            return new Outcome(WebRequestResult.ProtocolError, 404, "File not found", NoHeaders, []);
        }
        catch (UnauthorizedAccessException)
        {
            return new Outcome(WebRequestResult.ProtocolError, 403, "File not readable", NoHeaders, []);
        }

        await using (stream.ConfigureAwait(false))
        {
            var length = stream.Length;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            {
                ["Content-Length"] = length.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["Last-Modified"] = HttpDates.Format(File.GetLastWriteTimeUtc(path)),
            };
            if (_method == HttpMethod.Head)
            {
                return new Outcome(WebRequestResult.Success, 200, null, headers, []);
            }

            var body = await ReadBodyAsync(stream, length, token).ConfigureAwait(false);
            return body is null
                ? TooLarge(200, headers, _maxBodyBytes)
                : new Outcome(WebRequestResult.Success, 200, null, headers, body);
        }
    }

    /// <summary>Reads the body (inflated, when the answer was compressed) in chunks and reports progress; null as
    /// soon as it grows past <see cref="MaxBodyBytes"/>, or at once when its length says it will.</summary>
    private async Task<byte[]?> ReadBodyAsync(Stream stream, long? length, CancellationToken token)
    {
        if (length > _maxBodyBytes)
        {
            return null;
        }

        using var body = new MemoryStream(length is > 0 ? (int)Math.Min(length.Value, MaxInitialCapacity) : 0);
        var buffer = new byte[BufferSize];
        long total = 0;
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > _maxBodyBytes)
            {
                Volatile.Write(ref _downloadedBytes, total);
                return null;
            }

            body.Write(buffer, 0, read);
            Volatile.Write(ref _downloadedBytes, total);
            var progress = length is > 0 ? Math.Min((double)total / length.Value, 0.99) : 0.5;
            Volatile.Write(ref _progress, progress);
        }

        return body.ToArray();
    }

    private static Outcome TooLarge(long code, IReadOnlyDictionary<string, string> headers, long limit) =>
        new(WebRequestResult.DataProcessingError, code, $"{TooLargeError}: the answer is larger than {DescribeSize(limit)}", headers, []);

    private static Dictionary<string, string> CollectHeaders(params HttpHeaders[] groups)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var group in groups)
        {
            foreach (var (name, values) in group)
            {
                headers[name] = string.Join(", ", values);
            }
        }

        return headers;
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var line = $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode}";
        return string.IsNullOrEmpty(response.ReasonPhrase) ? line : line + " " + response.ReasonPhrase;
    }
}
