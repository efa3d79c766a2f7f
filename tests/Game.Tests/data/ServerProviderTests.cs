using System.Text;
using Dravolt.DataManager;
using Dravolt.DataManager.Provider;
using Engine.Assets;
using Engine.Net;
using Engine.Testing;
using Game.Tests.Data.Messages;
using Google.Protobuf;
using static Dravolt.DataManager.Provider.ServerProvider;

namespace Game.Tests.Data;

public sealed class ServerProviderTests : IDisposable
{
    private const long MiB = 1024 * 1024;
    private const string TooLargeForText = "Response body too large: the answer is larger than 4 MiB";
    private static readonly DateTime ServerTime = new(2024, 3, 5, 10, 30, 0, DateTimeKind.Utc);

    private readonly DataHost _data = new();
    private readonly ServerProvider _server = new();
    private readonly List<IDisposable> _servers = [];

    public void Dispose()
    {
        foreach (var server in _servers)
        {
            server.Dispose();
        }

        _data.Dispose();
    }

    [Fact]
    public void AllHostsFailsOverAndMovesTheAnsweringHostToTheFront()
    {
        var closed = $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/";
        var broken = Serve(LoopbackHttpServer.Answering(500, "down"));
        var good = Serve(LoopbackHttpServer.Answering(200, "categories"));
        SetDatabaseHosts([closed, broken.Host, good.Host]);
        var answered = new List<string>();
        OnSuccessHost += answered.Add;
        var control = new ServerRequestControl();

        var result = Send(new ServerRequestParams("content/cat.json", ServerPathType.AllHosts), true, control);

        Assert.True(result.IsSuccess);
        Assert.Equal("categories", result.ResultString);
        Assert.Equal(ResponceStatus.Success, control.ResultStatus);
        Assert.Equal([good.Host, closed, broken.Host], Hosts);
        Assert.Equal([good.Host], answered);
        Assert.Equal(["/content/cat.json"], broken.Calls.Select(c => c.Path));

        // Success on the first host keeps the order and still tells.
        Send(new ServerRequestParams("content/cat.json", ServerPathType.AllHosts), true, null);
        Assert.Equal([good.Host, closed, broken.Host], Hosts);
        Assert.Equal([good.Host, good.Host], answered);
    }

    [Fact]
    public void MainHostAsksOnlyTheFirstHostAndKeepsTheList()
    {
        var first = Serve(LoopbackHttpServer.Answering(404, "missing"));
        var second = Serve(LoopbackHttpServer.Answering(200, "fine"));
        SetDatabaseHosts([first.Host, second.Host]);

        var result = Send(new ServerRequestParams("a.json", ServerPathType.MainHost), true, null);

        Assert.False(result.IsSuccess);
        Assert.Equal([first.Host, second.Host], Hosts);
        Assert.Equal(0, second.Count("GET"));
    }

    [Fact]
    public void AHostModeRequestWithNoHostsCallsBackInsideTheCall()
    {
        var results = new List<ServerRequestResult>();
        var control = new ServerRequestControl();

        _server.SendRequest(new ServerRequestParams("a.json", ServerPathType.AllHosts), true, control, results.Add);
        _server.SendRequest(new ServerRequestParams("a.json", ServerPathType.MainHost), false, null, results.Add);

        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.False(r.IsSuccess));
        Assert.Equal(ResponceStatus.Error, control.ResultStatus);
    }

    [Fact]
    public void TheHeaderCheckDownloadsOnlyWhatChangedAndRemembersTheServersTime()
    {
        var server = Serve(LoopbackHttpServer.Answering(200, "bundle", ServerTime));
        var control = new ServerRequestControl { LastModifiedSaved = ServerTime.AddDays(-1) };
        var request = new ServerRequestParams(server.Host + "bundle.json", ServerPathType.Clear);

        var first = Send(request, true, control);

        Assert.True(first.IsSuccess);
        Assert.Equal(ResponceStatus.Success, control.ResultStatus);
        Assert.Equal(ServerTime, control.LastModifiedSaved);
        Assert.Equal(DateTimeKind.Utc, control.LastModifiedSaved.Kind);
        Assert.Equal(["HEAD", "GET"], server.Calls.Select(c => c.Method));

        var second = Send(request, true, control);

        Assert.False(second.IsSuccess);
        Assert.Equal("", second.ResultString);
        Assert.Equal(ResponceStatus.LastUpdateCanceled, control.ResultStatus);
        Assert.Equal(1, server.Count("GET"));
    }

    [Fact]
    public void WithoutALastModifiedHeaderAnArmedRequestEndsInHeadErrorWithoutADownload()
    {
        var server = Serve(LoopbackHttpServer.Answering(200, "bundle"));
        var control = new ServerRequestControl { LastModifiedSaved = DateTime.MinValue };

        var result = Send(new ServerRequestParams(server.Host + "b", ServerPathType.Clear), false, control);

        Assert.False(result.IsSuccess);
        Assert.Null(result.ResultBytes);
        Assert.Equal(ResponceStatus.HeadError, control.ResultStatus);
        Assert.Equal(0, server.Count("GET"));
    }

    [Fact]
    public void AnUnchangedResourceAsksEveryHostAndEndsInLastUpdateCanceled()
    {
        var a = Serve(LoopbackHttpServer.Answering(200, "x", ServerTime));
        var b = Serve(LoopbackHttpServer.Answering(200, "x", ServerTime));
        SetDatabaseHosts([a.Host, b.Host]);
        var control = new ServerRequestControl { LastModifiedSaved = ServerTime };

        var result = Send(new ServerRequestParams("events.json", ServerPathType.AllHosts), true, control);

        Assert.False(result.IsSuccess);
        Assert.Equal(ResponceStatus.LastUpdateCanceled, control.ResultStatus);
        Assert.Equal((1, 0, 1, 0), (a.Count("HEAD"), a.Count("GET"), b.Count("HEAD"), b.Count("GET")));
        Assert.Equal([a.Host, b.Host], Hosts);
    }

    public static TheoryData<int, string, bool, bool, ResponceStatus> Outcomes() => new()
    {
        { 200, "body", true, true, ResponceStatus.Success },
        { 200, "body", false, true, ResponceStatus.Success },
        { 200, "", true, false, ResponceStatus.Timeout },
        { 200, "", false, false, ResponceStatus.Timeout },
        { 404, "not here", true, false, ResponceStatus.Error },
        { 500, "broken", false, false, ResponceStatus.Error },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void ACompletedRequestEndsWithTheStatusOfItsAnswer(int status, string body, bool isText, bool success, ResponceStatus expected)
    {
        var server = Serve(LoopbackHttpServer.Answering(status, body));
        var control = new ServerRequestControl();

        var result = Send(new ServerRequestParams(server.Host + "x", ServerPathType.Clear), isText, control);

        Assert.Equal(success, result.IsSuccess);
        Assert.Equal(expected, control.ResultStatus);
        Assert.Equal(success && isText ? body : "", result.ResultString);
        Assert.Equal(success && !isText ? Encoding.UTF8.GetBytes(body) : null, result.ResultBytes);
        if (success)
        {
            Assert.Equal(1f, control.Progress);
        }
    }

    [Fact]
    public void AGetThatOutlastsItsTimeOutEndsInError()
    {
        var server = Serve(LoopbackHttpServer.Silent());
        var control = new ServerRequestControl();

        var result = Send(new ServerRequestParams(server.Host + "slow", ServerPathType.Clear).SetTimeout(1), true, control);

        Assert.False(result.IsSuccess);
        Assert.Equal(ResponceStatus.Error, control.ResultStatus);
    }

    [Fact]
    public void AHeadCheckThatOutlastsItsTimeOutEndsInHeadError()
    {
        var server = Serve(LoopbackHttpServer.Silent());
        var control = new ServerRequestControl { LastModifiedSaved = ServerTime };

        var result = Send(new ServerRequestParams(server.Host + "slow", ServerPathType.Clear).SetHeadTimeout(1), true, control);

        Assert.False(result.IsSuccess);
        Assert.Equal(ResponceStatus.HeadError, control.ResultStatus);
        Assert.Equal(0, server.Count("GET"));
    }

    [Fact]
    public void ADownloadThatDoesNotStartInTimeEndsInNotStarted()
    {
        var server = Serve(LoopbackHttpServer.Silent());
        var control = new ServerRequestControl();
        var results = new List<ServerRequestResult>();

        _server.SendRequest(
            new ServerRequestParams(server.Host + "slow", ServerPathType.Clear).SetWaitStartDownload(2f), true, control, results.Add);
        for (var i = 0; i < 7; i++)
        {
            _data.Host.RunFrame(0.25);
        }

        Assert.Empty(results);
        for (var i = 0; i < 4 && results.Count == 0; i++)
        {
            _data.Host.RunFrame(0.25);
        }

        Assert.Single(results);
        Assert.False(results[0].IsSuccess);
        Assert.Equal(ResponceStatus.NotStarted, control.ResultStatus);
    }

    [Fact]
    public void ADownloadThatHasStartedIsNotHeldToTheStartDeadline()
    {
        var release = new SemaphoreSlim(0);
        var server = Serve(new LoopbackHttpServer(async (_, stream, token) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(stream, 200, 10, token).ConfigureAwait(false);
            await stream.WriteAsync("first"u8.ToArray(), token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
            await release.WaitAsync(token).ConfigureAwait(false);
            await stream.WriteAsync("-last"u8.ToArray(), token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
        }));
        var control = new ServerRequestControl();
        var results = new List<ServerRequestResult>();

        _server.SendRequest(
            new ServerRequestParams(server.Host + "big", ServerPathType.Clear).SetWaitStartDownload(1f), true, control, results.Add);
        _data.PumpUntil(() => control.Progress > 0, "the download to start");
        _data.Host.RunFrame(3);
        _data.Host.RunFrame(3);
        Assert.Empty(results);

        release.Release();
        _data.PumpUntil(() => results.Count > 0, "the download to end");

        Assert.Equal("first-last", results[0].ResultString);
        Assert.Equal(ResponceStatus.Success, control.ResultStatus);
    }

    [Fact]
    public void CancellingARunningGetEndsItAtTheNextPoll()
    {
        var server = Serve(LoopbackHttpServer.Silent());
        var control = new ServerRequestControl();
        var results = new List<ServerRequestResult>();
        _server.SendRequest(new ServerRequestParams(server.Host + "slow", ServerPathType.Clear), false, control, results.Add);
        _data.PumpUntil(() => !server.Calls.IsEmpty, "the request to arrive");

        control.ShouldCancel = true;
        _data.Host.RunFrame(0.1);
        _data.Host.RunFrame(0.1);
        _data.Host.RunFrames(5);

        Assert.Single(results);
        Assert.False(results[0].IsSuccess);
        Assert.Equal(ResponceStatus.ClientCanceled, control.ResultStatus);
    }

    [Theory]
    [InlineData(false, ResponceStatus.ClientCanceled)]
    [InlineData(true, ResponceStatus.HeadError)]
    public void ACancelledAllHostsRequestStillTriesEveryHost(bool headerCheck, ResponceStatus expected)
    {
        var a = Serve(LoopbackHttpServer.Silent());
        var b = Serve(LoopbackHttpServer.Silent());
        SetDatabaseHosts([a.Host, b.Host]);
        var control = new ServerRequestControl { ShouldCancel = true };
        if (headerCheck)
        {
            control.LastModifiedSaved = ServerTime;
        }

        var result = Send(new ServerRequestParams("pictures/p1.png", ServerPathType.AllHosts), false, control);

        Assert.False(result.IsSuccess);
        Assert.Equal(expected, control.ResultStatus);
        var method = headerCheck ? "HEAD" : "GET";
        Assert.True(_data.Host.Log.Contains($"[WebRequest] {method} {a.Host}pictures/p1.png"));
        Assert.True(_data.Host.Log.Contains($"[WebRequest] {method} {b.Host}pictures/p1.png"));
    }

    [Theory]
    [InlineData("https://elsewhere.test/x")]
    [InlineData("//elsewhere.test/x")]
    [InlineData("/etc/passwd")]
    [InlineData("../secret.json")]
    [InlineData("a/../../b.json")]
    [InlineData("a/%2e%2E/b.json")]
    [InlineData("a\\..\\b.json")]
    [InlineData("mailto:someone")]
    public void AHostModePathThatIsNotRelativeIsRefusedAndNeverSent(string path)
    {
        var server = Serve(LoopbackHttpServer.Answering(200, "secret"));
        SetDatabaseHosts([server.Host]);
        _data.Host.ExpectLog("request path refused");
        var results = new List<ServerRequestResult>();
        var control = new ServerRequestControl();

        _server.SendRequest(new ServerRequestParams(path, ServerPathType.AllHosts), true, control, results.Add);
        _server.SendRequest(new ServerRequestParams(path, ServerPathType.MainHost), true, null, results.Add);
        _data.Host.RunFrames(10);

        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.False(r.IsSuccess));
        Assert.Equal(ResponceStatus.Error, control.ResultStatus);
        Assert.Empty(server.Calls);
    }

    [Theory]
    [InlineData("https://not-allowed.test/x")]
    [InlineData("http://cdn.allowed.test/x")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("content/cat.json")]
    public void AFullUrlOffTheAcceptedHostsIsRefusedAndNeverSent(string url)
    {
        ServerProvider.Settings = new DataManagerSettings { AllowedHosts = ["cdn.allowed.test"] };
        _data.Host.ExpectLog("URL refused");
        var results = new List<string?>();

        _server.LoadStringAsync(url, results.Add);

        Assert.Equal([""], results);
        Assert.DoesNotContain(_data.Host.Log.Entries, e => e.Message.Contains("[WebRequest]", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyAcceptedHostsEnterTheHostList()
    {
        ServerProvider.Settings = new DataManagerSettings { AllowedHosts = ["cdn.allowed.test"] };
        string[] given =
        [
            "http://cdn.allowed.test/", "https://cdn.allowed.test/api/", "https://other.test/", "file:///tmp/",
            "https://user:pw@cdn.allowed.test/", "http://127.0.0.1:8080/", "https://localhost/", "ftp://127.0.0.1/", "not a url",
        ];

        SetDatabaseHosts(given);
        Assert.Equal(["https://cdn.allowed.test/api/", "http://127.0.0.1:8080/", "https://localhost/"], Hosts);

        // A downloaded list with nothing acceptable leaves the list as it was; one with accepted hosts replaces it.
        SetDatabaseHosts(["https://other.test/"]);
        Assert.Equal(3, Hosts.Count);
        SetMainHost("https://other.test/");
        Assert.Equal("https://cdn.allowed.test/api/", Hosts[0]);
        SetDatabaseHosts(["http://localhost:9000/"]);
        Assert.Equal(["http://localhost:9000/"], Hosts);
    }

    [Fact]
    public void SetMainHostMovesOrAddsAHostAtTheFront()
    {
        SetDatabaseHosts(["http://127.0.0.1:1/", "http://127.0.0.1:2/", "http://127.0.0.1:3/"]);

        SetMainHost("http://127.0.0.1:3/");
        Assert.Equal(["http://127.0.0.1:3/", "http://127.0.0.1:1/", "http://127.0.0.1:2/"], Hosts);
        SetMainHost("");
        SetMainHost("http://127.0.0.1:3/");
        SetMainHost("http://127.0.0.1:4/");
        Assert.Equal(["http://127.0.0.1:4/", "http://127.0.0.1:3/", "http://127.0.0.1:1/", "http://127.0.0.1:2/"], Hosts);
    }

    [Theory]
    [InlineData("https://h.test/base/", "api", "/v2", true, "https://h.test/base/api/v2/q/a.json")]
    [InlineData("https://h.test/base/", "api", "/v2", false, "https://h.test/base/api/q/a.json")]
    [InlineData("https://h.test/base/", "api/", "", true, "https://h.test/base/api/q/a.json")]
    [InlineData("https://h.test/base", "api", "", true, "https://h.test/api/q/a.json")]
    [InlineData("https://h.test/", "", "", true, "https://h.test/q/a.json")]
    [InlineData("https://h.test/", "", "/v2", false, "https://h.test/q/a.json")]
    public void HostUrlsJoinPrefixPostfixAndPathAgainstTheHost(string host, string prefix, string postfix, bool isText, string expected)
    {
        InitializeDatabases([], prefix, postfix);

        Assert.True(TryBuildHostUrl(host, "q/a.json", isText, out var url));
        Assert.Equal(expected, url);
    }

    [Fact]
    public void NoLogLineCarriesTheQueryOfARequest()
    {
        var server = Serve(LoopbackHttpServer.Answering(200, "ok"));

        var result = Send(new ServerRequestParams(server.Host + "x?key=TOPSECRET", ServerPathType.Clear), true, null);

        Assert.True(result.IsSuccess);
        Assert.NotEmpty(_data.Host.Log.Entries);
        Assert.DoesNotContain(_data.Host.Log.Entries, e => e.Message.Contains("TOPSECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void TypedLoadsParseTheBodyAndGiveNothingForWhatDoesNotParse()
    {
        var table = new TextTable { Language = "fr", Texts = { ["play"] = "Jouer" } };
        var proto = Serve(LoopbackHttpServer.Answering(200, table.ToByteArray()));
        var json = Serve(LoopbackHttpServer.Answering(200, """{"Name":"quiz","Stars":3}"""));
        var junk = Serve(LoopbackHttpServer.Answering(200, [0xFF, 0xFF, 0xFF, 0x01]));

        Assert.Equal(table, _data.Await<TextTable?>(done => _server.LoadProtobufAsync(TextTable.Parser, proto.Host + "t", done)));
        Assert.Null(_data.Await<TextTable?>(done => _server.LoadProtobufAsync(TextTable.Parser, junk.Host + "t", done)));
        Assert.Equal(3, _data.Await<JsonRecord?>(done => _server.LoadJsonAsync<JsonRecord>(json.Host + "j", done))!.Stars);
        Assert.Null(_data.Await<JsonRecord?>(done => _server.LoadJsonAsync<JsonRecord>(junk.Host + "j", done)));
    }

    [Fact]
    public void StreamingAssetAddressesAreReadThroughTheSameRequests()
    {
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "cats.json"), """{"Name":"cats","Stars":1}""");

        var text = _data.Await<string?>(done => _server.LoadStringAsync(StreamingAssets.GetAddress("cats.json"), done));
        var missing = _data.Await<string?>(done => _server.LoadStringAsync(StreamingAssets.GetAddress("none.json"), done));

        Assert.Equal("""{"Name":"cats","Stars":1}""", text);
        Assert.Equal("", missing);
    }

    [Fact]
    public void TheBlockingRequestServesOtherThreadsAndRefusesTheMainThread()
    {
        var server = Serve(LoopbackHttpServer.Answering(200, "names", ServerTime));
        var control = new ServerRequestControl();
        ServerRequestResult? result = null;

        var worker = Task.Run(() => _server.SendRequestWithoutRoutine(server.Host + "names.txt", 5, true, control, r => result = r));
        _data.PumpUntil(() => worker.IsCompleted, "the blocking request");

        Assert.True(result!.IsSuccess);
        Assert.Equal("names", result.ResultString);
        Assert.Equal(ServerTime, control.LastModifiedSaved);
        Assert.True(control.IsNeedCheckHeaders);
        Assert.Throws<InvalidOperationException>(() => _server.SendRequestWithoutRoutine(server.Host, 5, true, null, _ => { }));
    }

    public static TheoryData<long, bool, bool> TextAnswersAroundTheDefaultLimit() => new()
    {
        { (4 * MiB) - 1, false, true },
        { 4 * MiB, false, true },
        { (4 * MiB) + 1, false, false },
        { 4 * MiB, true, true },
        { (4 * MiB) + 1, true, false },
    };

    [Theory]
    [MemberData(nameof(TextAnswersAroundTheDefaultLimit))]
    public void ATextAnswerIsTakenUpToFourMiBAndRefusedPastItNamingTheLimit(long size, bool chunked, bool taken)
    {
        var body = Enumerable.Repeat((byte)'q', (int)size).ToArray();
        var server = Serve(new LoopbackHttpServer((call, stream, token) => chunked
            ? LoopbackHttpServer.WriteChunkedAsync(stream, body, token)
            : LoopbackHttpServer.WriteAsync(stream, call, 200, body, token)));
        var control = new ServerRequestControl();

        var result = Send(new ServerRequestParams(server.Host + "questions.json", ServerPathType.Clear), true, control);

        Assert.Equal(taken, result.IsSuccess);
        Assert.Equal(taken ? ResponceStatus.Success : ResponceStatus.Error, control.ResultStatus);
        Assert.Equal(taken ? size : 0, result.ResultString.Length);
        Assert.Equal(taken ? null : TooLargeForText, result.Error);
    }

    [Fact]
    public void ACompressedAnswerThatInflatesPastTheLimitIsRefusedAfterAtMostOneChunkMore()
    {
        var gzip = LoopbackHttpServer.GzipOfZeros(64 * MiB);
        var server = Serve(new LoopbackHttpServer((_, stream, token) => LoopbackHttpServer.WriteGzipAsync(stream, gzip, token)));
        var control = new ServerRequestControl();

        var result = Send(new ServerRequestParams(server.Host + "questions.json", ServerPathType.Clear), true, control);

        Assert.True(gzip.Length < 4 * MiB / 16, $"{gzip.Length} bytes on the wire");
        Assert.False(result.IsSuccess);
        Assert.Equal(ResponceStatus.Error, control.ResultStatus);
        Assert.Equal(TooLargeForText, result.Error);
        Assert.InRange(result.ReceivedBytes, (4 * MiB) + 1, (4 * MiB) + WebRequest.BodyChunkBytes);
    }

    public static TheoryData<bool, ServerAnswerKind?, bool> KindsOfAnswer() => new()
    {
        { true, null, false },
        { false, null, true },
        { false, ServerAnswerKind.Picture, false },
        { false, ServerAnswerKind.Bundle, true },
        { false, ServerAnswerKind.Text, false },
        { true, ServerAnswerKind.Bundle, true },
    };

    [Theory]
    [MemberData(nameof(KindsOfAnswer))]
    public void EachRequestTakesTheLimitOfItsKindOfAnswerOnEveryHost(bool isText, ServerAnswerKind? kind, bool taken)
    {
        ServerProvider.Settings = new DataManagerSettings
        {
            BodyLimits = new ServerBodyLimits { TextBytes = 1000, PictureBytes = 2000, BundleBytes = 3000 },
        };
        var server = Serve(LoopbackHttpServer.Answering(200, new byte[2500]));
        SetDatabaseHosts([server.Host]);

        foreach (var mode in new[] { ServerPathType.Clear, ServerPathType.MainHost, ServerPathType.AllHosts })
        {
            var request = new ServerRequestParams(mode == ServerPathType.Clear ? server.Host + "p.bin" : "p.bin", mode);
            if (kind is { } answerKind)
            {
                request.SetAnswerKind(answerKind);
            }

            var result = Send(request, isText, null);

            Assert.Equal(taken, result.IsSuccess);
            var limit = kind == ServerAnswerKind.Picture ? "2000 bytes" : "1000 bytes";
            Assert.Equal(taken ? null : $"Response body too large: the answer is larger than {limit}", result.Error);
        }
    }

    [Fact]
    public void TheBlockingRequestKeepsToTheTextLimit()
    {
        var server = Serve(LoopbackHttpServer.Answering(200, new byte[(4 * MiB) + 1]));
        ServerRequestResult? result = null;

        var worker = Task.Run(() => _server.SendRequestWithoutRoutine(server.Host + "names.txt", 5, true, null, r => result = r));
        _data.PumpUntil(() => worker.IsCompleted, "the blocking request");

        Assert.False(result!.IsSuccess);
        Assert.Equal(TooLargeForText, result.Error);
    }

    [Theory]
    [InlineData(1000, "shipped")]
    [InlineData(999, "")]
    public void AStreamingAssetOverTheLimitIsNotRead(long textLimit, string expected)
    {
        ServerProvider.Settings = new DataManagerSettings { BodyLimits = new ServerBodyLimits { TextBytes = textLimit } };
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "pack.json"), "shipped" + new string(' ', 993));

        var text = _data.Await<string?>(done => DM.Streaming.LoadStringAsync(StreamingAssets.GetAddress("pack.json"), done));

        Assert.Equal(expected, text?.TrimEnd());
    }

    public static TheoryData<string, bool> StreamingAddresses() => new()
    {
        { "plain.json", true },
        { "link-to-outside.json", false },
        { "link-to-outside-dir/secret.json", false },
        { "link-to-inside.json", true },
        { "link-to-inside-dir/deep.json", true },
        { "link-to-outside-dir/../plain.json", true },
        { "sub/../../outside/secret.json", false },
        { "sub/%2e%2e/%2E%2E/outside/secret.json", false },
    };

    [Theory]
    [MemberData(nameof(StreamingAddresses))]
    public void AStreamingAssetAddressIsReadOnlyWhenItsLinksStayInTheFolder(string relativePath, bool accepted)
    {
        var outside = Path.Combine(_data.Root, "outside");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Path.Combine(_data.StreamingRoot, "sub"));
        File.WriteAllText(Path.Combine(outside, "secret.json"), "secret");
        File.WriteAllText(Path.Combine(outside, "plain.json"), "secret");
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "plain.json"), "shipped");
        File.WriteAllText(Path.Combine(_data.StreamingRoot, "sub", "deep.json"), "shipped");
        File.CreateSymbolicLink(Path.Combine(_data.StreamingRoot, "link-to-outside.json"), Path.Combine(outside, "secret.json"));
        Directory.CreateSymbolicLink(Path.Combine(_data.StreamingRoot, "link-to-outside-dir"), outside);
        File.CreateSymbolicLink(Path.Combine(_data.StreamingRoot, "link-to-inside.json"), "plain.json");
        Directory.CreateSymbolicLink(Path.Combine(_data.StreamingRoot, "link-to-inside-dir"), Path.Combine(_data.StreamingRoot, "sub"));
        var address = new Uri(_data.StreamingRoot).AbsoluteUri + "/" + relativePath;
        if (!accepted)
        {
            _data.Host.ExpectLog("URL refused");
        }

        var text = _data.Await<string?>(done => _server.LoadStringAsync(address, done));

        Assert.Equal(accepted, IsAcceptedUrl(address));
        Assert.Equal(accepted ? "shipped" : "", text);
    }

    private LoopbackHttpServer Serve(LoopbackHttpServer server)
    {
        _servers.Add(server);
        return server;
    }

    private ServerRequestResult Send(ServerRequestParams request, bool isText, ServerRequestControl? control) =>
        _data.Await<ServerRequestResult>(done => _server.SendRequest(request, isText, control, done), "the request");
}
