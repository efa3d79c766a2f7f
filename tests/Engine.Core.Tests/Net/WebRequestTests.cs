using System.Text;
using Engine.Logging;
using Engine.Net;
using Engine.Testing;
using Engine.Threading;

namespace Engine.Core.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private const string Greeting = "Grüße, quiz!";
    private static readonly byte[] Payload = [.. Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7))];

    private readonly MainThreadQueue _queue = new();
    private readonly LoopbackHttpServer _server;

    public WebRequestTests() => _server = new LoopbackHttpServer(HandleAsync);

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Get_text_strips_the_byte_order_mark_and_succeeds()
    {
        var request = Pump.Run(_queue, WebRequest.Get(_queue, _server.Url("/text")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal(Greeting, request.Text);
        Assert.Equal(3 + Encoding.UTF8.GetByteCount(Greeting), request.Bytes.Length);
        Assert.StartsWith("text/plain", request.GetResponseHeader("content-type"));
    }

    [Fact]
    public void A_redirect_is_not_followed_and_fails()
    {
        var request = Pump.Run(_queue, WebRequest.Get(_queue, _server.Url("/moved")));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(302, request.ResponseCode);
        Assert.DoesNotContain(_server.Calls, c => c.Path == "/text");
    }

    [Theory]
    [InlineData("/bytes")]
    [InlineData("/unsized")]
    public void Get_bytes_arrive_whole_with_progress_at_one(string path)
    {
        var request = Pump.Run(_queue, WebRequest.Get(_queue, _server.Url(path)));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(Payload, request.Bytes);
        Assert.Equal(Payload.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.Progress);
    }

    [Theory]
    [InlineData("/partial", 0.1)]
    [InlineData("/partial-unsized", 0.5)]
    public void Abort_mid_download_completes_once_as_a_connection_error(string path, double progressWhileRunning)
    {
        var request = WebRequest.Get(_queue, _server.Url(path));
        var calls = 0;
        request.Completed += _ => calls++;
        request.Send();
        Pump.Until(_queue, () => request.DownloadedBytes == 100);

        Assert.False(request.IsDone);
        Assert.Equal(progressWhileRunning, request.Progress, 3);

        request.Abort();
        request.Abort();
        Pump.Until(_queue, () => request.IsDone);
        _queue.Drain();

        Assert.Equal(1, calls);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void Head_reads_headers_and_parses_last_modified_as_utc()
    {
        var request = Pump.Run(_queue, WebRequest.Head(_queue, _server.Url("/head")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("HEAD", _server.Calls.Single().Method);
        Assert.Empty(request.Bytes);
        Assert.Equal("5", request.GetResponseHeader("Content-Length"));
        var lastModified = Assert.NotNull(request.LastModified);
        Assert.Equal(new DateTime(1994, 11, 6, 8, 49, 37, DateTimeKind.Utc), lastModified);
        Assert.Equal(DateTimeKind.Utc, lastModified.Kind);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void Status_of_400_or_more_is_a_protocol_error_that_keeps_the_body(int status, string reason)
    {
        var request = Pump.Run(_queue, WebRequest.Get(_queue, _server.Url($"/status/{status}")));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.Error);
        Assert.Equal("no such level", request.Text);
    }

    [Fact]
    public void Refused_connection_is_a_connection_error()
    {
        var request = Pump.Run(_queue, WebRequest.Get(_queue, $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/text"));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Cannot connect to destination host", request.Error);
    }

    [Fact]
    public void Server_slower_than_the_timeout_is_a_connection_error()
    {
        var request = WebRequest.Get(_queue, _server.Url("/slow"));
        request.Timeout = 1;

        Pump.Run(_queue, request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void Results_appear_only_when_the_main_thread_drains()
    {
        var request = WebRequest.Get(_queue, _server.Url("/text"));
        var calls = 0;
        request.Completed += _ => calls++;
        request.Send();
        Pump.UntilPosted(_queue);

        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
        Assert.Equal(0, calls);

        _queue.Drain();

        Assert.True(request.IsDone);
        Assert.Equal(Greeting, request.Text);
        Assert.Equal(1, calls);
        var late = 0;
        request.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Abort_wins_until_the_request_is_done()
    {
        var unsent = WebRequest.Get(_queue, _server.Url("/text"));
        unsent.Abort();
        Assert.False(unsent.IsDone);
        Assert.Throws<InvalidOperationException>(() => unsent.Send());
        // Drained here so that the wait below sees the sent request's own result posted.
        _queue.Drain();

        var posted = WebRequest.Get(_queue, _server.Url("/text")).Send();
        Pump.UntilPosted(_queue);
        posted.Abort();

        var done = Pump.Run(_queue, WebRequest.Get(_queue, _server.Url("/text")));
        done.Abort();
        _queue.Drain();

        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (unsent.Result, unsent.Error));
        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (posted.Result, posted.Error));
        Assert.Equal(WebRequestResult.Success, done.Result);
        Assert.Equal(Greeting, done.Text);
    }

    [Fact]
    public void SendAsync_resumes_on_the_draining_thread()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            var request = WebRequest.Get(_queue, _server.Url("/text"));
            var thread = 0;
            string? text = null;
            var flow = AwaitAsync();
            Pump.UntilPosted(_queue);
            Assert.False(flow.IsCompleted);

            Pump.Until(_queue, () => flow.IsCompleted);

            Assert.Equal(Environment.CurrentManagedThreadId, thread);
            Assert.Equal(Greeting, text);

            async Task AwaitAsync()
            {
                var done = await request.SendAsync();
                thread = Environment.CurrentManagedThreadId;
                text = done.Text;
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void Cancelling_the_token_of_SendAsync_aborts()
    {
        using var cancel = new CancellationTokenSource();
        var request = WebRequest.Get(_queue, _server.Url("/slow"));
        var task = request.SendAsync(cancel.Token);
        cancel.Cancel();

        Pump.Until(_queue, () => task.IsCompleted);

        Assert.Equal(TaskStatus.RanToCompletion, task.Status);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void Post_sends_the_form_url_encoded_with_request_headers()
    {
        var request = WebRequest.Post(_queue, _server.Url("/echo"), [new("level", "3"), new("answer", "a b&c")]);
        request.SetRequestHeader("X-Quiz", "first");
        request.SetRequestHeader("x-quiz", "second");

        Pump.Run(_queue, request);

        var seen = _server.Calls.Single();
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        Assert.Equal("second", seen.Headers["X-Quiz"]);
        Assert.Equal("level=3&answer=a+b%26c", request.Text);
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void Post_of_bytes_keeps_its_content_type()
    {
        byte[] body = [1, 2, 3, 250];
        var request = Pump.Run(_queue, WebRequest.Post(_queue, _server.Url("/echo"), body, "application/octet-stream"));

        Assert.Equal("application/octet-stream", _server.Calls.Single().Headers["Content-Type"]);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void Body_over_the_limit_is_a_data_processing_error()
    {
        var request = WebRequest.Get(_queue, _server.Url("/unsized"));
        request.MaxBodyBytes = 1000;

        Pump.Run(_queue, request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Empty(request.Bytes);
    }

    public static TheoryData<string, long, bool> BodiesAroundTheLimit() => new()
    {
        { "/bytes", 300_001, true },
        { "/bytes", 300_000, true },
        { "/bytes", 299_999, false },
        { "/unsized", 300_000, true },
        { "/unsized", 299_999, false },
        { "/chunked", 300_000, true },
        { "/chunked", 299_999, false },
    };

    [Theory]
    [MemberData(nameof(BodiesAroundTheLimit))]
    public void A_body_is_taken_up_to_its_limit_and_refused_past_it_naming_the_limit(string path, long limit, bool taken)
    {
        var request = WebRequest.Get(_queue, _server.Url(path));
        request.MaxBodyBytes = limit;

        Pump.Run(_queue, request);

        if (taken)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal(Payload, request.Bytes);
        }
        else
        {
            Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
            Assert.Equal("Response body too large: the answer is larger than 299999 bytes", request.Error);
            Assert.Empty(request.Bytes);
        }
    }

    [Theory]
    [InlineData(1 * 1024 * 1024, true)]
    [InlineData(64 * 1024 * 1024, false)]
    public void A_compressed_answer_is_held_to_the_limit_on_its_inflated_bytes(int inflated, bool taken)
    {
        const long limit = 4 * 1024 * 1024;
        var gzip = LoopbackHttpServer.GzipOfZeros(inflated);
        using var server = new LoopbackHttpServer((_, stream, token) => LoopbackHttpServer.WriteGzipAsync(stream, gzip, token));
        var request = WebRequest.Get(_queue, server.Url("/bomb"));
        request.MaxBodyBytes = limit;

        Pump.Run(_queue, request);

        Assert.True(gzip.Length < 100_000, $"{gzip.Length} bytes on the wire");
        if (taken)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal(inflated, request.Bytes.Length);
        }
        else
        {
            Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
            Assert.Equal("Response body too large: the answer is larger than 4 MiB", request.Error);
            Assert.InRange(request.DownloadedBytes, limit + 1, limit + WebRequest.BodyChunkBytes);
        }
    }

    [Theory]
    [InlineData(4L * 1024 * 1024, "4 MiB")]
    [InlineData(64 * 1024, "64 KiB")]
    [InlineData(1000, "1000 bytes")]
    [InlineData(1, "1 byte")]
    [InlineData(0, "0 bytes")]
    public void Sizes_are_described_in_the_largest_whole_unit(long bytes, string expected) =>
        Assert.Equal(expected, WebRequest.DescribeSize(bytes));

    [Fact]
    public void Log_lines_carry_no_query()
    {
        using var log = new LogCapture();
        Pump.Run(_queue, WebRequest.Get(_queue, _server.Url("/text?key=s3cr3t")));
        Pump.Run(_queue, WebRequest.Get(_queue, _server.Url("/status/404?key=s3cr3t")));

        Assert.Contains(log.Entries, e => e.Message.Contains($"127.0.0.1:{_server.Port}/text", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("/status/404", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("s3cr3t", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://user:pw@example.com:8443/api/bid?key=abc#top", "https://example.com:8443/api/bid")]
    [InlineData("http://example.com?token=1", "http://example.com/")]
    [InlineData("not a url?key=abc", "(not a URL)")]
    public void LogSafeUrl_drops_query_fragment_and_user_info(string url, string expected) =>
        Assert.Equal(expected, WebRequest.LogSafeUrl(url));

    [Theory]
    [InlineData("ftp://example.com/file", "GET")]
    [InlineData("/relative/path", "GET")]
    [InlineData("file:///tmp/a.txt", "POST")]
    [InlineData("http://example.com/", "BAD METHOD")]
    public void Unsupported_url_or_method_is_rejected(string url, string method) =>
        Assert.Throws<ArgumentException>(() => new WebRequest(_queue, url, method));

    private static async Task HandleAsync(HttpCall request, Stream stream, CancellationToken token)
    {
        switch (request.Path)
        {
            case "/text":
                await LoopbackHttpServer.WriteAsync(
                    stream,
                    200,
                    "OK",
                    [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Greeting)],
                    token,
                    [("Content-Type", "text/plain; charset=utf-8")]);
                break;
            case "/bytes":
                await LoopbackHttpServer.WriteAsync(stream, 200, "OK", Payload, token);
                break;
            case "/chunked":
                await LoopbackHttpServer.WriteChunkedAsync(stream, Payload, token);
                break;
            case "/moved":
                await LoopbackHttpServer.WriteAsync(stream, 302, "Found", [], token, [("Location", "/text")]);
                break;
            case "/unsized":
                await LoopbackHttpServer.WriteAsync(stream, 200, "OK", Payload, token, contentLength: false);
                break;
            case "/partial":
                await LoopbackHttpServer.WriteAsync(stream, 200, "OK", Payload[..100], token, [("Content-Length", "1000")], contentLength: false);
                await Task.Delay(Timeout.Infinite, token);
                break;
            case "/partial-unsized":
                await LoopbackHttpServer.WriteAsync(stream, 200, "OK", Payload[..100], token, contentLength: false);
                await Task.Delay(Timeout.Infinite, token);
                break;
            case "/head":
                await LoopbackHttpServer.WriteAsync(
                    stream,
                    200,
                    "OK",
                    [],
                    token,
                    [("Content-Length", "5"), ("Last-Modified", "Sun, 06 Nov 1994 08:49:37 GMT")],
                    contentLength: false);
                break;
            case "/slow":
                await Task.Delay(Timeout.Infinite, token);
                break;
            case "/echo":
                await LoopbackHttpServer.WriteAsync(stream, 200, "OK", request.Body, token);
                break;
            case var status when status.StartsWith("/status/", StringComparison.Ordinal):
                var code = int.Parse(status["/status/".Length..], System.Globalization.CultureInfo.InvariantCulture);
                var reason = code == 404 ? "Not Found" : "Internal Server Error";
                await LoopbackHttpServer.WriteAsync(stream, code, reason, Encoding.UTF8.GetBytes("no such level"), token);
                break;
            default:
                await LoopbackHttpServer.WriteAsync(stream, 404, "Not Found", [], token);
                break;
        }
    }
}
