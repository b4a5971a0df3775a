namespace SpiralSquad.Game.Core;

/// <summary>
/// The live level's copy pools, one per template, on the level's root object, or on an object of the level
/// that keeps its copies under it (the crystal spawner): the pools and every copy they hold go with that object. At its update step it ends the copies whose time is up; at its late step it
/// switches on the copies taken in the frame and parks those ended.
/// </summary>
public sealed class LevelPools : Behaviour
{
    readonly Dictionary<GameObject, CopyPool> byTemplate = new();
    readonly List<CopyPool> pools = new();

    /// <summary>The pool of <paramref name="template"/> whose copies hang under <paramref name="holder"/>, made on first use.</summary>
    public static CopyPool For(Transform holder, GameObject template) => Of(holder).PoolOf(template);

    /// <summary>A pool of <paramref name="template"/> under <paramref name="holder"/> for one user alone, which keeps count of its own copies: none of them serves anyone else.</summary>
    public static CopyPool Apart(Transform holder, GameObject template)
    {
        var owner = Of(holder);
        var pool = new CopyPool(template, owner.transform);
        owner.pools.Add(pool);
        return pool;
    }

    // The holder's pools asked for last: every shot, blast and coin asks for the level's, so most takes skip the search.
    static LevelPools? lastAsked;

    static LevelPools Of(Transform holder)
    {
        if (lastAsked is { IsDestroyed: false } known && known.transform == holder) return known;
        var root = holder.gameObject;
        var pools = root.GetComponent<LevelPools>() ?? root.AddComponent<LevelPools>();
        lastAsked = pools;
        return pools;
    }

    /// <summary>A copy of <paramref name="template"/> at the world pose from the live level's pool; between levels a plain copy, removed when it ends.</summary>
    public static GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        var level = LevelRoot.Transform();
        return level is null ? Instantiate(template, position, rotation) : For(level, template).Take(position, rotation);
    }

    CopyPool PoolOf(GameObject template)
    {
        if (byTemplate.TryGetValue(template, out var pool)) return pool;
        pool = new CopyPool(template, transform);
        byTemplate.Add(template, pool);
        pools.Add(pool);
        return pool;
    }

    protected override void Update()
    {
        foreach (var pool in pools) pool.EndTimedOut();
    }

    protected override void LateUpdate()
    {
        foreach (var pool in pools) pool.Settle();
    }
}
