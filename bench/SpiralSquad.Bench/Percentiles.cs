namespace SpiralSquad.Bench;

/// <summary>Order statistics of a sample, nearest-rank.</summary>
public static class Percentiles
{
    /// <summary>The value at fraction <paramref name="p"/> (0..1) of the sorted sample; sorts <paramref name="sample"/> in place.</summary>
    public static double Of(double[] sample, double p)
    {
        if (sample.Length == 0) throw new ArgumentException("The sample is empty.", nameof(sample));
        Array.Sort(sample);
        var rank = (int)Math.Ceiling(p * sample.Length) - 1;
        return sample[Math.Clamp(rank, 0, sample.Length - 1)];
    }
}
