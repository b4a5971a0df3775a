namespace SpiralSquad.Game.Core;

/// <summary>
/// Marks a copy that belongs to a <see cref="CopyPool"/>. Each waking starts a new life with a new number, so
/// whoever remembers the copy can tell a later life from the one it saw.
/// </summary>
public sealed class PooledCopy : Behaviour
{
    [NonSerialized] internal CopyPool? pool;
    [NonSerialized] internal bool ending;

    /// <summary>Counts the copy's lives, 1 for the first.</summary>
    public int Life { get; internal set; } = 1;

    /// <summary>The template the copy was made from.</summary>
    public GameObject? Template => pool?.Template;

    /// <summary>The copy's parts with state of their own to put back at each new life, on the copy and below it; found when it is made.</summary>
    internal IReusable[] ReusableParts { get; set; } = [];

    /// <summary>Ends this life: the copy stays as it is for the rest of the frame, then is parked. Calling again in the same life does nothing.</summary>
    public void End()
    {
        if (ending) return;
        ending = true;
        if (pool is null) Destroy(gameObject);
        else pool.QueueEnd(this);
    }

    /// <summary>
    /// Has the pool end this life once <paramref name="part"/>'s time is up, asked at each update step from the
    /// next one on; false for a copy outside a pool, which must watch its time itself.
    /// </summary>
    public bool EndOnTime(IEndsOnTime part)
    {
        if (pool is null) return false;
        pool.EndOnTime(this, part);
        return true;
    }

    /// <summary>Ends <paramref name="go"/> at the end of the frame: back to its pool when it came from one, else removed.</summary>
    public static void EndOrDestroy(GameObject go)
    {
        var copy = go.GetComponent<PooledCopy>();
        if (copy is not null) copy.End();
        else Destroy(go);
    }
}
