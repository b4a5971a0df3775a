using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Game.Combat;

/// <summary>The blast of a lobbed bullet, a rocket or a car: every enemy with a collider in reach takes the damage, the effect plays, the projectile is spent.</summary>
public static class Explosion
{
    static readonly Collider[] hits = new Collider[256];

    public static void Expload(Ammo source, float radius, GameObject? effect)
    {
        var position = source.transform.position;
        // Only colliders that carry an enemy count, and those sit on the enemies' layers.
        var count = Physics.OverlapSphere(position, radius, hits, EnemyBot.LayersInPlay);
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            hits[i] = null!;
            if (!hit.Exists()) continue;
            var enemy = hit.GetComponent<EnemyBot>();
            if (enemy.Exists()) enemy.TakeDamage(source.damage);
        }
        if (effect.Exists()) LevelPools.Take(effect, position, effect.transform.rotation);
        source.Spend();
    }
}
