/*
 * Carries one measurement's figures, times in milliseconds, and formats them as the line that
 * FrameStats.Measure prints.
 */
namespace SpiralSquad.Bench;

/// <summary>What <see cref="FrameStats.Measure"/> found.</summary>
public readonly record struct FrameResult(string Name, double MedianMs, double P99Ms, double BytesPerFrame)
{
    public override string ToString() =>
        $"{Name}: {MedianMs:0.000} ms/frame median, {P99Ms:0.000} ms/frame p99, {BytesPerFrame:0} B/frame";
}
