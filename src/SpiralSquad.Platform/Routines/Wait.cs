namespace SpiralSquad.Platform;

/// <summary>What a timed routine may yield besides null (one frame).</summary>
public static class Wait
{
    static readonly Dictionary<float, WaitForSeconds> seconds = new();
    static readonly Dictionary<float, WaitForRealtime> realtime = new();

    /// <summary>Waits the given seconds of scaled time. Instances are cached per value, so yielding allocates nothing.</summary>
    public static WaitForSeconds Seconds(float value)
    {
        lock (seconds)
        {
            if (!seconds.TryGetValue(value, out var wait)) seconds[value] = wait = new WaitForSeconds(value);
            return wait;
        }
    }

    /// <summary>Waits the given seconds of unscaled time, also while the time scale is 0.</summary>
    public static WaitForRealtime Realtime(float value)
    {
        lock (realtime)
        {
            if (!realtime.TryGetValue(value, out var wait)) realtime[value] = wait = new WaitForRealtime(value);
            return wait;
        }
    }

    /// <summary>Waits until the condition holds; checked once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitForRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
