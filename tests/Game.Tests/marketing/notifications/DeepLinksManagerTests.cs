/*
 * Covers DeepLinksManager from the raw link to the game's handler. TryParse is tested alone on a
 * table of links; then a ScriptedDeepLinkSource opens links or holds a launch link, and the
 * handler's calls are recorded. A link opened while the game runs goes to the handler at once, but
 * the launch link waits for CheckStartApplication. The last test goes one step further, through
 * NotificationLinks to the analytics events.
 */
using Dravolt.Analytics;
using Dravolt.Notifications;
using Game.Tests.Marketing.Analytics;
using Platform;
using Platform.Notifications;

namespace Game.Tests.Marketing.Notifications;

/// <summary>Links into the game: what the parser takes and drops, and how links reach the game's handler.</summary>
public sealed class DeepLinksManagerTests : IDisposable
{
    private readonly AnalyticsHost _host = new();
    /// <summary>
    /// What the handler was given, in order of arrival.
    /// </summary>
    private readonly List<(string Path, Dictionary<string, string> Query)> _heard = [];

    private static ScriptedDeepLinkSource Source => (ScriptedDeepLinkSource)PlatformServices.Get<IDeepLinkSource>();

    public void Dispose() => _host.Dispose();

    /// <summary>A link, the path, and the query as "k=v" joined by "|"; a null path when the link is ignored.</summary>
    public static TheoryData<string?, string?, string> Cases => new()
    {
        { "pollywinkquizbox://notification?key=notification_2&notification_time=2024-03-05 09:00:00Z", "notification", "key=notification_2|notification_time=2024-03-05 09:00:00Z" },
        { "pollywinkquizbox://notification?key=a%20b&t=2024-03-05%2009%3A00%3A00Z", "notification", "key=a b|t=2024-03-05 09:00:00Z" },
        { "POLLYWINKQUIZBOX://notification?key=x", "notification", "key=x" },
        { "pollywinkquizbox://notification?flag", "notification", "" },
        { "pollywinkquizbox://notification?a=b=c", "notification", "a=b" },
        { "pollywinkquizbox://notification?a=1?b=2", "notification", "a=1" },
        { "pollywinkquizbox://notification?x=1+2", "notification", "x=1+2" },
        { "pollywinkquizbox://notification?x=%C3%BC", "notification", "x=ü" },
        // Duplicate keys: the first value wins.
        { "pollywinkquizbox://notification?key=first&key=second", "notification", "key=first" },
        // Bad escapes, empty keys, control characters and bad UTF-8 drop their pair only.
        { "pollywinkquizbox://notification?a=%zz&b=%4&c=%&d=ok", "notification", "d=ok" },
        { "pollywinkquizbox://notification?=v&k=%0Aline&bytes=%C3%28&e=1", "notification", "e=1" },
        { "pollywinkquizbox://notification?" + new string('v', 300) + "=1&x=" + new string('v', 257) + "&y=" + new string('v', 256), "notification", "y=" + new string('v', 256) },
        { "pollywinkquizbox://notification?x=" + string.Concat(Enumerable.Repeat("%41", 257)), "notification", "" },
        { "pollywinkquizbox://notification?" + string.Join("&", Enumerable.Range(0, 20).Select(i => $"k{i}={i}")), "notification", string.Join("|", Enumerable.Range(0, 16).Select(i => $"k{i}={i}")) },
        // Ignored whole.
        { null, null, "" },
        { "", null, "" },
        { "pollywinkquizbox://notification", null, "" },
        { "otherapp://promo?x=1", null, "" },
        { "pollywinkquizbox:notification?x=1", null, "" },
        { "javascript://alert?x=1", null, "" },
        { " pollywinkquizbox://notification?x=1", null, "" },
        { "pollywinkquizbox://" + new string('p', 257) + "?x=1", null, "" },
        { "pollywinkquizbox://note\nbook?x=1", null, "" },
        { "pollywinkquizbox://notification?x=" + new string('a', DeepLinksManager.MaxLinkLength), null, "" },
    };

    /// <summary>
    /// A link can parse and still carry no pairs: "?flag" gives true with an empty query, since a
    /// part without "=" is dropped, while a link with no "?" is refused whole. Splitting keeps only
    /// the nearest pieces, so "a=b=c" yields a=b and "a=1?b=2" yields a=1. A plus sign stays a
    /// plus. Names and values may have 256 characters, and 16 pairs are kept, so k16 to k19 fall
    /// away.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Links_parse_into_a_path_and_bounded_decoded_values(string? link, string? path, string query)
    {
        var parsed = DeepLinksManager.TryParse(link, out var gotPath, out var gotQuery);

        Assert.Equal(path is not null, parsed);
        // A refused link still gives an empty path and an empty query, not null.
        Assert.Equal(path ?? "", gotPath);
        // Pairs are joined in the order the dictionary returns them, so the expected texts list
        // them as they stand in the link.
        Assert.Equal(query, string.Join("|", gotQuery.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void A_link_of_another_scheme_is_logged_without_its_text()
    {
        Assert.False(DeepLinksManager.TryParse("otherapp://promo?secret=1", out _, out _));

        // Exactly one entry may name the manager. The scheme is enough to find the cause, while
        // the query could hold private values and must stay out of the log.
        var line = Assert.Single(_host.Foundation.Host.Log.Entries, e => e.Message.Contains("DeepLinksManager", StringComparison.Ordinal));
        Assert.Contains("\"otherapp\"", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Links_reach_the_handler_once_it_is_installed_and_the_launch_link_when_checked()
    {
        Source.LaunchLink = "pollywinkquizbox://notification?key=launch";
        // Taken before the first link is opened, so that what loses "early" is the missing handler
        // and not a missing manager.
        var links = DeepLinksManager.Instance;

        Source.Open("pollywinkquizbox://notification?key=early");
        // Installing the handler does not replay earlier links; "early" is gone for good.
        links.OnReceiveDynamicLinkHandle = (path, query) => _heard.Add((path, query));
        Source.Open("pollywinkquizbox://notification?key=running");
        // The launch link is read here, which is why it arrives after "running" although it was
        // set first.
        links.CheckStartApplication();
        // Simulated links pass the same checks: this one has a foreign scheme and the next has no
        // query, so neither is heard.
        links.SimulateLink("otherapp://promo?x=1");
        links.SimulateLink("pollywinkquizbox://notification");

        Assert.Equal(["running", "launch"], _heard.Select(h => h.Query["key"]));
    }

    [Fact]
    public void No_launch_link_calls_nothing()
    {
        DeepLinksManager.Instance.OnReceiveDynamicLinkHandle = (path, query) => _heard.Add((path, query));

        // The source's launch link is empty by default, and an empty link does not parse.
        DeepLinksManager.Instance.CheckStartApplication();

        Assert.Empty(_heard);
    }

    [Fact]
    public void The_game_reports_an_opened_notification_and_ignores_other_paths()
    {
        var sink = _host.HubOf(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        // Must be set before SetUp, which delivers the launch link; no later call in this test
        // would pick it up.
        Source.LaunchLink = "pollywinkquizbox://notification?key=notification_2&notification_time=2024-03-05%2009%3A00%3A00Z";

        NotificationLinks.SetUp(() => false);
        DeepLinksManager.Instance.SimulateLink("pollywinkquizbox://promo?key=x");
        DeepLinksManager.Instance.SimulateLink("pollywinkquizbox://notification?other=1");

        var opens = sink.Events.Where(e => e.Name == "push_open").ToList();
        // One event comes from the launch link and one from "?other=1". The promo link has a key
        // but the wrong path, so it is not counted.
        Assert.Equal(2, opens.Count);
        Assert.Contains(new KeyValuePair<string, object?>("key", "notification_2"), opens[0].Parameters);
        Assert.Contains(new KeyValuePair<string, object?>("notification_time", "2024-03-05 09:00:00Z"), opens[0].Parameters);
        // A notification link without a key is still reported, with the key left out or null.
        Assert.DoesNotContain(opens[1].Parameters, p => p.Key == "key" && p.Value is not null);
    }
}
