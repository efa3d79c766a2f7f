using System.Diagnostics;
using System.Globalization;
using Dravolt.FirebaseManagers;
using Dravolt.Tools;
using Engine.Storage;
using Engine.Testing;
using Platform.Device;

namespace Game.Tests.Foundation;

public sealed class LocaleAndCountryTests : IDisposable
{
    private const string Key = "K3y+TOPSECRET";

    private readonly FoundationHost _foundation;
    private readonly ScriptedBackendSuite _suite = new();
    private readonly ScriptedLocale _locale = new("fr_CA");
    private readonly ScriptedTelephony _telephony = new(null);
    private readonly List<LoopbackHttpServer> _servers = [];

    public LocaleAndCountryTests()
    {
        _foundation = new FoundationHost();
        BackendSuite.Use(_suite);
        LocaleTool.Native = _locale;
        GeoTool.Geolocation = _telephony;
    }

    public void Dispose()
    {
        foreach (var server in _servers)
        {
            server.Dispose();
        }

        _foundation.Dispose();
    }

    [Theory]
    [InlineData("fr_CA", "fr", "CA")]
    [InlineData("en_US", "en", "US")]
    [InlineData("zh_CN_#Hans", "zh", "CN_#Hans")]
    [InlineData("de", "de", "")]
    [InlineData("pt_", "pt", "")]
    public void TheLocaleGivesTheLanguageAndTheRegion(string locale, string language, string region)
    {
        _locale.Text = locale;

        Assert.Equal(language, LocaleTool.GetLocale());
        Assert.Equal(region, LocaleTool.GetRegion());
        Assert.True(_foundation.Host.Log.Contains($"Locale: {language}"));
    }

    [Fact]
    public void TheLanguageIsReadOnceAndTheRegionEveryTime()
    {
        Assert.Equal("fr", LocaleTool.GetLocale());
        _locale.Text = "de_AT";

        Assert.Equal("fr", LocaleTool.GetLocale());
        Assert.Equal("AT", LocaleTool.GetRegion());
        Assert.Equal(2, _locale.Reads);
    }

    [Fact]
    public void AFailingLocaleIsReportedAndGivesTheEmptyTextUntilItAnswers()
    {
        _locale.Failure = new InvalidOperationException("no locale service");

        Assert.Equal("", LocaleTool.GetLocale());
        Assert.Same(_locale.Failure, Assert.Single(_suite.Exceptions));
        Assert.Throws<InvalidOperationException>(LocaleTool.GetRegion);

        _locale.Failure = null;
        _locale.Text = null;
        Assert.Equal("", LocaleTool.GetLocale());
        Assert.Single(_suite.Exceptions);

        _locale.Text = "ko_KR";
        Assert.Equal("ko", LocaleTool.GetLocale());
    }

    [Theory]
    [InlineData("fr-CA", "fr_CA")]
    [InlineData("en-GB", "en_GB")]
    [InlineData("de", "de")]
    [InlineData("es-419", "es")]
    [InlineData("", null)]
    public void TheDesktopLocaleIsTheCulturesLanguageAndRegion(string culture, string? expected) =>
        Assert.Equal(expected, new DesktopDeviceLocale(() => CultureInfo.GetCultureInfo(culture)).GetLocale());

    [Fact]
    public void TheDesktopLocaleTakesTheSystemsRegionWhenGiven() =>
        Assert.Equal("en_DE", new DesktopDeviceLocale(() => CultureInfo.GetCultureInfo("en-GB"), () => new RegionInfo("DE")).GetLocale());

    [Fact]
    public void WithNothingSetUpTheLocalesRegionIsTheCountryAndNothingIsAsked()
    {
        Assert.Equal("", GeoTool.GetCountryCode());
        RunUntil(() => GeoTool.GetCountryCode() == "CA");

        Assert.Equal(1, _telephony.Calls);
        Assert.Equal("CA", Complete(GeoTool.GetCountryCodeAsync()));
        Assert.DoesNotContain(_foundation.Host.Log.Entries, e => e.Message.Contains("[WebRequest]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTelephonysAnswerWinsEvenWhenEmptyAndAnEmptyCodeIsAskedAgain()
    {
        var service = ServeGeo(200, """{"location":{"country":{"code":"DE"}}}""");
        _telephony.Answer = "";

        Assert.Equal("", GeoTool.GetCountryCode());
        Assert.Equal("", Complete(GeoTool.GetCountryCodeAsync()));
        Assert.Equal("", GeoTool.GetCountryCode());

        Assert.Equal(2, _telephony.Calls);
        Assert.Empty(service.Calls);
    }

    [Fact]
    public void TheServiceIsAskedWithItsKeyAndItsCountryIsStored()
    {
        var service = ServeGeo(200, """{"location":{"country":{"code":"DE","name":"Germany"}},"ip":"127.0.0.1"}""");

        Assert.Equal("DE", Complete(GeoTool.RequestCountryCode()));

        Assert.Equal(["/v1/geo?key=K3y%2BTOPSECRET&pretty=true"], service.Calls.Select(c => c.Target));
        Assert.Equal(0, _locale.Reads);
        Assert.DoesNotContain(_foundation.Host.Log.Entries, e => e.Message.Contains("TOPSECRET", StringComparison.Ordinal));
        Assert.Equal("DE", GeoTool.GetCountryCode());
    }

    [Theory]
    [InlineData(200, """{"location":{"city":"Paris"}}""")]
    [InlineData(200, """{"location":{"country":{"code":276}}}""")]
    [InlineData(200, """["DE"]""")]
    [InlineData(200, "not json")]
    [InlineData(200, "")]
    [InlineData(500, """{"location":{"country":{"code":"DE"}}}""")]
    public void AnyOtherAnswerOfTheServiceLeavesTheLocalesRegion(int status, string body)
    {
        ServeGeo(status, body);

        Assert.Equal("CA", Complete(GeoTool.RequestCountryCode()));
    }

    [Theory]
    [InlineData("http://geo.example.test/v1/geo", Key)]
    [InlineData("", Key)]
    [InlineData("https://geo.example.test/v1/geo", "")]
    public void AServiceThatIsNotFullySetUpOrNotHttpsIsNeverAsked(string url, string key)
    {
        GeoTool.ServiceSettings = new GeoServiceSettings { ServiceUrl = url, ApiKey = key };

        Assert.Equal("CA", Complete(GeoTool.RequestCountryCode()));

        Assert.DoesNotContain(_foundation.Host.Log.Entries, e => e.Message.Contains("[WebRequest]", StringComparison.Ordinal));
        Assert.DoesNotContain(_foundation.Host.Log.Entries, e => e.Message.Contains("TOPSECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void TheServiceAddressKeepsAQueryOfItsOwn() =>
        Assert.Equal(
            "https://geo.test/v1?lang=en&key=a%20b%26c&pretty=true",
            new GeoServiceSettings { ServiceUrl = "https://geo.test/v1?lang=en", ApiKey = "a b&c" }.RequestUrl());

    [Fact]
    public void WaitingForTheCodeStartsNoLookupButEndsWithTheNextOne()
    {
        var waiting = GeoTool.GetCountryCodeAsync();
        _foundation.Host.RunFrames(30);
        Assert.False(waiting.IsCompleted);
        Assert.Equal(0, _telephony.Calls);

        GeoTool.GetCountryCode();

        Assert.Equal("CA", Complete(waiting));
    }

    [Fact]
    public void AFailingRegionEndsTheLookupWithTheErrorAndStoresNothing()
    {
        _locale.Failure = new InvalidOperationException("no locale service");

        var lookup = GeoTool.RequestCountryCode();
        RunUntil(() => lookup.IsCompleted);

        Assert.IsType<InvalidOperationException>(lookup.Exception?.InnerException);
        var waiting = GeoTool.GetCountryCodeAsync();
        _foundation.Host.RunFrames(10);
        Assert.False(waiting.IsCompleted);
    }

    [Theory]
    [InlineData(CountryCodeFrom.sim, "US", 1, 0)]
    [InlineData(CountryCodeFrom.service, "DE", 0, 1)]
    [InlineData(CountryCodeFrom.sim | CountryCodeFrom.service, "US", 1, 0)]
    [InlineData(CountryCodeFrom.local, "CA", 0, 0)]
    [InlineData((CountryCodeFrom)0, "CA", 0, 0)]
    public void TheDevelopersLookupAsksTheChosenSourcesAndTheRegionLast(CountryCodeFrom from, string expected, int telephony, int service)
    {
        var server = ServeGeo(200, """{"location":{"country":{"code":"DE"}}}""");
        _telephony.Answer = "US";
        GeoTool.CodeFrom = from;

        Assert.Equal(expected, Complete(GeoTool.RequestCountryCodeDev()));

        Assert.Equal(telephony, _telephony.Calls);
        Assert.Equal(service, server.Calls.Count);
        Assert.Equal((int)from, Prefs.GetInt("dev_geo", -1));
    }

    [Fact]
    public void TheDevelopersSourcesDefaultToAllWithoutWritingTheDefault()
    {
        Assert.Equal(CountryCodeFrom.sim | CountryCodeFrom.service | CountryCodeFrom.local, GeoTool.CodeFrom);
        Assert.False(Prefs.HasKey("dev_geo"));
    }

    private LoopbackHttpServer ServeGeo(int status, string body)
    {
        var server = LoopbackHttpServer.Answering(status, body);
        _servers.Add(server);
        GeoTool.ServiceSettings = new GeoServiceSettings { ServiceUrl = server.Url("/v1/geo"), ApiKey = Key };
        return server;
    }

    private T Complete<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted);
        return task.Result;
    }

    private void RunUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "timed out");
            _foundation.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    private sealed class ScriptedLocale(string? text) : IDeviceLocale
    {
        public string? Text { get; set; } = text;

        public Exception? Failure { get; set; }

        public int Reads { get; private set; }

        public string? GetLocale()
        {
            Reads++;
            return Failure is null ? Text : throw Failure;
        }
    }

    private sealed class ScriptedTelephony(string? answer) : IGeolocationService
    {
        public string? Answer { get; set; } = answer;

        public int Calls { get; private set; }

        public string? GetCountryCode()
        {
            Calls++;
            return Answer;
        }
    }
}
