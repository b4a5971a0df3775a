namespace SpiralSquad.Game.Combat;

/// <summary>A bare projectile that only removes itself: far from the squad, or on the ground.</summary>
public class EnemyBullet : Ammo
{
    [NonSerialized] public Rigidbody? rb;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (IsOutOfSquadRange()) Destroy(gameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(Bullet.GroundTag)) Destroy(gameObject);
    }
}
