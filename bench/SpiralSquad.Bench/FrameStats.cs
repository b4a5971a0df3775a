using System.Diagnostics;

namespace SpiralSquad.Bench;

/// <summary>Cost of a frame: median and p99 time, and bytes allocated per frame once warm.</summary>
public static class FrameStats
{
    /// <summary>
    /// Runs <paramref name="warmupFrames"/> frames unmeasured (so the JIT, caches and pools settle), then
    /// times each of <paramref name="frames"/> frames and counts what every thread allocates meanwhile. Prints the line and returns it.
    /// </summary>
    public static FrameResult Measure(string name, int warmupFrames, int frames, Action frame)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        warmupFrames = BenchRun.Scale(warmupFrames);
        frames = BenchRun.Scale(frames);
        var warmStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < warmupFrames || Stopwatch.GetElapsedTime(warmStart) < BenchRun.MinimumWarmup; i++) frame();

        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = BenchRun.AllocatedBytes();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = (Stopwatch.GetTimestamp() - start) * 1e3 / Stopwatch.Frequency;
        }
        var allocated = BenchRun.AllocatedBytes() - before;

        var median = Percentiles.Of(times, 0.5);
        var p99 = Percentiles.Of(times, 0.99);
        var result = new FrameResult(name, median, p99, allocated / (double)frames);
        Console.WriteLine(result);
        return result;
    }
}
