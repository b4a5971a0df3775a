using System.Diagnostics;

namespace SpiralSquad.Bench;

/// <summary>Cost of one operation (an instancing, a query, a load): median time and bytes allocated per call.</summary>
public static class OpStats
{
    static readonly TimeSpan MinimumWarmup = TimeSpan.FromSeconds(1);

    /// <summary>Runs <paramref name="warmup"/> calls unmeasured, then times <paramref name="count"/> calls. Prints the line and returns it.</summary>
    public static OpResult Measure(string name, int warmup, int count, Action op)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        // Also warm for a while: the JIT recompiles hot methods with full optimisation only after some time.
        var warmStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < warmup || Stopwatch.GetElapsedTime(warmStart) < MinimumWarmup; i++) op();

        var times = new double[count];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            op();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var result = new OpResult(name, Percentiles.Of(times, 0.5), allocated / (double)count);
        Console.WriteLine(result);
        return result;
    }
}
