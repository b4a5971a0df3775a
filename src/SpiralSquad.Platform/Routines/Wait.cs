namespace SpiralSquad.Platform;

/// <summary>What a timed routine may yield besides null (one frame).</summary>
public static class Wait
{
    // Waits are immutable, so one instance per value serves every routine. They live in a fixed table read and
    // written without a lock (routines ask for them every few frames; a reference store is atomic, and two
    // threads racing on a slot at worst make one spare wait); a value that lands on a taken slot replaces it,
    // so random delays cannot grow the table.
    const int SlotBits = 10;
    static readonly WaitForSeconds?[] seconds = new WaitForSeconds?[1 << SlotBits];
    static readonly WaitForRealtime?[] realtime = new WaitForRealtime?[1 << SlotBits];

    /// <summary>Waits the given seconds of scaled time. Instances are cached per value, so yielding allocates nothing.</summary>
    public static WaitForSeconds Seconds(float value)
    {
        ref var slot = ref seconds[SlotOf(value)];
        var wait = slot;
        if (wait is not null && wait.Seconds.Equals(value)) return wait;
        return slot = new WaitForSeconds(value);
    }

    /// <summary>Waits the given seconds of unscaled time, also while the time scale is 0.</summary>
    public static WaitForRealtime Realtime(float value)
    {
        ref var slot = ref realtime[SlotOf(value)];
        var wait = slot;
        if (wait is not null && wait.Seconds.Equals(value)) return wait;
        return slot = new WaitForRealtime(value);
    }

    /// <summary>Waits until the condition holds; checked once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    // Fibonacci hashing of the value's bits: nearby delays such as 0.1 and 0.11 land far apart.
    static int SlotOf(float value) => (int)(unchecked((uint)value.GetHashCode() * 2654435769u) >> (32 - SlotBits));
}
