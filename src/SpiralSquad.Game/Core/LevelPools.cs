namespace SpiralSquad.Game.Core;

/// <summary>
/// The live level's copy pools, one per template, on the level's root object: the pools and every copy they
/// hold go when the level does. At its update step it ends the copies whose time is up; at its late step it
/// switches on the copies taken in the frame and parks those ended.
/// </summary>
public sealed class LevelPools : Behaviour
{
    readonly Dictionary<GameObject, CopyPool> byTemplate = new();
    readonly List<CopyPool> pools = new();

    /// <summary>The pool of <paramref name="template"/> under <paramref name="level"/>, made on first use.</summary>
    public static CopyPool For(Transform level, GameObject template)
    {
        var root = level.gameObject;
        var owner = root.GetComponent<LevelPools>() ?? root.AddComponent<LevelPools>();
        return owner.PoolOf(template);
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
