using SpiralSquad.Game.Combat;

namespace SpiralSquad.Game.Skills;

/// <summary>A thrown kunai: the first enemy it hits takes its damage and removes it (their side); decor and distance end it too.</summary>
public class Kunai : Ammo
{
    protected override void Update()
    {
        if (IsOutOfSquadRange()) Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Bullet.DecorTag)) Destroy(gameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(Bullet.DecorTag)) Destroy(gameObject);
    }
}
