/*
 * Sends real HTTP requests to a content server on loopback and checks status, headers, body and
 * encipherment. The folder is one ContentFixture shared by the tests of the class, while
 * InitializeAsync starts a new server and client for each test case. A test that adds files to the
 * folder therefore has to remove them again. Enciphered answers are opened with the game's own
 * helper and, where it is installed, with openssl. Tests that need other options or their own
 * start order run a second server of their own.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Client.Core;
using ContentServer;
using Dravolt.Cryptography;
using Platform.RemoteConfig;

namespace Game.Tests.Content;

/// <summary>The content server over a small content folder: what it answers, in which form, and what it refuses.</summary>
public sealed class ContentServerTests : IClassFixture<ContentFixture>, IAsyncLifetime
{
    private readonly ContentFixture _content;
    /// <summary>
    /// Null until InitializeAsync has run, because a constructor cannot await the start of the
    /// server.
    /// </summary>
    private ContentServerHost? _server;
    private HttpClient? _http;

    public ContentServerTests(ContentFixture content) => _content = content;

    private HttpClient Http => _http!;

    /// <summary>Every enciphered request with a fragment of its plain answer.</summary>
    public static TheoryData<string, string> Enciphered => new()
    {
        { "db/get-category-names/s_new", "\"alpha\":{\"key\":\"alpha\"" },
        { "db/levels-in-categories/s_new", "{\"CategoryId\":\"alpha\",\"Count\":10}" },
        { "db/last-category-index/s_new/alpha", "9" },
        { "db/categorygroup/s_new/alpha?start=5&limit=5", "\"key\":\"alpha_0006\"" },
        { "db/event/s/ev1?start=5&limit=10", "\"key\":\"ev1_0006\"" },
        { "db/event/s/ev1/lastupdate?start=0&limit=5", "\"key\":\"ev1_0001\",\"lastupdate\":" },
    };

    /// <summary>Keys that could leave a folder, and content that does not exist.</summary>
    public static TheoryData<string, HttpStatusCode> Refused => new()
    {
        { "db/category-icon/..%2F..%2Fsecret", HttpStatusCode.BadRequest },
        { "db/get-category-names/..%2Fs_new", HttpStatusCode.BadRequest },
        { "db/categorygroup/s_new/..%2Falpha?start=0&limit=5", HttpStatusCode.BadRequest },
        { "db/last-category-index/s_new/a.b", HttpStatusCode.BadRequest },
        { "db/img/..%2F..%2Fsecret.txt", HttpStatusCode.BadRequest },
        { "db/img/alpha/../../secret.txt", HttpStatusCode.NotFound },
        { "db/event/s/ev1?start=-5&limit=5", HttpStatusCode.BadRequest },
        { "db/categorygroup/s_new/alpha?start=0", HttpStatusCode.BadRequest },
        { "db/categorygroup/s_new/gamma?start=0&limit=5", HttpStatusCode.NotFound },
        { "db/categorygroup/de/alpha?start=0&limit=5", HttpStatusCode.NotFound },
        { "db/event/s/ev1?start=10&limit=15", HttpStatusCode.NotFound },
        { "db/event/s/ev2?start=0&limit=5", HttpStatusCode.NotFound },
        { "db/img/alpha/alpha_0009.png", HttpStatusCode.NotFound },
        { "db/img/", HttpStatusCode.BadRequest },
        { "db/img/alpha", HttpStatusCode.BadRequest },
        { "db/", HttpStatusCode.NotFound },
    };

    /// <summary>
    /// xUnit awaits this before each test case. The client takes its base address from the running
    /// server, so the tests use relative paths.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await ContentServerHost.StartAsync(_content.Options());
        _http = new HttpClient { BaseAddress = _server.Address };
    }

    /// <summary>
    /// Called by xUnit after each case, and by the Last-Modified test in mid-run to restart the
    /// server. The client closes before the server stops.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http?.Dispose();
        if (_server is not null)
        {
            await _server.StopAsync();
        }
    }

    [Fact]
    public void TheServerListensOnLoopback()
    {
        Assert.Equal("127.0.0.1", _server!.Address.Host);
        // Port 0 only asks the system to choose one; the address has to carry the port really in
        // use, or no client could connect.
        Assert.NotEqual(0, _server.Address.Port);
    }

    [Theory]
    [MemberData(nameof(Enciphered))]
    public async Task EncipheredAnswersDecipherWithTheGamesHelper(string path, string fragment)
    {
        var answer = await Http.GetStringAsync(path);

        // "Salted__" in base64: the answer is the enciphered form, not the text.
        Assert.StartsWith("U2FsdGVkX1", answer, StringComparison.Ordinal);
        // The fragment is looked for only after decryption, so the test fails both on a wrong key
        // derivation and on wrong content.
        Assert.Contains(fragment, CryptoJsStaticHelper.DecryptAes(answer, ContentFixture.PassPhrase), StringComparison.Ordinal);
    }

    /// <summary>
    /// A second, independent reader of the format: an error shared by the server and the game's
    /// helper would pass the test above but fail here. The theory is skippable because openssl may
    /// not be installed.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Enciphered))]
    public async Task EncipheredAnswersDecipherWithOpenssl(string path, string fragment)
    {
        var answer = await Http.GetStringAsync(path);
        var plain = Openssl(answer);

        Assert.Contains(fragment, plain, StringComparison.Ordinal);
    }

    [Fact]
    public async Task EachAnswerIsEncipheredWithAFreshSalt()
    {
        var first = await Http.GetStringAsync("db/last-category-index/s_new/alpha");
        var second = await Http.GetStringAsync("db/last-category-index/s_new/alpha");

        // The plain answer is the same both times, so the texts can differ only through the salt.
        // With a fixed salt, equal answers would give equal texts.
        Assert.NotEqual(first, second);
        // The first eight bytes are the marker of the OpenSSL format; the salt follows it.
        Assert.StartsWith("Salted__", System.Text.Encoding.ASCII.GetString(Convert.FromBase64String(first)[..8]), StringComparison.Ordinal);
    }

    [Fact]
    public async Task PlainAnswersAreTheGamesRecords()
    {
        // Read as JSON without decryption: these two answers are sent in the clear.
        var meta = JsonSerializer.Deserialize<MetaInfo>(await Http.GetStringAsync("db/categorygroup/s_new/meta"))!;
        var servers = JsonSerializer.Deserialize<ServersInfo>(await Http.GetStringAsync("db/servers"))!;

        var file = File.GetLastWriteTimeUtc(Path.Combine(_content.Root, "s_new", "beta.json"));
        // The group's version is the write time of beta.json, which the fixture writes after
        // alpha.json. Unix seconds drop the fraction on both sides.
        Assert.Equal(new DateTimeOffset(file).ToUnixTimeSeconds(), meta.LastUpdate);
        // Options was called without servers, so the list is present but empty.
        Assert.Empty(servers.Servers!);
    }

    [Fact]
    public async Task CategoriesComeInTheOrderTheyOpen()
    {
        var text = CryptoJsStaticHelper.DecryptAes(await Http.GetStringAsync("db/get-category-names/s_new"), ContentFixture.PassPhrase);
        var categories = JsonSerializer.Deserialize<Dictionary<string, CategoryInfo>>(text)!;

        // The keys come out in the order of the JSON text, so this checks the order the server
        // wrote: alpha opens at 0, beta at 3.
        Assert.Equal(["alpha", "beta"], categories.Keys);
        Assert.True(categories["beta"].IsPremium);
        Assert.Equal(3, categories["beta"].OpenedFrom);
    }

    [Theory]
    [InlineData(0, new[] { false, false, false, false, false }, "alpha_0001")]
    [InlineData(5, new[] { false, false, false, false, false }, "alpha_0006")]
    [InlineData(10, new[] { true, true, true, true, true }, "alpha_0001")]
    [InlineData(7, new[] { false, false, false, true, true }, "alpha_0008")]
    public async Task AClassicLevelPastTheEndOfItsCategoryRepeatsItsQuestions(int start, bool[] looped, string first)
    {
        // The limit of 3 does not shorten the level: five questions come back. Alpha has ten, so
        // from 7 the answer holds indexes 7, 8 and 9 and then wraps to 0 and 1, the last two
        // marked as repeats. From 10 it starts again at alpha_0001 with all five marked.
        var level = await Questions($"db/categorygroup/s_new/alpha?start={start}&limit=3");

        Assert.Equal(looped, level.Select(q => q.IsLooped));
        Assert.Equal(first, level[0].Key);
    }

    [Fact]
    public async Task EventQuestionsAndTheirVersionsAgree()
    {
        var level = await Questions("db/event/s/ev1?start=5&limit=10");
        var versions = JsonSerializer.Deserialize<List<QuestionMetaInfo>>(
            CryptoJsStaticHelper.DecryptAes(await Http.GetStringAsync("db/event/s/ev1/lastupdate?start=5&limit=10"), ContentFixture.PassPhrase))!;

        // The event has seven questions, so from index 5 only two are left. Unlike a category
        // level, the answer is cut short and not filled with repeats.
        Assert.Equal(["ev1_0006", "ev1_0007"], level.Select(q => q.Key));
        // Key and version are compared in pairs and in order, so the short list can stand for the
        // full one when a client looks for changes.
        Assert.Equal(level.Select(q => (q.Key, q.LastUpdate)), versions.Select(v => (v.Key, v.LastUpdate)));
        Assert.All(versions, v => Assert.NotEqual(0, v.LastUpdate));
    }

    [Theory]
    [InlineData("db/category-icon/alpha")]
    [InlineData("db/category-icon-big/alpha")]
    [InlineData("db/img/alpha/alpha_0002.png")]
    public async Task PicturesAreTheirFiles(string path)
    {
        using var answer = await Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("image/png", answer.Content.Headers.ContentType?.MediaType);
        // The bytes have to arrive unchanged and, unlike the questions, without encipherment.
        Assert.Equal(ContentFixture.Png, await answer.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("db/category-icon/Gamma", "Gamma.png")]
    [InlineData("db/category-icon-big/Gamma", "Gamma_big.png")]
    public async Task TheCategoryPicturesOfAKeyWithCapitalsAreServed(string path, string file)
    {
        // No category file named Gamma exists, so the picture is found by the key in the path
        // alone. The capital has to be kept, since a file system may tell Gamma.png from
        // gamma.png.
        var picture = Path.Combine(_content.Root, "img", "categories", file);
        await File.WriteAllBytesAsync(picture, ContentFixture.Png);
        try
        {
            using var answer = await Http.GetAsync(path);

            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal(ContentFixture.Png, await answer.Content.ReadAsByteArrayAsync());
        }
        finally
        {
            // The folder is shared with the other tests, so the added picture must not stay
            // behind.
            File.Delete(picture);
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task KeysThatLeaveAFolderAreRefusedAndMissingContentIsNotFound(string path, HttpStatusCode status)
    {
        // An encoded %2F reaches the server as part of the key and gives BadRequest. Plain ../
        // segments are resolved by the client's Uri: db/img/alpha/../../secret.txt is sent as
        // db/secret.txt, a route that does not exist, hence NotFound.
        using var answer = await Http.GetAsync(path);

        Assert.Equal(status, answer.StatusCode);
        // This is the text of secret.txt, which lies in the content root beside img.
        Assert.DoesNotContain("outside the pictures", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("db/categorygroup/s_new/meta", "s_new/beta.json")]
    [InlineData("db/get-category-names/s_new", "s_new/beta.json")]
    [InlineData("db/img/alpha/alpha_0002.png", "img/alpha/alpha_0002.png")]
    [InlineData("db/event/s/ev1?start=0&limit=5", "events/s/ev1.json")]
    public async Task HeadAnswersLastModifiedWithoutABody(string path, string file)
    {
        // A time without a fraction, because HTTP dates hold whole seconds and the comparison
        // below is exact.
        var time = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(Path.Combine(_content.Root, file), time);
        // Alpha is set a day earlier so that beta.json is the newest file of the group, whose time
        // the two group requests have to report.
        File.SetLastWriteTimeUtc(Path.Combine(_content.Root, "s_new", "alpha.json"), time.AddDays(-1));
        // The server started before the times were changed, so a new one is started and the answer
        // cannot rest on anything read earlier.
        await DisposeAsync();
        await InitializeAsync();

        using var head = await Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(new DateTimeOffset(time), head.Content.Headers.LastModified);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task AnAnswerNotChangedSinceTheCopyIsNotSentAgain()
    {
        using var first = await Http.GetAsync("db/img/alpha/alpha_0002.png");
        var request = new HttpRequestMessage(HttpMethod.Get, "db/img/alpha/alpha_0002.png");
        // Sends back the very time the server gave, as a client holding a copy would; an unchanged
        // file then has to answer NotModified.
        request.Headers.IfModifiedSince = first.Content.Headers.LastModified;

        using var again = await Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
    }

    [Fact]
    public async Task TheRemoteConfigurationIsAFlatDocumentTheDesktopServiceReads()
    {
        var values = DesktopRemoteConfigService.Parse(await Http.GetStringAsync("remote-config"));

        Assert.NotNull(values);
        Assert.Equal("20", values["question_time"]);
        // A nested object is carried as a string holding JSON, which keeps the document flat: one
        // text per key.
        Assert.Equal("""{"10":"s_new","14":"fr"}""", values["classic_server_groups"]);
    }

    [Fact]
    public async Task TheServerListIsASetting()
    {
        // Starts its own server because the shared setup passes no servers. It is stopped at the
        // end of the method.
        await using var server = await ContentServerHost.StartAsync(_content.Options("https://a.example/", "https://b.example/"));
        using var http = new HttpClient { BaseAddress = server.Address };

        var servers = JsonSerializer.Deserialize<ServersInfo>(await http.GetStringAsync("db/servers"))!;

        Assert.Equal(["https://a.example/", "https://b.example/"], servers.Servers!);
    }

    [Fact]
    public async Task ARequestMadeBeforeTheServerStartsOnItsSocketIsAnswered()
    {
        // The socket already listens before a server exists, so the system can accept the
        // connection and hold the request.
        var socket = ContentServerHost.ListenOnLoopback();
        var address = ContentServerHost.AddressOf(socket);
        using var http = new HttpClient { BaseAddress = address };
        // Not awaited here: no one can answer yet, and waiting before the start below would block
        // the test.
        var early = http.GetStringAsync("db/servers");

        var server = await ContentServerHost.StartAsync(_content.Options(), socket);
        var answer = await early;
        await server.StopAsync();

        Assert.Equal(address, server.Address);
        Assert.Equal("""{"servers":[]}""", answer);
        // Once stopped, the server no longer listens, so the same address refuses the request.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync("db/servers"));
    }

    [Fact]
    public async Task AGroupWhoseFilesDoNotReadFailsOnlyItsOwnRequests()
    {
        Directory.CreateDirectory(Path.Combine(_content.Root, "tr"));
        // Valid JSON, but not a content file the server can read.
        File.WriteAllText(Path.Combine(_content.Root, "tr", "alpha.json"), """{ "category": { "key": "alpha", "unknown": 1 } }""");
        try
        {
            // The start has to succeed in spite of the broken group; the failure appears only when
            // that group is requested.
            await using var server = await ContentServerHost.StartAsync(_content.Options());
            using var http = new HttpClient { BaseAddress = server.Address };

            using var broken = await http.GetAsync("db/get-category-names/tr");
            using var sound = await http.GetAsync("db/get-category-names/s_new");

            Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
            // The error answer carries no text, so no detail of the failure reaches the client.
            Assert.Empty(await broken.Content.ReadAsStringAsync());
            Assert.Equal(HttpStatusCode.OK, sound.StatusCode);
        }
        finally
        {
            // Runs after the server has been disposed of, and restores the shared folder for the
            // other tests.
            Directory.Delete(Path.Combine(_content.Root, "tr"), recursive: true);
        }
    }

    [Fact]
    public async Task NoPassPhraseNoServer()
    {
        var options = _content.Options();
        options.PassPhrase = "";

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => ContentServerHost.StartAsync(options));

        // The message has to name the setting, in the form of an environment variable, so that
        // whoever starts the server knows what to supply.
        Assert.Contains("ContentServer__PassPhrase", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works only for routes with enciphered question lists; a plain answer would fail in the
    /// decryption.
    /// </summary>
    private async Task<List<QuestionInfo>> Questions(string path) =>
        JsonSerializer.Deserialize<List<QuestionInfo>>(
            CryptoJsStaticHelper.DecryptAes(await Http.GetStringAsync(path), ContentFixture.PassPhrase))!;

    private static string Openssl(string base64)
    {
        var info = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The digest given with -md has to match the one used to derive the key, or the decryption
        // fails. The options -a and -A read base64 on a single line, and the pass phrase is taken
        // from the environment, not from the command line.
        foreach (var arg in new[] { "enc", "-d", "-aes-256-cbc", "-md", "md5", "-a", "-A", "-pass", "env:CONTENT_PASS" })
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["CONTENT_PASS"] = ContentFixture.PassPhrase;
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws Win32Exception when the program cannot be started; the case is
            // then skipped, not failed.
            throw new SkipException("openssl is not installed");
        }

        using (process)
        {
            process.StandardInput.Write(base64);
            // Closing the input marks its end; without it openssl would go on waiting for more.
            process.StandardInput.Close();
            // The output is read before WaitForExit, because a process blocked on a full pipe
            // would not exit.
            var plain = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            // A failed decryption ends with a non-zero code, which is reported here before the
            // text is compared.
            Assert.Equal(0, process.ExitCode);
            return plain;
        }
    }
}
