namespace Game.Desktop.Bench;

/// <summary>One frame of an interleaved run: which loop draws it and in which round.</summary>
public readonly record struct BenchStep(int Loop, int Round);

/// <summary>
/// The order in which an interleaved run draws its frames: the frames of each loop are split into rounds as evenly as
/// possible, and inside a round the loops take turns frame by frame, so that a burst of load on a shared machine falls
/// on every loop alike. Each round starts with the next loop, so no loop always draws right after the same one.
/// </summary>
public static class BenchSchedule
{
    public static IReadOnlyList<BenchStep> Build(int loops, int framesPerLoop, int rounds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerLoop, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        rounds = Math.Min(rounds, framesPerLoop);
        var steps = new List<BenchStep>(loops * framesPerLoop);
        for (var round = 0; round < rounds; round++)
        {
            var frames = (framesPerLoop / rounds) + (round < framesPerLoop % rounds ? 1 : 0);
            for (var frame = 0; frame < frames; frame++)
            {
                for (var turn = 0; turn < loops; turn++)
                {
                    steps.Add(new BenchStep((round + turn) % loops, round));
                }
            }
        }

        return steps;
    }
}
