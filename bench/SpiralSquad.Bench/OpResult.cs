/*
 * Carries the figures of one measurement and formats them as the line OpStats prints, bytes
 * rounded whole.
 */
namespace SpiralSquad.Bench;

/// <summary>What <see cref="OpStats.Measure"/> found.</summary>
public readonly record struct OpResult(string Name, double MedianMicroseconds, double P99Microseconds, double BytesPerOp)
{
    public override string ToString() => $"{Name}: {MedianMicroseconds:0.00} µs median, {P99Microseconds:0.00} µs p99, {BytesPerOp:0} B/op";
}
