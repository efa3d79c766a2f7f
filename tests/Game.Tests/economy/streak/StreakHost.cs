using Client.Streak;
using Dravolt.Analytics;
using Game.Tests.Marketing.Analytics;
using Game.Tests.Shell.Currency;

namespace Game.Tests.Economy.Streak;

/// <summary>
/// The currency services on the manual wall clock, with a recording analytics sink; each <see cref="Start"/> is a
/// start of the game on the clock's current day.
/// </summary>
internal sealed class StreakHost : IDisposable
{
    private readonly RecordingSink _sink;

    /// <param name="services">More services of the root scope.</param>
    public StreakHost(Action<Engine.DI.ScopeBuilder>? services = null)
    {
        Currency = new CurrencyHost(services: services);
        _sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        Currency.Host.RunFrame();
    }

    public CurrencyHost Currency { get; }

    public Client.Core.AppData AppData => Currency.AppData;

    public DateTime Today => Currency.Host.WallClock.Now.Date;

    /// <summary>The stored and the shown crystals.</summary>
    public (int Stored, int Shown) Crystals =>
        (Currency.Shop.GetCurrencyCount(Client.Core.CurrencyType.Crystals), Currency.Shop.GetCurrencyCount(Client.Core.CurrencyType.Crystals, isVisible: true));

    /// <summary>The sources of the currency grants reported so far, as "type product currency amount".</summary>
    public List<string> Grants =>
        [.. _sink.Events.Where(e => e.Name == "ss_hint_get").Select(e => Source($"{e.Parameters.First(p => p.Key == "source").Value}"))];

    /// <summary>The names of the events reported so far, with their parameters.</summary>
    public List<string> Events(string prefix) =>
        [.. _sink.Events.Where(e => e.Name.StartsWith(prefix, StringComparison.Ordinal))
            .Select(e => string.Join(" ", [e.Name, .. e.Parameters.Where(p => p.Key is "action" or "streak").Select(p => $"{p.Key}={p.Value}")]))];

    /// <summary>A start of the game today: a fresh manager takes today's step.</summary>
    public DayStreakManager Start()
    {
        var manager = new DayStreakManager(AppData, Currency.Shop);
        manager.Initialize();
        return manager;
    }

    /// <summary>Moves the wall clock by whole days (back when negative).</summary>
    public void Days(int days) => Currency.Host.WallClock.Advance(TimeSpan.FromDays(days));

    /// <summary>A streak of <paramref name="counter"/> days whose last day lies <paramref name="daysAgo"/> days back, last worked out then.</summary>
    public void Seed(int counter, int daysAgo)
    {
        AppData.DayStreakCounter = counter;
        AppData.StartDayStreakDate = Today.AddDays(-(counter - 1) - daysAgo);
        AppData.LastDateUpdateStreak = Today.AddDays(-daysAgo);
    }

    public (int Counter, DateTime Start) Stored => (AppData.DayStreakCounter, AppData.StartDayStreakDate);

    public void Dispose() => Currency.Dispose();

    private static string Source(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return string.Join(" ", doc.RootElement.EnumerateObject().Select(p => p.Value.ToString()));
    }
}
