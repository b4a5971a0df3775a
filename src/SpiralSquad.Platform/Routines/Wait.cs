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
    public static WaitForSeconds Seconds(float value)
    {
        var i = PairOf(value);
        if (seconds[i] is { } first && first.Seconds.Equals(value)) return first;
        if (seconds[i + 1] is { } second && second.Seconds.Equals(value)) return second;
        var wait = new WaitForSeconds(value);
        if (seconds[i] is null) seconds[i] = wait;
        else seconds[i + 1] ??= wait;
        return wait;
    }

    /// <summary>Waits the given seconds of unscaled time, also while the time scale is 0.</summary>
    public static WaitForRealtime Realtime(float value)
    {
        var i = PairOf(value);
        if (realtime[i] is { } first && first.Seconds.Equals(value)) return first;
        if (realtime[i + 1] is { } second && second.Seconds.Equals(value)) return second;
        var wait = new WaitForRealtime(value);
        if (realtime[i] is null) realtime[i] = wait;
        else realtime[i + 1] ??= wait;
        return wait;
    }

    /// <summary>Waits until the condition holds; checked once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    // Fibonacci hashing of the value's bits (nearby delays such as 0.1 and 0.11 land far apart), to an even slot.
    static int PairOf(float value) => (int)(unchecked((uint)value.GetHashCode() * 2654435769u) >> (32 - SlotBits)) & ~1;
}
