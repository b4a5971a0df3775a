using System.Diagnostics;

namespace SpiralSquad.Bench;

/// <summary>Cost of one operation (an instancing, a query, a load): median and p99 time, and bytes allocated per call.</summary>
public static class OpStats
{
    // Operations far shorter than this are timed in batches for the median, so the clock's own cost and resolution do not swamp them.
    const double BatchMicroseconds = 20;

    /// <summary>
    /// Runs <paramref name="warmup"/> calls unmeasured (and at least the warm-up time), then times <paramref name="count"/>
    /// calls for the median (in batches when one call is very short) and as many again one by one for the p99,
    /// counting what every thread allocates during the first pass. Prints the line and returns it.
    /// </summary>
    public static OpResult Measure(string name, int warmup, int count, Action op)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        warmup = BenchRun.Scale(warmup);
        count = BenchRun.Scale(count);
        var warmStart = Stopwatch.GetTimestamp();
        var warmed = 0;
        for (; warmed < warmup || Stopwatch.GetElapsedTime(warmStart) < BenchRun.MinimumWarmup; warmed++) op();
        var microsecondsPerOp = Microseconds(Stopwatch.GetTimestamp() - warmStart) / Math.Max(1, warmed);
        var batch = (int)Math.Clamp(Math.Ceiling(BatchMicroseconds / Math.Max(microsecondsPerOp, 1e-3)), 1, count);

        var batches = new double[(count + batch - 1) / batch];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = BenchRun.AllocatedBytes();
        var done = 0;
        for (var b = 0; b < batches.Length; b++)
        {
            var size = Math.Min(batch, count - done);
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < size; i++) op();
            batches[b] = Microseconds(Stopwatch.GetTimestamp() - start) / size;
            done += size;
        }
        var allocated = BenchRun.AllocatedBytes() - before;

        // The tail is a property of single calls: a batch would average a slow call away.
        var singles = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            op();
            singles[i] = Microseconds(Stopwatch.GetTimestamp() - start);
        }

        var result = new OpResult(name, Percentiles.Of(batches, 0.5), Percentiles.Of(singles, 0.99), allocated / (double)count);
        Console.WriteLine(result);
        return result;
    }

    static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
