/*
 * Builds a seeded fight and keeps it going from inside the scene's own tick. Build loads the
 * content's layers, and the constructor lays out floor, scenery, squad, enemies and a switched-off
 * bullet pool, then adds a Driver whose Update calls Frame. Frame moves the squad and the enemies,
 * fires volleys and relaunches spent bullets. Contacts come back through BulletProbe, which calls
 * Hit or counts a scenery stop and switches its bullet off. Enemies and bullets are known by their
 * index, which must agree across the parallel arrays. CheckBusy belongs after the last frame.
 */
using SpiralSquad.Game.Content;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// The fight as physics sees it, built in a seeded scene with the game content's layers and layer-collision
/// table: tiled floor and scenery, a moving squad of bots, chasing enemies and pooled bullets, driven by one
/// behaviour so the per-object game logic stays small beside the physics it measures.
/// </summary>
internal sealed class FightArena
{

    const float TileSize = 10f;
    const int DecorCount = 40;
    const float SquadOrbitRadius = 10f;
    const float SquadSpeed = 3f;
    /// <summary>
    /// Above SquadSpeed, so the enemies can close in on a squad that keeps moving.
    /// </summary>
    const float EnemySpeed = 4f;
    /// <summary>
    /// Beyond the widest ring offset of 9, so a woken enemy has to walk in again.
    /// </summary>
    const float WakeRadius = 14f;
    const int HitsToKill = 5;
    const float BulletSpeed = 20f;
    /// <summary>Frames between two volleys of one bot: 0.25 s at 60 frames a second.</summary>
    const int VolleyFrames = 15;
    const int BulletsPerVolley = 5;
    const float SpreadRadians = 0.2f;

    public Scene Scene { get; }
    readonly Transform squad;
    readonly Collider[] bots = new Collider[PhysicsFightScenario.Bots];
    readonly Transform[] enemies = new Transform[PhysicsFightScenario.Enemies];
    /// <summary>
    /// Each enemy chases its own fixed point 3 to 9 units from the squad's centre, which keeps the
    /// crowd spread out instead of piling up on one spot.
    /// </summary>
    readonly Vector3[] ringOffsets = new Vector3[PhysicsFightScenario.Enemies];
    readonly int[] enemyHits = new int[PhysicsFightScenario.Enemies];
    readonly Rigidbody[] bullets = new Rigidbody[PhysicsFightScenario.Bullets];
    readonly Collider[] bulletColliders = new Collider[PhysicsFightScenario.Bullets];
    /// <summary>
    /// Goes round the pool whether or not the bullet there is still flying. 25 bots fire 125
    /// bullets in 15 frames, so 450 bullets last about 54 frames before a volley takes the first
    /// one over again.
    /// </summary>
    int nextBullet;
    float squadAngle;
    long hits, kills, sceneryStops;

    /// <summary>
    /// Positions are drawn from the scene's one generator in the order of creation, so adding a
    /// draw or moving a block changes the layout that the seed gives, and the figures with it.
    /// </summary>
    FightArena(Scene scene, ContentLayers layers)
    {
        Scene = scene;
        // The content's table sets bullets apart from bullets and from their own side, and enemies from each other and the scenery.
        layers.ApplyTo(scene);
        var groundLayer = Layer(layers, "Ground");
        var decorLayer = Layer(layers, "Decor");
        var squadLayer = Layer(layers, "Squad");
        var enemyLayer = Layer(layers, "Enemy");
        var squadBulletLayer = Layer(layers, "SquadBullet");

        var rng = scene.Random;
        for (var x = -2; x <= 2; x++)
        {
            for (var z = -2; z <= 2; z++)
            {
                var tile = scene.CreateObject("floor");
                tile.tag = "Ground";
                tile.layer = groundLayer;
                // Half the tile's height below zero puts the floor's top at y = 0. The 5 × 5 tiles
                // reach from -25 to 25 on both axes.
                tile.transform.position = new Vector3(x * TileSize, -0.5f, z * TileSize);
                tile.AddComponent<BoxCollider>().size = new Vector3(TileSize, 1f, TileSize);
            }
        }
        for (var i = 0; i < DecorCount; i++)
        {
            var decor = scene.CreateObject("decor");
            decor.tag = "Decor";
            decor.layer = decorLayer;
            decor.transform.position = new Vector3(rng.Range(-24f, 24f), 0.75f, rng.Range(-24f, 24f));
            decor.AddComponent<BoxCollider>().size = new Vector3(1f, 1.5f, 1f);
        }

        squad = scene.CreateObject("squad").transform;
        squad.position = new Vector3(SquadOrbitRadius, 0f, 0f);
        for (var i = 0; i < bots.Length; i++)
        {
            var bot = scene.CreateObject("bot", squad);
            bot.layer = squadLayer;
            // Turning by nearly the golden angle while the radius grows with the square root
            // spaces the bots evenly over a disc: the first stands 0.7 units out, the 25th 3.5.
            var angle = i * 2.4f;
            var radius = 0.7f * MathF.Sqrt(i + 1);
            bot.transform.localPosition = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var capsule = bot.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.radius = 0.35f;
            capsule.height = 1.2f;
            capsule.center = new Vector3(0f, 0.6f, 0f);
            bots[i] = capsule;
        }

        for (var i = 0; i < enemies.Length; i++)
        {
            var enemy = scene.CreateObject("enemy");
            enemy.tag = "Enemy";
            enemy.layer = enemyLayer;
            var capsule = enemy.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.radius = 0.4f;
            capsule.height = 1.5f;
            capsule.center = new Vector3(0f, 0.75f, 0f);
            enemy.AddComponent<Rigidbody>().isKinematic = true;
            enemy.AddComponent<EnemyTag>().index = i;
            var ringAngle = rng.Range(0f, MathF.Tau);
            ringOffsets[i] = new Vector3(MathF.Cos(ringAngle), 0f, MathF.Sin(ringAngle)) * rng.Range(3f, 9f);
            // The factor of 1 to 1.6 starts an enemy on or outside its ring point, at most 14.4
            // units from the squad.
            enemy.transform.position = squad.position + ringOffsets[i] * rng.Range(1f, 1.6f);
            enemies[i] = enemy.transform;
        }

        for (var i = 0; i < bullets.Length; i++)
        {
            var bullet = scene.CreateObject("bullet");
            bullet.layer = squadBulletLayer;
            bulletColliders[i] = bullet.AddComponent<SphereCollider>();
            ((SphereCollider)bulletColliders[i]).radius = 0.1f;
            var body = bullet.AddComponent<Rigidbody>();
            body.useGravity = false;
            bullet.AddComponent<BulletProbe>().arena = this;
            // The pool starts switched off, so a bullet's first Launch takes the branch that sets
            // its ignored pairs.
            bullet.SetActive(false);
            bullets[i] = body;
        }

        scene.CreateObject("driver").AddComponent<Driver>().arena = this;
    }

    public static FightArena Build() => new(new Scene(seed: 11), GameSceneFactory.LoadContent().Require().Layers);

    static int Layer(ContentLayers layers, string name)
    {
        var layer = layers.Find(name);
        return layer >= 0 ? layer : throw new InvalidOperationException($"The content names no layer \"{name}\".");
    }

    /// <summary>Throws unless the frames run really were a fight: bullets hitting enemies, enemies going down.</summary>
    public void CheckBusy(int framesRun)
    {
        // The counters run from the first frame and are never reset, so framesRun has to include
        // the warm-up. The bar is an average of one hit a frame.
        if (hits < framesRun || kills == 0)
            throw new InvalidOperationException($"Not a fight: {hits} hits, {kills} kills, {sceneryStops} scenery stops in {framesRun} frames.");
    }

    sealed class EnemyTag : Behaviour
    {
        public int index;
    }

    sealed class BulletProbe : Behaviour
    {
        public FightArena arena = null!;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The first enemy touched switches the bullet off, so a second contact told in the
            // same step returns here and one bullet never scores twice.
            if (!gameObject.ActiveSelf || other.GetComponent<EnemyTag>() is not { } enemy) return;
            arena.Hit(enemy.index);
            gameObject.SetActive(false);
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (!gameObject.ActiveSelf) return;
            arena.sceneryStops++;
            gameObject.SetActive(false);
        }
    }

    sealed class Driver : Behaviour
    {
        public FightArena arena = null!;

        protected override void Update() => arena.Frame(Time.deltaTime);
    }

    /// <summary>
    /// The first four hits only count; the fifth clears the count, because the same object lives on
    /// as the next enemy under the same index.
    /// </summary>
    void Hit(int enemy)
    {
        hits++;
        if (++enemyHits[enemy] < HitsToKill) return;
        // Back to the pool and woken on the far circle, as a spawner does.
        enemyHits[enemy] = 0;
        kills++;
        var go = enemies[enemy].gameObject;
        go.SetActive(false);
        var angle = Scene.Random.Range(0f, MathF.Tau);
        enemies[enemy].position = squad.position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * WakeRadius;
        go.SetActive(true);
    }

    void Frame(float dt)
    {
        // Speed over radius gives 0.3 radians a second, a lap in about 21 seconds.
        squadAngle += SquadSpeed / SquadOrbitRadius * dt;
        var center = new Vector3(MathF.Cos(squadAngle), 0f, MathF.Sin(squadAngle)) * SquadOrbitRadius;
        squad.position = center;

        for (var i = 0; i < enemies.Length; i++)
        {
            var t = enemies[i];
            t.position = MathX.MoveTowards(t.position, center + ringOffsets[i], EnemySpeed * dt);
        }

        var frame = Scene.Clock.frameCount;
        for (var b = 0; b < bots.Length; b++)
        {
            // Adding the bot's index staggers the volleys: with 25 bots over 15 frames, one or two
            // bots fire in each frame rather than all at once.
            if ((frame + b) % VolleyFrames != 0) continue;
            var bot = bots[b].transform;
            var muzzle = bot.position + new Vector3(0f, 0.6f, 0f);
            // Each bot aims outward from the squad's centre, and the added angle sweeps that aim
            // round at three times the squad's orbit rate. The squad object is never rotated, so a
            // local direction is also a world one.
            var aim = MathF.Atan2(bot.localPosition.Z, bot.localPosition.X) + squadAngle * 3f;
            // The integer division makes the middle bullet k = 2, so the fan runs from -0.4 to 0.4
            // radians about the aim.
            for (var k = 0; k < BulletsPerVolley; k++) Fire(muzzle, aim + (k - BulletsPerVolley / 2) * SpreadRadians);
        }
        // Bullets spent on a hit or on scenery fly again from a random bot, so the pool stays in flight.
        for (var i = 0; i < bullets.Length; i++)
        {
            if (bullets[i].gameObject.ActiveSelf) continue;
            var bot = bots[Scene.Random.Range(0, bots.Length)].transform;
            Launch(i, bot.position + new Vector3(0f, 0.6f, 0f), Scene.Random.Range(0f, MathF.Tau));
        }
    }

    void Fire(Vector3 muzzle, float angle)
    {
        var i = nextBullet;
        nextBullet = (nextBullet + 1) % bullets.Length;
        Launch(i, muzzle, angle);
    }

    void Launch(int i, Vector3 muzzle, float angle)
    {
        var body = bullets[i];
        var go = body.gameObject;
        var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        go.transform.position = muzzle + direction * 0.4f;
        // A bullet taken over in flight is only moved and redirected; the 25 ignored pairs are set
        // just when it is switched on.
        if (!go.ActiveSelf)
        {
            go.SetActive(true);
            // A fired bullet ignores the squad that fired it.
            var collider = bulletColliders[i];
            for (var b = 0; b < bots.Length; b++) Physics.IgnoreCollision(collider, bots[b]);
        }
        body.velocity = direction * BulletSpeed;
    }
}
