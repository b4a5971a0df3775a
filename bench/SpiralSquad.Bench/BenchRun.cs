namespace SpiralSquad.Bench;

/// <summary>How long each measurement runs: in full, or shortened by <c>--quick</c> for a run of every scenario in under two minutes.</summary>
public static class BenchRun
{
    const int QuickDivisor = 5;

    public static bool Quick { get; set; }

    /// <summary>At least this long of warming before a measurement: the JIT recompiles hot methods with full optimisation only after some time.</summary>
    public static TimeSpan MinimumWarmup => Quick ? TimeSpan.FromSeconds(0.5) : TimeSpan.FromSeconds(1);

    /// <summary>A count of frames or calls, shortened in a quick run (never below <paramref name="floor"/>, nor above the full count).</summary>
    public static int Scale(int count, int floor = 20) => Quick ? Math.Min(count, Math.Max(floor, count / QuickDivisor)) : count;

    /// <summary>Bytes allocated so far by every thread (background builds included), not only the calling one.</summary>
    public static long AllocatedBytes() => GC.GetTotalAllocatedBytes(precise: true);
}
