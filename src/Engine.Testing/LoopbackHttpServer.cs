using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Testing;

/// <summary>One request as the server read it: method, target, headers and body.</summary>
public sealed record HttpCall(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Path => Target.Split('?')[0];
}

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 and a free port for I/O tests: one request per connection, answered by
/// the test's handler, which writes the raw response. Disposing it stops listening and cancels handlers that wait.
/// </summary>
/// <remarks>
/// Nothing of the server runs on the test's synchronisation context: work posted there would wait for the host's
/// frames, and the test framework waits for posted work before it goes on.
/// </remarks>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpCall, Stream, CancellationToken, Task> _handler;

    public LoopbackHttpServer(Func<HttpCall, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>The base URL, with a trailing slash.</summary>
    public string Host => $"http://127.0.0.1:{Port}/";

    /// <summary>The requests served so far, oldest first.</summary>
    public ConcurrentQueue<HttpCall> Calls { get; } = new();

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public int Count(string method) => Calls.Count(c => c.Method == method);

    /// <summary>A server that answers every request with the status and body (nothing for HEAD).</summary>
    public static LoopbackHttpServer Answering(int status, string body, DateTime? lastModified = null) =>
        new((call, stream, token) => WriteAsync(stream, call, status, Encoding.UTF8.GetBytes(body), token, lastModified));

    public static LoopbackHttpServer Answering(int status, byte[] body) =>
        new((call, stream, token) => WriteAsync(stream, call, status, body, token));

    /// <summary>A server that reads requests and never answers them.</summary>
    public static LoopbackHttpServer Silent() =>
        new((_, _, token) => Task.Delay(Timeout.Infinite, token));

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Writes a whole response: status line, headers (a Content-Length unless told not to) and body.</summary>
    public static async Task WriteAsync(
        Stream stream,
        int status,
        string reason,
        byte[] body,
        CancellationToken token,
        IEnumerable<(string Name, string Value)>? headers = null,
        bool contentLength = true)
    {
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {reason}\r\n")
            .Append("Connection: close\r\n");
        if (contentLength)
        {
            head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
        }

        foreach (var (name, value) in headers ?? [])
        {
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token).ConfigureAwait(false);
        await stream.WriteAsync(body, token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    /// <summary>Writes a 200 response in chunked transfer coding, without a Content-Length, in chunks of at most
    /// <paramref name="chunkBytes"/>.</summary>
    public static async Task WriteChunkedAsync(
        Stream stream, byte[] body, CancellationToken token, IEnumerable<(string Name, string Value)>? headers = null, int chunkBytes = 16 * 1024)
    {
        var head = new StringBuilder()
            .Append("HTTP/1.1 200 OK\r\n")
            .Append("Connection: close\r\n")
            .Append("Transfer-Encoding: chunked\r\n");
        foreach (var (name, value) in headers ?? [])
        {
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token).ConfigureAwait(false);
        for (var offset = 0; offset < body.Length; offset += chunkBytes)
        {
            var length = Math.Min(chunkBytes, body.Length - offset);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(length.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), token).ConfigureAwait(false);
            await stream.WriteAsync(body.AsMemory(offset, length), token).ConfigureAwait(false);
            await stream.WriteAsync("\r\n"u8.ToArray(), token).ConfigureAwait(false);
        }

        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    /// <summary>A gzip stream that inflates to <paramref name="inflatedBytes"/> zero bytes: small on the wire,
    /// large once read.</summary>
    public static byte[] GzipOfZeros(long inflatedBytes)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (var left = inflatedBytes; left > 0; left -= zeros.Length)
            {
                gzip.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
            }
        }

        return output.ToArray();
    }

    /// <summary>A 200 response whose body is <paramref name="gzip"/> sent as "Content-Encoding: gzip", with the
    /// Content-Length of the compressed bytes.</summary>
    public static Task WriteGzipAsync(Stream stream, byte[] gzip, CancellationToken token) =>
        WriteAsync(stream, 200, "OK", gzip, token, [("Content-Encoding", "gzip"), ("Content-Type", "application/json")]);

    /// <summary>Answers a call with the status and body, leaving the body out for HEAD.</summary>
    public static async Task WriteAsync(
        Stream stream, HttpCall call, int status, byte[] body, CancellationToken token, DateTime? lastModified = null)
    {
        await WriteHeadAsync(stream, status, body.Length, token, lastModified).ConfigureAwait(false);
        if (call.Method != "HEAD")
        {
            await stream.WriteAsync(body, token).ConfigureAwait(false);
        }

        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    public static async Task WriteHeadAsync(Stream stream, int status, long length, CancellationToken token, DateTime? lastModified = null)
    {
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {(status < 400 ? "OK" : "Failed")}\r\n")
            .Append("Connection: close\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n");
        if (lastModified is { } modified)
        {
            head.Append(CultureInfo.InvariantCulture, $"Last-Modified: {modified.ToString("r", CultureInfo.InvariantCulture)}\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }

            _ = ServeAsync(client, token);
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken token)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var call = await ReadRequestAsync(stream, token).ConfigureAwait(false);
                Calls.Enqueue(call);
                await _handler(call, stream, token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private static async Task<HttpCall> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 4 || !(buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, token).ConfigureAwait(false) == 0)
            {
                throw new IOException("Connection closed in the request head");
            }

            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length, CultureInfo.InvariantCulture) : 0];
        var read = 0;
        while (read < body.Length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read), token).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return new HttpCall(start[0], start[1], headers, body);
    }
}
