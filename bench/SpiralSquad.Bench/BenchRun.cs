using System.Diagnostics;
using System.Runtime;

namespace SpiralSquad.Bench;

/// <summary>How long each measurement runs: in full, or shortened by <c>--quick</c> for a run of every scenario in under two minutes.</summary>
public static class BenchRun
{
    const int QuickDivisor = 5;

    public static bool Quick { get; set; }

    /// <summary>At least this long of warming before a measurement: the JIT recompiles hot methods with full optimisation only after some time.</summary>
    public static TimeSpan MinimumWarmup => Quick ? TimeSpan.FromSeconds(0.5) : TimeSpan.FromSeconds(1);

    /// <summary>Warming ends once no method has been compiled for this long (tiering promotes hot code in stages, each after a pause in compiling).</summary>
    static TimeSpan JitQuiet => TimeSpan.FromSeconds(Quick ? 0.25 : 1);

    /// <summary>However busy the JIT stays, warming ends after this long.</summary>
    static TimeSpan MaximumWarmup => TimeSpan.FromSeconds(Quick ? 3 : 20);

    /// <summary>
    /// Runs <paramref name="step"/> at least <paramref name="count"/> times and <see cref="MinimumWarmup"/> long, then on
    /// until the JIT has compiled nothing for <see cref="JitQuiet"/> (at most <see cref="MaximumWarmup"/>): a heavy
    /// scene's hot methods reach their optimised tier only some seconds in, and frames measured before that are
    /// the JIT's cost, not the frame's.
    /// </summary>
    public static void WarmUp(int count, Action step)
    {
        var start = Stopwatch.GetTimestamp();
        var compiled = JitInfo.GetCompiledMethodCount();
        var lastCompile = start;
        for (var i = 0; ; i++)
        {
            var now = Stopwatch.GetTimestamp();
            var elapsed = Stopwatch.GetElapsedTime(start, now);
            if (i >= count && elapsed >= MinimumWarmup && (Stopwatch.GetElapsedTime(lastCompile, now) >= JitQuiet || elapsed >= MaximumWarmup)) return;
            step();
            var nowCompiled = JitInfo.GetCompiledMethodCount();
            if (nowCompiled == compiled) continue;
            compiled = nowCompiled;
            lastCompile = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>A count of frames or calls, shortened in a quick run (never below <paramref name="floor"/>, nor above the full count).</summary>
    public static int Scale(int count, int floor = 20) => Quick ? Math.Min(count, Math.Max(floor, count / QuickDivisor)) : count;

    /// <summary>Bytes allocated so far by every thread (background builds included), not only the calling one.</summary>
    public static long AllocatedBytes() => GC.GetTotalAllocatedBytes(precise: true);
}
