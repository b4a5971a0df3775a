namespace SpiralSquad.Platform;

/// <summary>A small, fast, seedable generator (xoshiro128**); one seed makes a run repeatable.</summary>
public sealed class RandomGenerator
{
    /// <summary>The state, for a hot loop to draw from a local copy (see <see cref="RandomStream"/>) and hand back.</summary>
    internal RandomStream stream;

    public RandomGenerator(int seed) => Reseed(seed);

    /// <summary>Starts the stream again as a new generator of <paramref name="seed"/> would, so pooled users need not make one.</summary>
    internal void Reseed(int seed) => stream = RandomStream.FromSeed(seed);

    /// <summary>A generator seeded from the clock, for shuffles that should differ between runs.</summary>
    public static RandomGenerator FromClock() => new((int)(DateTime.UtcNow.Ticks ^ Environment.TickCount64));

    public uint NextUInt() => stream.NextUInt();

    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A point uniform in the volume of the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A point uniform in the unit disc (x, y).</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>Shuffles a list in place (Fisher–Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
