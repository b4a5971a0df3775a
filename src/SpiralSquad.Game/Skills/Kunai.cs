using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// A thrown kunai: the first enemy it hits takes its damage and spends it (their side); decor and distance end
/// it too. A kunai of a level comes from the level's pool of its template and goes back there when it ends.
/// </summary>
public class Kunai : Ammo, IReusable
{
    Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    /// <summary>A woken kunai starts as a new copy does: no damage yet, standing still until thrown.</summary>
    public void OnReuse(PooledCopy copy)
    {
        ResetAmmo();
        if (body.Exists()) body.velocity = Vector3.Zero;
    }

    /// <summary>Ends the kunai at the end of the frame: back to its pool, or removed when it has none.</summary>
    public override void Spend() => PooledCopy.EndOrDestroy(gameObject);

    protected override void Update()
    {
        if (IsOutOfSquadRange()) Spend();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Bullet.DecorTag)) Spend();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(Bullet.DecorTag)) Spend();
    }
}
