using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// A rocket diving from above the squad onto a point around it; it explodes on the ground or on an enemy. A
/// rocket of a level comes from the level's pool of its template and goes back there when it is spent.
/// </summary>
public class Rocket : Ammo, IReusable
{
    const float LeashDistance = 60f;

    public GameObject? effect;
    [NonSerialized] public float speedMove;
    [NonSerialized] public Vector3 lastTarget;
    [NonSerialized] public float radiusExpload;

    LifeRoutine? flight;
    bool exploded;

    LifeRoutine Flight => flight ??= new LifeRoutine(this, FlyStep);

    /// <summary>A woken rocket starts as a new copy does: unlaunched, no damage, able to explode again.</summary>
    public void OnReuse(PooledCopy copy)
    {
        Flight.Stop();
        ResetAmmo();
        speedMove = 0f;
        lastTarget = Vector3.Zero;
        radiusExpload = 0f;
        exploded = false;
    }

    protected override void OnEnable() => flight?.Wake();

    public void ActiveMove(Vector3 target, float speed, float radius)
    {
        lastTarget = target;
        speedMove = speed;
        radiusExpload = radius;
        Flight.Start();
    }

    /// <summary>Ends the rocket at the end of the frame: back to its pool, or removed when it has none.</summary>
    public override void Spend() => PooledCopy.EndOrDestroy(gameObject);

    /// <summary>One frame of the flight: straight at the target, nose first; one that arrives untouched waits there until the squad is far.</summary>
    object? FlyStep()
    {
        if (Vector3.Distance(transform.position, SquadPlace.Position()) >= LeashDistance)
        {
            Expload();
            return ReusableRoutine.End;
        }
        transform.position = MathX.MoveTowards(transform.position, lastTarget, speedMove * Time.deltaTime);
        transform.LookAt(lastTarget);
        return null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<EnemyBot>() is not null || other.CompareTag(Bullet.GroundTag)) Expload();
    }

    /// <summary>Once only: the ground and an enemy can both be met in one physics step.</summary>
    public void Expload()
    {
        if (exploded) return;
        exploded = true;
        Explosion.Expload(this, radiusExpload, effect);
    }
}
