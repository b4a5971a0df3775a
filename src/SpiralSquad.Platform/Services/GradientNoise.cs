namespace SpiralSquad.Platform;

/// <summary>Seeded one-dimensional gradient (Perlin) noise: smooth, zero at every integer, roughly −1..1.</summary>
internal static class GradientNoise
{
    public static float Sample(uint seed, float x)
    {
        var cell = MathF.Floor(x);
        var f = x - cell;
        var i = (int)cell;
        var g0 = Gradient(seed, i);
        var g1 = Gradient(seed, i + 1);
        var u = f * f * f * (f * (f * 6f - 15f) + 10f);
        // 1-D gradient noise peaks at ±0.5; doubled so a unit magnitude reaches about one influence.
        return 2f * (g0 * f + (g1 * (f - 1f) - g0 * f) * u);
    }

    /// <summary>A slope in −1..1 for a lattice point, from an integer hash.</summary>
    static float Gradient(uint seed, int i)
    {
        var h = Hash(seed ^ (uint)i * 0x9E3779B9u);
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    public static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
