namespace SpiralSquad.Game.Presentation;

/// <summary>Removes an effect object 0.2 s before its particle effect ends, so spent effects never pile up.</summary>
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
        if (thisEffect.Exists() && thisEffect.time >= timeDestroy) Destroy(gameObject);
    }
}
