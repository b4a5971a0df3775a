using System.Diagnostics;

namespace SpiralSquad.Bench;

/// <summary>Cost of one operation (an instancing, a query, a load): median time and bytes allocated per call.</summary>
public static class OpStats
{
    // Operations far shorter than this are timed in batches, so the clock's own cost and resolution do not swamp them.
    const double BatchMicroseconds = 20;

    /// <summary>
    /// Runs <paramref name="warmup"/> calls unmeasured (and for at least <see cref="BenchMode.MinimumWarmup"/>), then times <paramref name="count"/>
    /// calls, in batches when one call is very short. Prints the line and returns it.
    /// </summary>
    public static OpResult Measure(string name, int warmup, int count, Action op)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        warmup = BenchMode.Count(warmup);
        count = BenchMode.Count(count);
        // Also warm for a while: the JIT recompiles hot methods with full optimisation only after some time.
        var warmStart = Stopwatch.GetTimestamp();
        var warmed = 0;
        for (; warmed < warmup || Stopwatch.GetElapsedTime(warmStart) < BenchMode.MinimumWarmup; warmed++) op();
        var microsecondsPerOp = Microseconds(Stopwatch.GetTimestamp() - warmStart) / Math.Max(1, warmed);
        var batch = (int)Math.Clamp(Math.Ceiling(BatchMicroseconds / Math.Max(microsecondsPerOp, 1e-3)), 1, count);

        var times = new double[(count + batch - 1) / batch];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var done = 0;
        for (var b = 0; b < times.Length; b++)
        {
            var size = Math.Min(batch, count - done);
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < size; i++) op();
            times[b] = Microseconds(Stopwatch.GetTimestamp() - start) / size;
            done += size;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var result = new OpResult(name, Percentiles.Of(times, 0.5), allocated / (double)count);
        Console.WriteLine(result);
        return result;
    }

    static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
