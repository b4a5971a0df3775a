using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Game.Combat;

/// <summary>
/// A launched bullet. A plain player bullet hits, ricochets or passes through enemies (their side of the
/// contact decides); a lobbed one (<see cref="Trajectory"/>) explodes on the ground or on an enemy and
/// hurts every enemy within radius 1. Any bullet ends on "Decor", on the ground, after its lifetime, or
/// 15 units from the squad.
/// </summary>
public class Bullet : Ammo
{
    public const string GroundTag = "Ground";
    public const string DecorTag = "Decor";
    const float LobbedLifetime = 6f;
    const float PlainLifetime = 8f;
    const float BlastRadius = 1f;

    /// <summary>Lobbed: explodes instead of hitting.</summary>
    public bool Trajectory;
    /// <summary>Explosion effect of a lobbed bullet.</summary>
    public GameObject? effect;
    public bool bulletIsPlayer = true;
    [NonSerialized] public int countRicochet;
    [NonSerialized] public Rigidbody? rb;
    /// <summary>Pass-throughs left, counting the final hit.</summary>
    [NonSerialized] public int countThroughBullet;
    public bool isRotate;
    /// <summary>Spin per frame in degrees, whatever the frame time.</summary>
    public float speedRot = 25f;
    public Vector3 axisRot = Vector3.UnitY;

    bool exploded;

    /// <summary>Ignores contacts with its own side: the squad for a player bullet, the wave's enemies for an enemy's.</summary>
    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        var own = GetComponent<Collider>();
        if (own is null) return;
        var manager = GameManager.Instance;
        if (!manager.Exists()) return;
        if (bulletIsPlayer)
        {
            if (!manager.FightController.Exists()) return;
            IgnoreAll(own, manager.FightController.GetPlayerBots());
            return;
        }
        var wave = manager.WavesEnemies.Exists() ? manager.WavesEnemies.GetWave() : null;
        if (!wave.Exists()) return;
        IgnoreAll(own, wave.GetEnemyBots());
    }

    static void IgnoreAll<T>(Collider own, List<T> bots) where T : Bot
    {
        var ownLayer = own.gameObject.layer;
        var layer = -1;
        var apart = false;
        foreach (var bot in bots)
        {
            var other = bot.BodyCollider;
            if (!other.Exists()) continue;
            // Layers the collision table keeps apart never meet: a pair of them would only cost a set entry per
            // bullet. A side mostly shares one layer, so the table is asked again only when the layer changes.
            var otherLayer = other.gameObject.layer;
            if (otherLayer != layer)
            {
                layer = otherLayer;
                apart = Physics.GetIgnoreLayerCollision(ownLayer, layer);
            }
            if (!apart) Physics.IgnoreCollision(own, other);
        }
    }

    /// <summary>(Re)launches the bullet along its forward direction; each launch schedules one more removal, the earliest wins.</summary>
    public void Force(float force)
    {
        if (Trajectory)
        {
            countRicochet = 1;
            Destroy(gameObject, LobbedLifetime);
        }
        else Destroy(gameObject, PlainLifetime);
        if (rb.Exists()) rb.velocity = transform.forward * force;
    }

    /// <summary>Lowers the ricochet count by one and returns what is left.</summary>
    public int GetCountRicochet() => --countRicochet;

    public void SetCountRicochet(int count) => countRicochet = count;

    /// <summary>Spends one pass-through; the bullet goes when none is left.</summary>
    public void CanDestroy()
    {
        countThroughBullet -= 1;
        if (countThroughBullet <= 0) Destroy(gameObject);
    }

    public void SetThroughBullet(int value) => countThroughBullet = value;

    protected override void Update()
    {
        if (IsOutOfSquadRange()) Destroy(gameObject);
        if (isRotate) transform.rotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axisRot), speedRot * MathX.Deg2Rad);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag(GroundTag))
        {
            if (Trajectory) Expload();
            else Destroy(gameObject);
        }
        if (other.CompareTag(DecorTag)) Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A shell explodes once: after that its other contacts need no look at what they touched.
        if (Trajectory && !exploded && other.GetComponent<EnemyBot>() is not null) Expload();
        if (other.CompareTag(DecorTag)) Destroy(gameObject);
    }

    /// <summary>Hurts every enemy within radius 1 (once per collider in range), leaves the effect and goes.</summary>
    public void Expload()
    {
        // The ground and an enemy can both be met in one physics step; the bullet explodes once.
        if (exploded) return;
        exploded = true;
        Explosion.Expload(this, BlastRadius, effect);
    }
}
