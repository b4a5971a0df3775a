namespace SpiralSquad.Game.Core;

/// <summary>
/// Copies of one template kept under the level to be used again, in place of copying and removing one per
/// shot. A copy that ends stays live for the rest of its frame, as a removed one would, and is parked at the
/// frame's late step: switched off, which ends its routines. A take wakes a parked copy at the given pose and
/// lets its <see cref="IReusable"/> components reset themselves, or makes a new copy when none is parked.
/// </summary>
public sealed class CopyPool
{
    readonly Transform level;
    readonly Stack<PooledCopy> parked = new();
    readonly List<PooledCopy> ending = new();
    readonly List<IReusable> resets = new(4);

    internal CopyPool(GameObject template, Transform level)
    {
        Template = template;
        this.level = level;
    }

    public GameObject Template { get; }

    /// <summary>Copies waiting to be taken.</summary>
    public int ParkedCount => parked.Count;

    /// <summary>A copy of the template at the world pose, under the level: a parked one woken to a new life, or a new one.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation)
    {
        while (parked.Count > 0)
        {
            var copy = parked.Pop();
            // Anything that removed a parked copy outright took it out of play for good.
            if (!copy.Exists()) continue;
            Wake(copy, position, rotation);
            return copy.gameObject;
        }
        var made = Behaviour.Instantiate(Template, position, rotation, level);
        made.AddComponent<PooledCopy>().pool = this;
        return made;
    }

    void Wake(PooledCopy copy, Vector3 position, Quaternion rotation)
    {
        copy.life++;
        copy.ending = false;
        var go = copy.gameObject;
        // Placed while off, so its colliders join physics where it starts rather than sweeping from where it ended.
        go.transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        go.GetComponents(resets);
        foreach (var reset in resets) reset.OnReuse(copy);
        resets.Clear();
    }

    internal void QueueEnd(PooledCopy copy) => ending.Add(copy);

    /// <summary>Parks the copies ended this frame.</summary>
    internal void ParkEnded()
    {
        if (ending.Count == 0) return;
        foreach (var copy in ending)
        {
            if (!copy.Exists()) continue;
            copy.gameObject.SetActive(false);
            parked.Push(copy);
        }
        ending.Clear();
    }
}
