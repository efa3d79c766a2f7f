/*
 * Tests the cross-promo ServerProvider against real HTTP servers on the loopback address: success
 * and failure, timeouts, the Last-Modified check, cancelling, body limits and refused addresses. A
 * request advances only while the headless host runs frames, so tests pump them until the task or
 * its callback is done. Send wraps that loop for the common case, and Serve records each server so
 * that Dispose can stop it. Outcomes are read twice: from the ServerRequestResult passed to the
 * callback and from the optional ServerRequestControl the caller handed in.
 */
using System.Diagnostics;
using System.Text;
using Dravolt.DataManager.Provider;
using Engine;
using Engine.Testing;
using Game.Tests.Foundation;
using ServerProvider = Dravolt.CrossPromo.ServerProvider;
using ServerRequestResult = Dravolt.CrossPromo.ServerRequestResult;

namespace Game.Tests.Marketing;

public sealed class CrossPromoServerProviderTests : IDisposable
{
    private static readonly DateTime ServerTime = new(2024, 3, 5, 10, 30, 0, DateTimeKind.Utc);

    private readonly FoundationHost _foundation = new();
    private readonly ServerProvider _server = new();
    private readonly List<LoopbackHttpServer> _servers = [];

    /// <summary>
    /// The servers stop before the host they were pumped with goes away.
    /// </summary>
    public void Dispose()
    {
        foreach (var server in _servers)
        {
            server.Dispose();
        }

        _foundation.Dispose();
    }

    public static TheoryData<int, string, bool, bool, ResponceStatus> Answers() => new()
    {
        { 200, "creatives", true, true, ResponceStatus.Success },
        { 200, "creatives", false, true, ResponceStatus.Success },
        { 200, "", true, false, ResponceStatus.Timeout },
        { 200, "", false, false, ResponceStatus.Timeout },
        { 404, "missing", true, false, ResponceStatus.Error },
        { 500, "broken", false, false, ResponceStatus.Error },
    };

    /// <summary>
    /// On success isText decides which field is filled: the text in ResultString, or the raw bytes
    /// in ResultBytes with the string left empty. On failure neither is filled. One GET in each
    /// case shows that a failed request isn't sent again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void ARequestSucceedsOnlyWithoutErrorsAndWithABody(int status, string body, bool isText, bool success, ResponceStatus expected)
    {
        var server = Serve(LoopbackHttpServer.Answering(status, body));
        var control = new ServerRequestControl();

        var result = Send(server.Url("/api/v1/servers/content"), 4, isText, control);

        Assert.Equal(success, result.IsSuccess);
        Assert.Equal(success && isText ? body : "", result.ResultString);
        Assert.Equal(success && !isText ? Encoding.UTF8.GetBytes(body) : null, result.ResultBytes);
        Assert.Equal(expected, control.ResultStatus);
        Assert.Equal(["GET"], server.Calls.Select(c => c.Method));
    }

    [Fact]
    public void ARequestWithoutAControlReportsTheSameWay()
    {
        var server = Serve(LoopbackHttpServer.Answering(200, "answer"));

        Assert.Equal("answer", Send(server.Url("/a"), 4, true, null).ResultString);
        // Nothing listens on this port, so the connection itself fails, and without a control the
        // result is the only place to see it.
        Assert.False(Send($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/a", 4, true, null).IsSuccess);
    }

    [Fact]
    public void ARequestThatOutlastsItsTimeOutFails()
    {
        // This server accepts the request but doesn't answer, so only the timeout of 1 can end it,
        // well before the ten seconds PumpUntil allows.
        var server = Serve(LoopbackHttpServer.Silent());

        var result = Send(server.Url("/slow"), 1, true, null);

        Assert.False(result.IsSuccess);
        Assert.Equal("", result.ResultString);
    }

    [Fact]
    public void TheAnswerIsNoticedAtTheFirstCheckASecondAfterSending()
    {
        var server = Serve(LoopbackHttpServer.Answering(200, "fast"));
        var results = new List<ServerRequestResult>();
        var sentAt = Time.RealtimeSinceStartup;

        _ = _server.SendRequest(server.Url("/fast"), 4, true, null, results.Add);
        // Nine frames of 0.1 add up to 0.9 seconds, just short of the first check, so the callback
        // must not have run although the server answers at once.
        for (var i = 0; i < 9; i++)
        {
            _foundation.Host.RunFrame(0.1);
            Thread.Sleep(5);
        }

        Assert.Empty(results);
        PumpUntil(() => results.Count > 0);
        Assert.True(Time.RealtimeSinceStartup - sentAt >= 1.0);
        Assert.Equal("fast", Assert.Single(results).ResultString);
    }

    [Theory]
    [InlineData(1, false, ResponceStatus.LastUpdateCanceled)]
    [InlineData(0, true, ResponceStatus.Success)]
    [InlineData(-1, true, ResponceStatus.Success)]
    public void ASavedTimeNewerThanTheAnswersEndsTheRequestAsAFailure(int savedDaysAfterServer, bool success, ResponceStatus expected)
    {
        // The server sends ServerTime as Last-Modified. A saved time one day later makes the
        // answer stale and cancels it, while an equal or earlier one lets it through.
        var server = Serve(LoopbackHttpServer.Answering(200, "bundle", ServerTime));
        var control = new ServerRequestControl { LastModifiedSaved = ServerTime.AddDays(savedDaysAfterServer) };

        var result = Send(server.Url("/bundle.json"), 4, true, control);

        Assert.Equal(success, result.IsSuccess);
        Assert.Equal(success ? "bundle" : "", result.ResultString);
        Assert.Equal(expected, control.ResultStatus);
        // The date is taken from the answer to the GET itself; no separate HEAD request is made.
        Assert.Equal(["GET"], server.Calls.Select(c => c.Method));
    }

    /// <summary>
    /// A saved time alone doesn't block an answer: with no header to compare against, the request
    /// succeeds and progress reaches 1.
    /// </summary>
    [Fact]
    public void AnAnswerWithoutALastModifiedHeaderPassesTheControl()
    {
        var server = Serve(LoopbackHttpServer.Answering(200, "bundle"));
        var control = new ServerRequestControl { LastModifiedSaved = ServerTime };

        Assert.True(Send(server.Url("/bundle.json"), 4, false, control).IsSuccess);
        Assert.Equal(1f, control.Progress);
    }

    [Fact]
    public void ACancelledControlAbortsTheRequestAtTheNextCheck()
    {
        var server = Serve(LoopbackHttpServer.Silent());
        var control = new ServerRequestControl();
        var results = new List<ServerRequestResult>();
        _ = _server.SendRequest(server.Url("/slow"), 0, true, control, results.Add);
        // Waiting until the server has seen the call makes sure the cancel meets a request in
        // flight and not one still to be sent.
        PumpUntil(() => !server.Calls.IsEmpty);

        control.ShouldCancel = true;
        PumpUntil(() => results.Count > 0);

        Assert.False(Assert.Single(results).IsSuccess);
        Assert.Equal(ResponceStatus.ClientCanceled, control.ResultStatus);
    }

    /// <summary>
    /// Sizes on both sides of each limit: exactly 4 MiB of text or 1000 picture bytes is taken, and
    /// one byte more is refused.
    /// </summary>
    public static TheoryData<bool, int, bool> AnswersAroundTheLimits() => new()
    {
        { true, 4 * 1024 * 1024, true },
        { true, (4 * 1024 * 1024) + 1, false },
        { false, 1000, true },
        { false, 1001, false },
    };

    [Theory]
    [MemberData(nameof(AnswersAroundTheLimits))]
    public void TextKeepsToTheTextLimitAndBytesToThePictureLimit(bool isText, int size, bool taken)
    {
        var server = Serve(LoopbackHttpServer.Answering(200, Enumerable.Repeat((byte)'c', size).ToArray()));
        // Only the picture limit is lowered. Text far larger than 1000 bytes still passes, which
        // shows that the two limits are applied separately.
        var provider = new ServerProvider { BodyLimits = new ServerBodyLimits { PictureBytes = 1000 } };
        var control = new ServerRequestControl();
        var results = new List<ServerRequestResult>();

        var task = provider.SendRequest(server.Url("/creative"), 4, isText, control, results.Add);
        PumpUntil(() => task.IsCompleted);

        var result = Assert.Single(results);
        Assert.Equal(taken, result.IsSuccess);
        Assert.Equal(taken ? ResponceStatus.Success : ResponceStatus.Error, control.ResultStatus);
        var limit = isText ? "4 MiB" : "1000 bytes";
        Assert.Equal(taken ? null : $"Response body too large: the answer is larger than {limit}", result.Error);
    }

    [Fact]
    public void ACompressedAnswerIsHeldToTheLimitOnItsInflatedBytes()
    {
        const long limit = 4 * 1024 * 1024;
        // The zeros shrink to a small download but inflate to 64 MiB, so a limit on the compressed
        // size would let them through.
        var gzip = LoopbackHttpServer.GzipOfZeros(64 * 1024 * 1024);
        var server = Serve(new LoopbackHttpServer((_, stream, token) => LoopbackHttpServer.WriteGzipAsync(stream, gzip, token)));

        var result = Send(server.Url("/content"), 4, true, null);

        Assert.False(result.IsSuccess);
        Assert.Equal("Response body too large: the answer is larger than 4 MiB", result.Error);
        // Reading stops at the first chunk that crosses the limit, so the count passes 4 MiB by at
        // least one byte and at most one chunk, far from the full 64 MiB.
        Assert.InRange(result.ReceivedBytes, limit + 1, limit + Engine.Net.WebRequest.BodyChunkBytes);
    }

    /// <summary>
    /// Plain HTTP is refused for a host that isn't loopback, ftp even on loopback, and HTTPS when
    /// the address carries a user name and password. File and relative addresses are refused too.
    /// </summary>
    [Theory]
    [InlineData("http://promo.example.test/api/v1/servers/content")]
    [InlineData("ftp://127.0.0.1/a")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:pw@promo.example.test/a")]
    [InlineData("api/v1/servers/content")]
    [InlineData("")]
    public void AnAddressThatIsNotHttpsOrLoopbackFailsWithoutARequest(string url)
    {
        var results = new List<ServerRequestResult>();
        var control = new ServerRequestControl();

        var task = _server.SendRequest(url, 4, true, control, results.Add);

        // No frame has been run, so the refusal happens inside the call, and the callback has
        // still been called once.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.False(Assert.Single(results).IsSuccess);
        Assert.Equal(ResponceStatus.Error, control.ResultStatus);
        // No web request was logged, and the password from the address must not appear in any log
        // message either.
        Assert.DoesNotContain(_foundation.Host.Log.Entries, e => e.Message.Contains("[WebRequest]", StringComparison.Ordinal));
        Assert.DoesNotContain(_foundation.Host.Log.Entries, e => e.Message.Contains("user:pw", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs a request to its end and returns its result. It also asserts that the task finished
    /// without an exception and that the callback ran exactly once, so callers needn't check
    /// either.
    /// </summary>
    private ServerRequestResult Send(string url, int timeout, bool isText, ServerRequestControl? control)
    {
        var results = new List<ServerRequestResult>();
        var task = _server.SendRequest(url, timeout, isText, control, results.Add);
        PumpUntil(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully);
        return Assert.Single(results);
    }

    private LoopbackHttpServer Serve(LoopbackHttpServer server)
    {
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// Runs frames until the condition holds, and fails after ten seconds of real time so that a
    /// stuck request can't hang the run. The short sleep leaves the server time to answer between
    /// frames.
    /// </summary>
    private void PumpUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "timed out");
            _foundation.Host.RunFrame();
            Thread.Sleep(1);
        }
    }
}
