namespace SpiralSquad.Platform;

/// <summary>What a timed routine may yield besides null (one frame).</summary>
public static class Wait
{
    // Waits are immutable, so one instance per value serves every routine; the cap keeps random delays from growing the cache.
    const int CacheLimit = 512;
    static readonly Dictionary<float, WaitForSeconds> seconds = new();
    static readonly Dictionary<float, WaitForRealtime> realtime = new();

    /// <summary>Waits the given seconds of scaled time. Instances are cached per value, so yielding allocates nothing.</summary>
    public static WaitForSeconds Seconds(float value)
    {
        lock (seconds)
        {
            if (seconds.TryGetValue(value, out var wait)) return wait;
            wait = new WaitForSeconds(value);
            if (seconds.Count < CacheLimit) seconds[value] = wait;
            return wait;
        }
    }

    /// <summary>Waits the given seconds of unscaled time, also while the time scale is 0.</summary>
    public static WaitForRealtime Realtime(float value)
    {
        lock (realtime)
        {
            if (realtime.TryGetValue(value, out var wait)) return wait;
            wait = new WaitForRealtime(value);
            if (realtime.Count < CacheLimit) realtime[value] = wait;
            return wait;
        }
    }

    /// <summary>Waits until the condition holds; checked once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
