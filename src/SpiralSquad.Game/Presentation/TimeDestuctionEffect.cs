using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Presentation;

/// <summary>
/// Ends an effect object 0.2 s before its particle effect ends, so spent effects never pile up: back to its
/// pool, or removed. A pooled effect is watched by its pool, which asks only its oldest copies each frame,
/// rather than by an update of every copy.
/// </summary>
public class TimeDestuctionEffect : Behaviour, IReusable, IEndsOnTime
{
    const float Lead = 0.2f;

    [NonSerialized] public ParticleEffect? thisEffect;
    [NonSerialized] public float timeDestroy;

    bool watchedByPool;

    public bool TimeIsUp => thisEffect.Exists() && thisEffect.time >= timeDestroy;

    protected override void Start()
    {
        thisEffect = GetComponent<ParticleEffect>();
        if (thisEffect is not null) timeDestroy = thisEffect.duration - Lead;
        var copy = GetComponent<PooledCopy>();
        if (copy is null || !copy.EndOnTime(this)) return;
        watchedByPool = true;
        enabled = false;
    }

    /// <summary>Each later life is watched again; a copy whose first life ended before its start is watched from its start.</summary>
    public void OnReuse(PooledCopy copy)
    {
        if (watchedByPool) copy.EndOnTime(this);
    }

    protected override void Update()
    {
        if (TimeIsUp) PooledCopy.EndOrDestroy(gameObject);
    }
}
