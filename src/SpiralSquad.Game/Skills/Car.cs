using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// A car crossing the field: enemies it meets are knocked aside (their side); it explodes on decor or far from
/// the squad. A car of a level comes from the level's pool of its template and goes back there when it is spent.
/// </summary>
public class Car : Ammo, IReusable
{
    const float LeashDistance = 25f;

    public GameObject? effect;
    [NonSerialized] public float speedMove;
    [NonSerialized] public float radiusExpload;
    [NonSerialized] public Vector3 direction;

    LifeRoutine? drive;
    bool exploded;

    LifeRoutine Drive => drive ??= new LifeRoutine(this, DriveStep);

    /// <summary>A woken car starts as a new copy does: parked, no damage, able to explode again.</summary>
    public void OnReuse(PooledCopy copy)
    {
        Drive.Stop();
        ResetAmmo();
        speedMove = 0f;
        radiusExpload = 0f;
        direction = Vector3.Zero;
        exploded = false;
    }

    protected override void OnEnable() => drive?.Wake();

    public void ActiveMove(Vector3 driveDirection, float speed, float radius)
    {
        direction = driveDirection;
        speedMove = speed;
        radiusExpload = radius;
        Drive.Start();
    }

    /// <summary>Ends the car at the end of the frame: back to its pool, or removed when it has none.</summary>
    public override void Spend() => PooledCopy.EndOrDestroy(gameObject);

    object? DriveStep()
    {
        if (Vector3.Distance(transform.position, SquadPlace.Position()) >= LeashDistance)
        {
            Expload();
            return ReusableRoutine.End;
        }
        transform.Translate(direction * (speedMove * Time.deltaTime));
        return null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Bullet.DecorTag)) Expload();
    }

    public void Expload()
    {
        if (exploded) return;
        exploded = true;
        Explosion.Expload(this, radiusExpload, effect);
    }
}
