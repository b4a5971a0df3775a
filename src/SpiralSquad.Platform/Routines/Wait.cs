namespace SpiralSquad.Platform;

/// <summary>What a timed routine may yield besides null (one frame).</summary>
public static class Wait
{
    // Waits are immutable, so one instance per value serves every routine. They live in a fixed table read and
    // written without a lock (routines ask for them every few frames; a reference store is atomic, and two
    // threads racing on a slot at worst make one spare wait). Each value has two slots, kept by the first two
    // values that land there; a third gets a wait of its own each time, so random delays can neither grow the
    // table nor push out the steady ones.
    const int SlotBits = 12;
    static readonly WaitForSeconds?[] seconds = new WaitForSeconds?[1 << SlotBits];
    static readonly WaitForRealtime?[] realtime = new WaitForRealtime?[1 << SlotBits];

    /// <summary>Waits the given seconds of scaled time. Instances are cached per value, so yielding allocates nothing.</summary>
    public static WaitForSeconds Seconds(float value) =>
        Cached(seconds, value, static wait => wait.Seconds, static v => new WaitForSeconds(v));

    /// <summary>Waits the given seconds of unscaled time, also while the time scale is 0.</summary>
    public static WaitForRealtime Realtime(float value) =>
        Cached(realtime, value, static wait => wait.Seconds, static v => new WaitForRealtime(v));

    /// <summary>Waits until the condition holds; checked once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    static T Cached<T>(T?[] table, float value, Func<T, float> secondsOf, Func<float, T> make) where T : class
    {
        var i = PairOf(value);
        if (table[i] is { } first && secondsOf(first).Equals(value)) return first;
        if (table[i + 1] is { } second && secondsOf(second).Equals(value)) return second;
        var wait = make(value);
        if (table[i] is null) table[i] = wait;
        else table[i + 1] ??= wait;
        return wait;
    }

    // Fibonacci hashing of the value's bits (nearby delays such as 0.1 and 0.11 land far apart), to an even slot.
    static int PairOf(float value) => (int)(unchecked((uint)value.GetHashCode() * 2654435769u) >> (32 - SlotBits)) & ~1;
}
