using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Presentation;

/// <summary>Ends an effect object 0.2 s before its particle effect ends, so spent effects never pile up: back to its pool, or removed.</summary>
public class TimeDestuctionEffect : Behaviour
{
    const float Lead = 0.2f;

    [NonSerialized] public ParticleEffect? thisEffect;
    [NonSerialized] public float timeDestroy;

    protected override void Start()
    {
        thisEffect = GetComponent<ParticleEffect>();
        if (thisEffect is not null) timeDestroy = thisEffect.duration - Lead;
    }

    protected override void Update()
    {
        if (thisEffect.Exists() && thisEffect.time >= timeDestroy) PooledCopy.EndOrDestroy(gameObject);
    }
}
