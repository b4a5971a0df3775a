using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Combat;

/// <summary>The base of every projectile: the damage its launcher gives it and the distance from the squad at which it goes.</summary>
public class Ammo : Behaviour
{
    const float DefaultDistanceDestroy = 15f;

    [NonSerialized] public int damage;
    [NonSerialized] public float distanceDestroy = DefaultDistanceDestroy;

    public void SetComponent(int _damage) => damage = _damage;

    public int GetDamage() => damage;

    /// <summary>Ends the projectile at the end of the frame.</summary>
    public virtual void Spend() => Destroy(gameObject);

    /// <summary>The launcher's values as a new projectile has them, for one that starts a new life.</summary>
    protected void ResetAmmo()
    {
        damage = 0;
        distanceDestroy = DefaultDistanceDestroy;
    }

    /// <summary>True once the projectile is <see cref="distanceDestroy"/> or more from the squad.</summary>
    protected bool IsOutOfSquadRange()
    {
        var manager = GameManager.Instance;
        var squad = manager.Exists() ? manager.FightController : null;
        return squad.Exists() && Vector3.DistanceSquared(transform.position, squad.transform.position) >= distanceDestroy * distanceDestroy;
    }
}
