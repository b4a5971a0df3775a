namespace SpiralSquad.Game.Core;

/// <summary>
/// Copies of one template kept under the level to be used again, in place of copying and removing one each
/// time. A copy comes to life at the frame's late step, as a new copy made in the frame has its first update
/// only in the next one; a copy that ends stays live for the rest of its frame, as a removed one would, and
/// is parked at the late step: switched off, which ends its routines.
/// </summary>
public sealed class CopyPool
{
    readonly Transform level;
    readonly Stack<PooledCopy> parked = new();
    readonly List<PooledCopy> waking = new();
    readonly List<PooledCopy> ending = new();
    readonly List<IReusable> found = new(4);
    // Copies that end on time, oldest first; an entry of a life that ended otherwise is dropped when reached.
    readonly Queue<TimedLife> timed = new();

    readonly record struct TimedLife(PooledCopy Copy, int Life, IEndsOnTime Part);

    internal CopyPool(GameObject template, Transform level)
    {
        Template = template;
        this.level = level;
    }

    public GameObject Template { get; }

    /// <summary>Copies waiting to be taken.</summary>
    public int ParkedCount => parked.Count;

    /// <summary>
    /// A copy of the template at the world pose, under the level: a parked one in a new life, its
    /// <see cref="IReusable"/> parts (on the copy and below it) reset at once and the copy switched on at the late step, or a new copy.
    /// </summary>
    public GameObject Take(Vector3 position, Quaternion rotation) => Take(position, rotation, onAtOnce: false);

    /// <summary>
    /// As <see cref="Take"/>, but a parked copy is switched on at once, as a new copy is: only for copies with
    /// no update or routine of their own (the floor's tiles), which nothing in the frame can then tell from new ones.
    /// </summary>
    public GameObject TakeOn(Vector3 position, Quaternion rotation) => Take(position, rotation, onAtOnce: true);

    GameObject Take(Vector3 position, Quaternion rotation, bool onAtOnce)
    {
        while (parked.Count > 0)
        {
            var copy = parked.Pop();
            // Anything that removed a parked copy outright took it out of play for good.
            if (!copy.Exists()) continue;
            Reuse(copy, position, rotation);
            if (onAtOnce) copy.gameObject.SetActive(true);
            else waking.Add(copy);
            return copy.gameObject;
        }
        var made = Behaviour.Instantiate(Template, position, rotation, level);
        var marker = made.AddComponent<PooledCopy>();
        marker.pool = this;
        // Found with the copy, in a frame that allocates for it anyway, so taking it again allocates nothing.
        made.GetComponentsInChildren(found, includeInactive: true);
        if (found.Count > 0) marker.ReusableParts = found.ToArray();
        found.Clear();
        return made;
    }

    void Reuse(PooledCopy copy, Vector3 position, Quaternion rotation)
    {
        copy.Life++;
        copy.ending = false;
        var go = copy.gameObject;
        // Placed while off, so its colliders join physics where it starts rather than sweeping from where it ended.
        go.transform.SetPositionAndRotation(position, rotation);
        foreach (var reset in copy.ReusableParts) reset.OnReuse(copy);
    }

    internal void QueueEnd(PooledCopy copy) => ending.Add(copy);

    internal void EndOnTime(PooledCopy copy, IEndsOnTime part) => timed.Enqueue(new TimedLife(copy, copy.Life, part));

    /// <summary>Ends the copies whose time is up, oldest first, stopping at the first that is not due.</summary>
    internal void EndTimedOut()
    {
        while (timed.Count > 0)
        {
            var (copy, life, part) = timed.Peek();
            if (copy.Exists() && copy.Life == life && !copy.ending)
            {
                // One not switched on yet was taken this frame, as were all behind it: its time starts at the next.
                if (!copy.gameObject.ActiveSelf || !part.TimeIsUp) return;
                copy.End();
            }
            timed.Dequeue();
        }
    }

    /// <summary>Switches on the copies taken this frame, then parks those ended this frame (a copy taken and ended in one frame is never seen).</summary>
    internal void Settle()
    {
        var next = 0;
        foreach (var copy in waking)
        {
            LoadAhead(waking, next++);
            if (copy.Exists() && !copy.ending) copy.gameObject.SetActive(true);
        }
        waking.Clear();
        next = 0;
        foreach (var copy in ending)
        {
            LoadAhead(ending, next++);
            if (!copy.Exists()) continue;
            copy.gameObject.SetActive(false);
            parked.Push(copy);
        }
        ending.Clear();
    }

    /// <summary>
    /// Starts loading the copies a few places on, and the objects of those nearer: a parked copy has left the
    /// cache, and switching one after another would otherwise wait for each copy, then its object, in turn.
    /// </summary>
    static void LoadAhead(List<PooledCopy> copies, int at)
    {
        if (at + 4 < copies.Count) CacheHint.Prefetch(copies[at + 4]);
        // Loaded two steps ago, so reading where its object lies costs no wait.
        if (at + 2 < copies.Count) CacheHint.Prefetch(copies[at + 2].gameObject);
    }
}
