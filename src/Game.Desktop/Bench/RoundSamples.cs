namespace Game.Desktop.Bench;

/// <summary>
/// One figure per frame of one loop, kept per round of an interleaved run. The median is the median of the rounds'
/// medians, which a slow stretch of one round cannot move far; the tail (p99, max) is taken over all frames.
/// </summary>
public sealed class RoundSamples
{
    private readonly List<List<double>> _rounds = [];
    private readonly List<double> _all = [];
    private double[]? _sorted;

    public int Count => _all.Count;

    public int Rounds => _rounds.Count;

    /// <summary>The values in the order they were added.</summary>
    public IReadOnlyList<double> Values => _all;

    public void Add(int round, double value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(round);
        while (_rounds.Count <= round)
        {
            _rounds.Add([]);
        }

        _rounds[round].Add(value);
        _all.Add(value);
        _sorted = null;
    }

    /// <summary>The median of the medians of the rounds that have values.</summary>
    public double Median
    {
        get
        {
            var medians = _rounds.Where(r => r.Count > 0).Select(r => Statistics.Median(r)).ToList();
            return medians.Count == 0 ? 0 : Statistics.Median(medians);
        }
    }

    public double P99 => Count == 0 ? 0 : Statistics.Percentile(Sorted(), 99);

    public double Max => Count == 0 ? 0 : Sorted()[^1];

    public double Mean => Count == 0 ? 0 : _all.Average();

    private double[] Sorted()
    {
        if (_sorted is null)
        {
            _sorted = [.. _all];
            Array.Sort(_sorted);
        }

        return _sorted;
    }
}

/// <summary>The statistics the benchmarks print.</summary>
public static class Statistics
{
    /// <summary>The middle value, or the mean of the two middle values of an even count; 0 for none.</summary>
    public static double Median(IReadOnlyCollection<double> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// The nearest-rank percentile of sorted values: the smallest value that at least <paramref name="percent"/>% of
    /// them do not exceed.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> sorted, double percent)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Count == 0)
        {
            return 0;
        }

        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank, 1, sorted.Count) - 1];
    }
}
