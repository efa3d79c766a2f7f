using Game.Desktop.Bench;

namespace Game.SmokeTests.Bench;

public class BenchTableTests
{
    private static readonly LoopSummary Engine = new(1.5, 2.25, 8.0, 10, 6, 4800, 0, 208, 40.0);
    private static readonly LoopSummary Yardstick = new(3.0, 4.5, 8.0, 52, 49, 11376, 0, 0, 80.0);

    [Fact]
    public void Each_scene_gives_engine_yardstick_and_ratio_rows()
    {
        var lines = Lines(BenchTable.Format([new SceneSummary("ui-gallery", Engine, Yardstick)], null));

        Assert.Equal(BenchTable.SceneHeader, lines[0]);
        Assert.Equal("| ui-gallery | engine | 1.50 ms | 2.25 ms | 8.00 ms | 10 | 6 | 4,800 | 0 / 208 | 40.00 ms |", lines[2]);
        Assert.Equal("| ui-gallery | yardstick | 3.00 ms | 4.50 ms | 8.00 ms | 52 | 49 | 11,376 | 0 / 0 | 80.00 ms |", lines[3]);
        Assert.Equal("| ui-gallery | engine / yardstick | 0.50× | 0.50× | 1.00× | 0.19× | 0.12× | 0.42× |  | 0.50× |", lines[4]);
        Assert.Equal(5, lines.Count);
    }

    [Fact]
    public void Every_row_has_as_many_cells_as_its_header()
    {
        var idle = new IdleSummary("start",
            new IdleLoop(4.7, new ThreadGroups(0.1, 4.5, 0.03), 56, 84.0),
            new IdleLoop(1.6, new ThreadGroups(0.07, 1.6, 0.0), 60, 28.0));
        var lines = Lines(BenchTable.Format([new("start", Engine, Yardstick), new("windows", Engine, Yardstick)], idle));

        var blank = lines.IndexOf("");
        Assert.True(blank > 0, "no idle table");
        Assert.Equal(BenchTable.IdleHeader, lines[blank + 1]);
        Assert.All(lines[..blank], line => Assert.Equal(Cells(BenchTable.SceneHeader), Cells(line)));
        Assert.All(lines[(blank + 1)..], line => Assert.Equal(Cells(BenchTable.IdleHeader), Cells(line)));
        Assert.Equal("| start / bare window | 2.94× | 1.43× | 2.81× | – |  | 3.00× |", lines[^1]);
    }

    [Theory]
    [InlineData(1.0, 4.0, "0.25×")]
    [InlineData(3.0, 0.0, "–")]
    [InlineData(0.0, 2.0, "0.00×")]
    public void Ratios_show_a_dash_when_there_is_nothing_to_compare_with(double a, double b, string expected) =>
        Assert.Equal(expected, BenchTable.Times(a, b));

    private static List<string> Lines(string text) => [.. text.Split('\n')[..^1].Select(l => l.TrimEnd('\r'))];

    private static int Cells(string line) => line.Count(c => c == '|') - 1;
}
