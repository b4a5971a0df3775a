using System.Diagnostics;

namespace SpiralSquad.Bench;

/// <summary>Cost of a frame: median and p99 time, and bytes allocated per frame once warm.</summary>
public static class FrameStats
{
    /// <summary>
    /// Runs <paramref name="warmupFrames"/> frames unmeasured, and on until the JIT has settled (see
    /// <see cref="BenchRun.WarmUp"/>; with <paramref name="settleJit"/> false, exactly that many), then
    /// times each of <paramref name="frames"/> frames and counts what every thread allocates meanwhile. Prints the line and returns it.
    /// </summary>
    /// <param name="scene">
    /// When given, a second line counts the bytes of the frames in which the scene added no object (no copy made,
    /// nothing created): the allocation steady play must not have. Read between the timed parts of each frame.
    /// </param>
    /// <param name="settleJit">False when the caller warmed the JIT already and needs the same frames measured on every run.</param>
    public static FrameResult Measure(string name, int warmupFrames, int frames, Action frame, Scene? scene = null, bool settleJit = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        warmupFrames = BenchRun.Scale(warmupFrames);
        frames = BenchRun.Scale(frames);
        if (settleJit) BenchRun.WarmUp(warmupFrames, frame);
        else
            for (var i = 0; i < warmupFrames; i++) frame();

        var times = new double[frames];
        long quietBytes = 0;
        var quietFrames = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = BenchRun.AllocatedBytes();
        for (var i = 0; i < frames; i++)
        {
            var added = scene?.HierarchiesAdded ?? 0;
            var frameBefore = scene is null ? 0 : BenchRun.AllocatedBytes();
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = (Stopwatch.GetTimestamp() - start) * 1e3 / Stopwatch.Frequency;
            if (scene is null || scene.HierarchiesAdded != added) continue;
            quietBytes += BenchRun.AllocatedBytes() - frameBefore;
            quietFrames++;
        }
        var allocated = BenchRun.AllocatedBytes() - before;

        var median = Percentiles.Of(times, 0.5);
        var p99 = Percentiles.Of(times, 0.99);
        var result = new FrameResult(name, median, p99, allocated / (double)frames);
        Console.WriteLine(result);
        if (scene is not null)
            Console.WriteLine($"{name}: {(quietFrames == 0 ? 0 : quietBytes / (double)quietFrames):0} B/frame in {quietFrames} frames that instantiate nothing");
        return result;
    }
}
