using System.Text.Json;
using Dravolt.CrossPromo;
using Engine;
using Engine.Logging;
using Engine.Storage;
using Platform;
using Platform.Device;

namespace Dravolt.Tools;

/// <summary>
/// The player's country code, found once per process: from the device's telephony, then from the IP-geolocation
/// service when one is set up (<see cref="GeoServiceSettings"/>), last from the locale's region. Main thread.
/// </summary>
public static class GeoTool
{
    private const string CodeFromKey = "dev_geo";
    private const int ServiceTimeout = 4;
    private const CountryCodeFrom AllSources = CountryCodeFrom.sim | CountryCodeFrom.service | CountryCodeFrom.local;

    private static string? _countryCode;
    private static ServerProvider? _server;
    private static GeoServiceSettings? _settings;

    static GeoTool() => HostState.Register(typeof(GeoTool), ResetForTests);

    /// <summary>The sources of <see cref="RequestCountryCodeDev"/>: the settings-store int "dev_geo", all by
    /// default; reading writes nothing.</summary>
    public static CountryCodeFrom CodeFrom
    {
        get => (CountryCodeFrom)Prefs.GetInt(CodeFromKey, (int)AllSources);
        set => Prefs.SetInt(CodeFromKey, (int)value);
    }

    /// <summary>The IP-geolocation service; the shipped asset, or switched off, until set.</summary>
    public static GeoServiceSettings ServiceSettings
    {
        get => _settings ??= GeoServiceSettings.LoadOrDefault();
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's telephony installed on the current host; on the desktop it never answers.</summary>
    /// <exception cref="InvalidOperationException">None is installed on the current host.</exception>
    internal static IGeolocationService Geolocation
    {
        get => PlatformServices.Get<IGeolocationService>();
        set => PlatformServices.Set(value);
    }

    private static ServerProvider Server => _server ??= new ServerProvider();

    /// <summary>The cached code; while there is none (or it is empty) a lookup is started and the empty text given.</summary>
    public static string GetCountryCode()
    {
        if (!string.IsNullOrEmpty(_countryCode))
        {
            return _countryCode;
        }

        RequestCountryCode().ContinueWith(
            static task => Log.Warning($"[GeoTool] country lookup failed: {task.Exception?.GetBaseException().Message}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return "";
    }

    /// <summary>Waits until some lookup has stored a code (possibly the empty text) and gives it; starts none itself.</summary>
    public static async Task<string> GetCountryCodeAsync()
    {
        string? code = null;
        await TaskHelper.WaitUntil(() => (code = _countryCode) is not null);
        return code!;
    }

    /// <summary>The lookup: telephony, then the service, then the locale's region. An error on the way (from the
    /// region, for one) ends the task with it and leaves the cached code as it was.</summary>
    public static async Task<string> RequestCountryCode()
    {
        if (!string.IsNullOrEmpty(_countryCode))
        {
            return _countryCode;
        }

        _countryCode = Geolocation.GetCountryCode();
        if (_countryCode is null)
        {
            await RequestFromService();
            _countryCode ??= LocaleTool.GetRegion();
        }

        return _countryCode ?? "";
    }

    /// <summary>The lookup with the sources <see cref="CodeFrom"/> allows; the locale's region is always the last.</summary>
    public static async Task<string> RequestCountryCodeDev()
    {
        if (string.IsNullOrEmpty(_countryCode))
        {
            var from = CodeFrom;
            if (from.HasFlag(CountryCodeFrom.sim))
            {
                _countryCode = Geolocation.GetCountryCode();
                if (_countryCode is not null)
                {
                    return _countryCode;
                }
            }

            if (from.HasFlag(CountryCodeFrom.service))
            {
                await RequestFromService();
                if (_countryCode is not null)
                {
                    return _countryCode;
                }
            }

            _countryCode = LocaleTool.GetRegion();
        }

        return _countryCode ?? "";
    }

    internal static void ResetForTests()
    {
        _countryCode = null;
        _server = null;
        _settings = null;
    }

    /// <summary>Asks the service when it is set up; a readable answer stores the code at "location" / "country" /
    /// "code" (null when a step is missing), anything else leaves the cached code.</summary>
    private static Task RequestFromService()
    {
        var settings = ServiceSettings;
        if (!settings.IsEnabled)
        {
            return Task.CompletedTask;
        }

        return Server.SendRequest(settings.RequestUrl(), ServiceTimeout, true, null, result =>
        {
            if (result.IsSuccess && !string.IsNullOrEmpty(result.ResultString))
            {
                ReadAnswer(result.ResultString);
            }
        });
    }

    private static void ReadAnswer(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            _countryCode = Step(root, "location") is { } location && Step(location, "country") is { } country &&
                Step(country, "code") is { ValueKind: JsonValueKind.String } code
                    ? code.GetString()
                    : null;
        }
        catch (JsonException)
        {
            // Not JSON: the cached code stays.
        }
    }

    private static JsonElement? Step(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var next) ? next : null;
}
