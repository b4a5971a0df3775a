using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Game.Combat;

/// <summary>
/// A launched bullet. A plain player bullet hits, ricochets or passes through enemies (their side of the
/// contact decides); a lobbed one (<see cref="Trajectory"/>) explodes on the ground or on an enemy and
/// hurts every enemy within radius 1. Any bullet ends on "Decor", on the ground, after its lifetime, or
/// 15 units from the squad. A bullet fired by a gun comes from the level's pool of its template and goes back
/// there when it ends, to be launched again in a new life.
/// </summary>
public class Bullet : Ammo, IReusable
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
    /// <summary>When this life ends by time: the earliest of its launches' lifetimes.</summary>
    double lifeEnds = double.PositiveInfinity;
    PooledCopy? pooled;

    /// <summary>Which life of a pooled bullet this is (0 for a bullet outside a pool), so a hit remembered from an earlier life is not taken for this one.</summary>
    public int Life => Pooled?.Life ?? 0;

    PooledCopy? Pooled => pooled ??= GetComponent<PooledCopy>();

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        IgnoreOwnSide();
    }

    /// <summary>A woken bullet starts as a new copy of its template would, and ignores its side as it is now, which may have changed since its first life.</summary>
    public void OnReuse(PooledCopy copy)
    {
        pooled = copy;
        var template = copy.Template?.GetComponent<Bullet>();
        if (template is not null)
        {
            Trajectory = template.Trajectory;
            effect = template.effect;
            bulletIsPlayer = template.bulletIsPlayer;
            isRotate = template.isRotate;
            speedRot = template.speedRot;
            axisRot = template.axisRot;
        }
        ResetAmmo();
        countRicochet = 0;
        countThroughBullet = 0;
        exploded = false;
        lifeEnds = double.PositiveInfinity;
        if (rb.Exists()) rb.velocity = Vector3.Zero;
        IgnoreOwnSide();
    }

    /// <summary>Ignores contacts with its own side: the squad for a player bullet, the wave's enemies for an enemy's.</summary>
    void IgnoreOwnSide()
    {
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

    /// <summary>(Re)launches the bullet along its forward direction; each launch sets one more end of its life, the earliest wins.</summary>
    public void Force(float force)
    {
        if (Trajectory)
        {
            countRicochet = 1;
            EndLifeWithin(LobbedLifetime);
        }
        else EndLifeWithin(PlainLifetime);
        if (rb.Exists()) rb.velocity = transform.forward * force;
    }

    // Scaled time, as a delayed removal counts it; the end is seen in the frame it falls due.
    void EndLifeWithin(float seconds) => lifeEnds = Math.Min(lifeEnds, Scene.Current.Clock.timeAsDouble + seconds);

    /// <summary>Ends the bullet at the end of the frame: back to its pool, or removed when it has none.</summary>
    public override void Spend() => PooledCopy.EndOrDestroy(gameObject);

    /// <summary>Lowers the ricochet count by one and returns what is left.</summary>
    public int GetCountRicochet() => --countRicochet;

    public void SetCountRicochet(int count) => countRicochet = count;

    /// <summary>Spends one pass-through; the bullet goes when none is left.</summary>
    public void CanDestroy()
    {
        countThroughBullet -= 1;
        if (countThroughBullet <= 0) Spend();
    }

    public void SetThroughBullet(int value) => countThroughBullet = value;

    protected override void Update()
    {
        if (Scene.Current.Clock.timeAsDouble >= lifeEnds || IsOutOfSquadRange()) Spend();
        if (isRotate) transform.rotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axisRot), speedRot * MathX.Deg2Rad);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag(GroundTag))
        {
            if (Trajectory) Expload();
            else Spend();
        }
        if (other.CompareTag(DecorTag)) Spend();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A shell explodes once: after that its other contacts need no look at what they touched.
        if (Trajectory && !exploded && other.GetComponent<EnemyBot>() is not null) Expload();
        if (other.CompareTag(DecorTag)) Spend();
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
