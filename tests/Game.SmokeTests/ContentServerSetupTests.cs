using System.Text.Json;
using Client.Core;
using Dravolt.Cryptography;
using Dravolt.DataManager;
using Dravolt.RemoteConfig;
using Engine.Assets;
using Engine.Testing;
using Game.Desktop;

namespace Game.SmokeTests;

/// <summary>Where the desktop game takes its content from: its own server on loopback, or the one it is given. The
/// host's synchronisation context runs continuations only in frames, so the requests run off it.</summary>
public sealed class ContentServerSetupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void By_default_the_game_runs_its_own_server_and_points_its_settings_at_it(bool preparedOnAWorker)
    {
        using var setup = preparedOnAWorker
            ? ContentServerSetup.Install(_host.Host, null, ContentServerPreparation.Start())
            : ContentServerSetup.Install(_host.Host, server: null);

        Assert.True(setup.IsEmbedded);
        var address = setup.ContentHost!;
        Assert.Equal("127.0.0.1", address.Host);
        Assert.Equal([address.AbsoluteUri], Resources.Load<DataManagerSettings>(DataManagerSettings.ResourcePath)!.DefaultHosts);
        Assert.Equal(address.AbsoluteUri + "remote-config", Resources.Load<RemoteConfigSettings>(RemoteConfigSettings.ResourcePath)!.Url);

        // The first request starts the server and waits for it.
        Assert.False(setup.Server.IsCompleted);
        using var http = new HttpClient { BaseAddress = address };
        var servers = Off(() => http.GetStringAsync("db/servers"));
        var categories = CryptoJsStaticHelper.DecryptAes(Off(() => http.GetStringAsync("db/get-category-names/s_new")), GameConstants.ServerPassPhrase);

        Assert.NotNull(Off(() => setup.Server));
        Assert.Equal("""{"servers":[]}""", servers);
        Assert.Contains("history", JsonSerializer.Deserialize<Dictionary<string, CategoryInfo>>(categories)!.Keys);
        Assert.Equal(16, GameConstants.ServerPassPhrase.Length);
    }

    [Fact]
    public void A_made_pass_phrase_keeps_every_other_shipped_setting()
    {
        var shipped = new GameSettings
        {
            PrivacyUrl = "https://example.org/privacy",
            TermsUrl = "https://example.org/terms",
            SupportEmail = "help@example.org",
            MoreGameAndroidUrl = "https://example.org/android",
            MoreGameIosUrl = "https://example.org/ios",
        };
        _host.Host.Assets.Register(GameSettings.ResourcePath, shipped);

        using var setup = ContentServerSetup.Install(_host.Host, server: null);

        var settings = Resources.Load<GameSettings>(GameSettings.ResourcePath)!;
        Assert.NotEmpty(settings.ServerPassPhrase);
        Assert.Equal(
            (shipped.PrivacyUrl, shipped.TermsUrl, shipped.SupportEmail, shipped.MoreGameAndroidUrl, shipped.MoreGameIosUrl),
            (settings.PrivacyUrl, settings.TermsUrl, settings.SupportEmail, settings.MoreGameAndroidUrl, settings.MoreGameIosUrl));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/", new string[0])]
    [InlineData("https://content.example/quiz/", new[] { "content.example" })]
    public void A_server_given_is_used_as_it_is(string server, string[] allowed)
    {
        using var setup = ContentServerSetup.Install(_host.Host, new Uri(server));

        Assert.False(setup.IsEmbedded);
        var data = Resources.Load<DataManagerSettings>(DataManagerSettings.ResourcePath)!;
        Assert.Equal([server], data.DefaultHosts);
        Assert.Equal(allowed, data.AllowedHosts);
        Assert.Equal(server + "remote-config", Resources.Load<RemoteConfigSettings>(RemoteConfigSettings.ResourcePath)!.Url);
    }

    [Fact]
    public void A_host_named_by_the_settings_is_kept_and_no_server_runs()
    {
        var shipped = new DataManagerSettings { DefaultHosts = ["https://content.example/"] };
        _host.Host.Assets.Register(DataManagerSettings.ResourcePath, shipped);

        using var setup = ContentServerSetup.Install(_host.Host, server: null);

        Assert.False(setup.IsEmbedded);
        Assert.Null(setup.ContentHost);
        Assert.Same(shipped, Resources.Load<DataManagerSettings>(DataManagerSettings.ResourcePath));
    }

    [Fact]
    public void A_content_folder_that_does_not_read_leaves_the_game_offline()
    {
        var empty = Directory.CreateTempSubdirectory("no-content-").FullName;
        Directory.Delete(empty);

        using var setup = ContentServerSetup.Install(_host.Host, server: null, contentRoot: empty);
        using var http = new HttpClient { BaseAddress = setup.ContentHost };

        // The listening socket is closed once the server fails to start: a request is refused or cut off.
        var refused = Record.Exception(() => Off(() => http.GetStringAsync("db/servers")));
        Assert.True(refused is HttpRequestException or System.Net.Sockets.SocketException, $"unexpected: {refused}");
        Assert.Null(Off(() => setup.Server));
    }

    private static T Off<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();
}
