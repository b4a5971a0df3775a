using System.Numerics;

namespace SpiralSquad.Platform;

/// <summary>
/// Arrays of power-of-two lengths kept for reuse, one stack per length: a growing run trades its array for
/// a longer one and hands the old one back. A length that runs out is made as many again as are out at
/// once, so a crowd that wanders around its usual size allocates nothing.
/// </summary>
internal sealed class ArrayBuckets<T>
{
    readonly Stack<T[]>[] buckets = new Stack<T[]>[31];
    readonly int[] outstanding = new int[31];

    /// <summary>An array of at least <paramref name="minimumLength"/> (and at least 4) elements.</summary>
    public T[] Rent(int minimumLength)
    {
        var bucket = BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)Math.Max(minimumLength, 4)));
        var stack = buckets[bucket] ??= new Stack<T[]>();
        if (stack.Count == 0)
            for (var i = outstanding[bucket]; i > 0; i--) stack.Push(new T[1 << bucket]);
        outstanding[bucket]++;
        return stack.Count > 0 ? stack.Pop() : new T[1 << bucket];
    }

    /// <summary>Takes back an array that <see cref="Rent"/> gave, cleared.</summary>
    public void Return(T[] array)
    {
        Array.Clear(array);
        var bucket = BitOperations.Log2((uint)array.Length);
        outstanding[bucket]--;
        (buckets[bucket] ??= new Stack<T[]>()).Push(array);
    }

    /// <summary>A longer array holding the first <paramref name="count"/> elements of <paramref name="array"/>, which goes back.</summary>
    public T[] Grow(T[] array, int count)
    {
        var larger = Rent(array.Length * 2);
        Array.Copy(array, larger, count);
        Return(array);
        return larger;
    }
}
