namespace SpiralSquad.Platform;

/// <summary>
/// The state of a <see cref="RandomGenerator"/> as a value: a hot loop copies it into a local, where the
/// JIT keeps it in registers, draws from it and hands it back, in place of loading and storing the
/// generator's fields at every draw.
/// </summary>
internal struct RandomStream
{
    uint s0, s1, s2, s3;

    /// <summary>The state a generator of <paramref name="seed"/> starts from.</summary>
    public static RandomStream FromSeed(int seed)
    {
        // SplitMix32 spreads the seed over the state so nearby seeds give unrelated streams.
        var x = (uint)seed;
        var stream = new RandomStream { s0 = SplitMix(ref x), s1 = SplitMix(ref x), s2 = SplitMix(ref x), s3 = SplitMix(ref x) };
        if ((stream.s0 | stream.s1 | stream.s2 | stream.s3) == 0) stream.s0 = 1;
        return stream;
    }

    static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    /// <summary>The next value of the xoshiro128** sequence.</summary>
    public uint NextUInt()
    {
        var result = uint.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = uint.RotateLeft(s3, 11);
        return result;
    }
}
