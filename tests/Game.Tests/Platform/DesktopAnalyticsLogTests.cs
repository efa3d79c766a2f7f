using System.Globalization;
using System.Text.Json.Nodes;
using Game.Tests.Foundation;
using Platform.Analytics;
using Platform.Attribution;
using Platform.Backend;
using Platform.Social;

namespace Game.Tests.Platform;

/// <summary>The desktop stand-ins of the analytics services and the one log they write.</summary>
public sealed class DesktopAnalyticsLogTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, Action<DesktopAnalyticsLog>, string> Lines => new()
    {
        {
            "backend",
            log =>
            {
                var suite = new DesktopBackendSuite(null, analyticsLog: log);
                suite.LogEvent("dropped while collection is off", []);
                suite.SetAnalyticsCollectionEnabled(true);
                suite.LogEvent("game_win", [BackendParameter.Of("stars", 40L), BackendParameter.Of("value", 1.5), BackendParameter.Of("mode", "classic"), BackendParameter.Of("odd", double.NaN)]);
            },
            """{"sink":"backend","kind":"event","event":"game_win","parameters":{"stars":40,"value":1.5,"mode":"classic","odd":"NaN"}}"""
        },
        {
            "attribution",
            log =>
            {
                var service = new DesktopAttributionService(log);
                service.TrackEvent(new AttributionEvent("dropped before the start"));
                service.Start(new AttributionConfig { AppToken = "app" });
                var purchase = new AttributionEvent("p00056") { Revenue = 0.99, Currency = "EUR" };
                purchase.CallbackParameters.Add(new("revenue", "0.99"));
                purchase.PartnerParameters.Add(new("value", "1.5"));
                service.TrackEvent(purchase);
            },
            """{"sink":"attribution","kind":"start","production":true}"""
            + "\n"
            + """{"sink":"attribution","kind":"event","token":"p00056","callback":{"revenue":"0.99"},"partner":{"value":"1.5"},"revenue":0.99,"currency":"EUR"}"""
        },
        {
            "social",
            log => new DesktopSocialAppEvents(log).LogAppEvent(
                "shop_show",
                null,
                new Dictionary<string, object?> { ["amount"] = 350, ["price"] = 2.5f, ["paying"] = true, ["none"] = null, ["when"] = new DateTime(2026, 12, 31) }),
            """{"sink":"social","kind":"event","event":"shop_show","parameters":{"amount":350,"price":2.5,"paying":true,"none":null,"when":"12/31/2026 00:00:00"}}"""
        },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_service_writes_one_json_line_per_call_with_numbers_that_do_not_follow_the_culture(string sink, Action<DesktopAnalyticsLog> write, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using (var log = new DesktopAnalyticsLog(_host.Host.DataPath, _host.Host.WallClock))
            {
                write(log);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var lines = File.ReadAllLines(Path.Combine(_host.Host.DataPath, DesktopAnalyticsLog.FileName));
        var withoutTime = lines.Select(line =>
        {
            var node = JsonNode.Parse(line)!.AsObject();
            Assert.True(DateTime.TryParse((string)node["time"]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _), sink);
            node.Remove("time");
            return node.ToJsonString();
        });
        Assert.Equal(expected, string.Join("\n", withoutTime));
    }

    [Fact]
    public void A_missing_log_folder_costs_only_the_lines()
    {
        var folder = Path.Combine(_host.Host.DataPath, "gone");
        using var log = new DesktopAnalyticsLog(folder, _host.Host.WallClock);
        var service = new DesktopSocialAppEvents(log);

        service.LogAppEvent("lost", null, new Dictionary<string, object?>());
        log.Dispose();

        Assert.False(Directory.Exists(folder));
        Assert.True(_host.Host.Log.Contains("cannot write the analytics log"));
    }

    [Fact]
    public void The_desktop_attribution_service_collects_no_device_id_and_knows_no_attribution()
    {
        using var log = new DesktopAnalyticsLog(null);
        var service = new DesktopAttributionService(log);
        var answers = new List<object?>();
        using var done = new CountdownEvent(2);

        service.RequestDeviceId(id =>
        {
            lock (answers)
            {
                answers.Add(id);
            }

            done.Signal();
        });
        service.RequestAttribution(record =>
        {
            lock (answers)
            {
                answers.Add(record);
            }

            done.Signal();
        });
        done.Wait();

        Assert.Equal([null, null], answers);
    }
}
