namespace SpiralSquad.Bench;

/// <summary>
/// How long the scenarios run. <c>--quick</c> shortens every warm-up and sample so the whole bench runs in
/// about two minutes, printing the same lines; its figures are rougher, not different in kind.
/// </summary>
public static class BenchMode
{
    public static bool Quick { get; set; }

    /// <summary>The least time a measurement warms up for: the JIT recompiles hot methods with full optimisation only after a while.</summary>
    public static TimeSpan MinimumWarmup => Quick ? TimeSpan.FromMilliseconds(150) : TimeSpan.FromSeconds(1);

    /// <summary>A warm-up or sample count, shortened in quick mode (to a tenth, at least ten).</summary>
    public static int Count(int full) => Quick ? Math.Min(full, Math.Max(10, full / 10)) : full;
}
