using System.Globalization;
using Dravolt.Tools;
using Engine.Logging;
using Engine.Testing;

namespace Game.Tests.Foundation.Debug;

public sealed class DDebugTests : IDisposable
{
    private readonly LogCapture _log = new();

    public DDebugTests() => DDebug.ResetForTests();

    public static TheoryData<DDebug.LogLevel, string[]> Thresholds => new()
    {
        { DDebug.LogLevel.Debug, ["Debug log", "Debug format 2.5", "Warning warning", "Error error", "Error exception", "Error tagged 7"] },
        { DDebug.LogLevel.Warning, ["Warning warning", "Error error", "Error exception", "Error tagged 7"] },
        { DDebug.LogLevel.Error, ["Error error", "Error exception", "Error tagged 7"] },
        { DDebug.LogLevel.None, [] },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void The_debug_logs_levels_and_prefixes(DDebug.LogLevel threshold, string[] expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            DDebug.LogLevelType = threshold;
            WriteOneOfEach();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(expected.Select(Untagged), _log.Entries.Select(e => $"{e.Level} {e.Message}"));
        Assert.All(_log.Entries.Where(e => e.Message == "exception"), e => Assert.IsType<InvalidOperationException>(e.Exception));
    }

    [Fact]
    public void Nothing_is_written_until_a_caller_lowers_the_threshold_and_only_the_error_format_carries_the_tag()
    {
        WriteOneOfEach();
        Assert.Empty(_log.Entries);
        Assert.Equal(DDebug.LogLevel.None, DDebug.LogLevelType);

        DDebug.LogLevelType = DDebug.LogLevel.Debug;
        WriteOneOfEach();

        Assert.Matches(@"^\[[^\[\]]+\] $", DDebug.Tag);
        var tagged = _log.Entries.Where(e => e.Message.StartsWith(DDebug.Tag, StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Equal([DDebug.Tag + "tagged 7"], tagged);
    }

    public void Dispose()
    {
        _log.Dispose();
        DDebug.ResetForTests();
    }

    private static void WriteOneOfEach()
    {
        DDebug.Log("log");
        DDebug.LogFormat("format {0}", 2.5);
        DDebug.LogWarning("warning");
        DDebug.LogError("error");
        DDebug.LogException(new InvalidOperationException("exception"));
        DDebug.LogErrorFormat("tagged {0}", 7);
    }

    private static string Untagged(string line) =>
        line == "Error tagged 7" ? $"{LogLevel.Error} {DDebug.Tag}tagged 7" : line;
}
