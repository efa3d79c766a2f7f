using Game.Desktop.Bench;

namespace Game.SmokeTests.Bench;

public class BenchStatisticsTests
{
    public static TheoryData<int, int, int> Schedules => new()
    {
        { 4, 300, 6 },
        { 4, 10, 3 },
        { 2, 5, 5 },
        { 3, 2, 6 },
        { 1, 7, 2 },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Loops_take_turns_frame_by_frame_and_each_round_starts_with_the_next(int loops, int frames, int rounds)
    {
        var steps = BenchSchedule.Build(loops, frames, rounds);

        for (var loop = 0; loop < loops; loop++)
        {
            Assert.Equal(frames, steps.Count(s => s.Loop == loop));
        }

        var roundCount = Math.Min(rounds, frames);
        Assert.Equal(Enumerable.Range(0, roundCount), steps.Select(s => s.Round).Distinct());
        var perRound = steps.GroupBy(s => s.Round).Select(g => g.Count() / loops).ToList();
        Assert.True(perRound.Max() - perRound.Min() <= 1, $"rounds of {string.Join(", ", perRound)} frames");

        // Every turn holds each loop once, in the round's order.
        for (var i = 0; i < steps.Count; i += loops)
        {
            var turn = steps.Skip(i).Take(loops).ToList();
            var round = turn[0].Round;
            Assert.All(turn, s => Assert.Equal(round, s.Round));
            Assert.Equal(Enumerable.Range(0, loops).Select(t => (round + t) % loops), turn.Select(s => s.Loop));
        }
    }

    [Fact]
    public void The_engine_takes_turns_with_the_yardstick_and_no_replay_comes_between_its_frames()
    {
        Assert.Equal(Enum.GetValues<BenchLoop>().Order(), FrameBench.Groups.SelectMany(g => g).Order());
        var engine = Assert.Single(FrameBench.Groups, g => g.Contains(BenchLoop.Engine));
        Assert.Equal([BenchLoop.Engine, BenchLoop.Yardstick], engine);
    }

    [Fact]
    public void A_slow_round_moves_the_median_little_but_shows_in_the_tail()
    {
        var samples = new RoundSamples();
        foreach (var (round, value) in new[] { (0, 1.0), (0, 2.0), (0, 3.0), (1, 2.0), (1, 2.0), (1, 4.0), (2, 9.0), (2, 9.0), (2, 9.0) })
        {
            samples.Add(round, value);
        }

        Assert.Equal(3, samples.Rounds);
        Assert.Equal(2.0, samples.Median);
        Assert.Equal(9.0, samples.P99);
        Assert.Equal(9.0, samples.Max);
        Assert.Equal(41.0 / 9, samples.Mean, 9);
        Assert.Equal([1.0, 2.0, 3.0, 2.0, 2.0, 4.0, 9.0, 9.0, 9.0], samples.Values);
    }

    [Fact]
    public void Rounds_without_frames_do_not_count_and_no_frames_give_zero()
    {
        var empty = new RoundSamples();
        Assert.Equal((0.0, 0.0, 0.0), (empty.Median, empty.P99, empty.Max));

        var gap = new RoundSamples();
        gap.Add(2, 5.0);
        gap.Add(2, 7.0);
        Assert.Equal(6.0, gap.Median);
    }

    public static TheoryData<double[], double, double> Percentiles => new()
    {
        { [5.0], 50, 5.0 },
        { [1.0, 2.0, 3.0, 4.0], 50, 2.0 },
        { [1.0, 2.0, 3.0, 4.0], 75, 3.0 },
        { [1.0, 2.0, 3.0, 4.0], 99, 4.0 },
        { [.. Enumerable.Range(1, 200).Select(i => (double)i)], 99, 198.0 },
        { [1.0, 2.0], 0, 1.0 },
    };

    [Theory]
    [MemberData(nameof(Percentiles))]
    public void Percentiles_are_nearest_rank(double[] sorted, double percent, double expected) =>
        Assert.Equal(expected, Statistics.Percentile(sorted, percent));

    [Theory]
    [InlineData(new[] { 3.0, 1.0, 2.0 }, 2.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 2.5)]
    [InlineData(new double[0], 0.0)]
    public void The_median_of_an_even_count_is_the_mean_of_the_middle_two(double[] values, double expected) =>
        Assert.Equal(expected, Statistics.Median(values));

    public static TheoryData<string, string?, double> StatLines => new()
    {
        { "4242 (llvmpipe-3) S 1 2 3 4 5 6 7 8 9 10 250 31 0 0 20 0 17 0 99", "llvmpipe-3", 2.81 },
        // A thread name may hold spaces and parentheses of its own.
        { "7 (a (b) c) R 1 2 3 4 5 6 7 8 9 10 5 5 0 0", "a (b) c", 0.10 },
        { "7 (x) R 1 2 3", null, 0 },
        { "no name here", null, 0 },
        { "7 (x) R 1 2 3 4 5 6 7 8 9 10 ten 5 0 0", null, 0 },
    };

    [Theory]
    [MemberData(nameof(StatLines))]
    public void Thread_stat_lines_give_the_name_and_user_plus_system_seconds(string line, string? name, double seconds)
    {
        var thread = ProcessCpu.ParseStat(line);

        Assert.Equal(name, thread?.Name);
        Assert.Equal(seconds, thread?.Seconds ?? 0, 9);
    }

    [Fact]
    public void Thread_time_is_split_into_main_rasteriser_and_other_threads()
    {
        var before = new Dictionary<int, ThreadCpu>
        {
            [10] = new("Game.Desktop", 1.0),
            [11] = new("llvmpipe-0", 2.0),
            [12] = new("llvmpipe-1", 2.0),
            [13] = new(".NET TP Worker", 0.5),
            [14] = new("gone", 9.0),
        };
        var after = new Dictionary<int, ThreadCpu>
        {
            [10] = new("Game.Desktop", 1.25),
            [11] = new("llvmpipe-0", 2.5),
            [12] = new("llvmpipe-1", 3.0),
            [13] = new(".NET TP Worker", 0.5),
            [15] = new("new one", 0.75),
        };

        var groups = ProcessCpu.Between(before, after, mainThread: 10);

        Assert.Equal(new ThreadGroups(0.25, 1.5, 0.75), groups);
        Assert.Equal(2.5, groups.Total);
    }

    [Fact]
    public void The_process_cpu_clock_only_moves_forward()
    {
        var first = ProcessCpu.Seconds();
        var spin = 0.0;
        for (var i = 0; i < 1_000_000; i++)
        {
            spin += Math.Sqrt(i);
        }

        Assert.True(spin > 0);
        Assert.True(ProcessCpu.Seconds() >= first);
    }

    [Fact]
    public void Idle_slices_give_the_median_cpu_per_second_and_thread_shares_over_all_slices()
    {
        IdleSlice[] slices =
        [
            new(1.0, 2.0, new ThreadGroups(0.1, 1.8, 0.1), 60),
            new(2.0, 2.0, new ThreadGroups(0.2, 1.7, 0.1), 120),
            new(1.0, 9.0, new ThreadGroups(0.1, 8.8, 0.1), 30),
        ];

        var loop = IdleFigures.Summarise(slices);

        Assert.Equal(2.0, loop.CpuPerSecond);
        Assert.Equal(0.1, loop.ThreadsPerSecond.Main, 9);
        Assert.Equal(3.075, loop.ThreadsPerSecond.Raster, 9);
        Assert.Equal(52.5, loop.FramesPerSecond, 9);
        Assert.Equal(13000.0 / 210, loop.CpuPerFrameMs, 9);
        Assert.Equal(default, IdleFigures.Summarise([]));
    }

    public static TheoryData<byte[], byte[], double, int> Pictures => new()
    {
        { [10, 20, 30, 255], [10, 20, 30, 255], 0.0, 0 },
        { [10, 20, 30, 255], [12, 20, 26, 255], 1.5, 4 },
        { [0, 0, 0, 0, 255, 255, 255, 255], [255, 0, 0, 0, 255, 255, 255, 255], 255.0 / 8, 255 },
        // Pictures of different sizes are as far apart as can be.
        { [1, 2, 3, 4], [1, 2, 3, 4, 5, 6, 7, 8], double.PositiveInfinity, 255 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pictures_differ_by_the_mean_and_largest_channel_difference(byte[] a, byte[] b, double mean, int max) =>
        Assert.Equal((mean, max), FrameBench.Difference(a, b));
}
