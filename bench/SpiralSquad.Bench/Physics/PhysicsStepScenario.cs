namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// Frames through the scene tick among 1,000 static colliders: 200 kinematic trigger enemies moved by their
/// transforms at 5 u/s and 450 dynamic solid bullets at 30 u/s on a layer set apart from itself; a bullet
/// stopped by a collider is launched again from a random point. Contacts go to a behaviour on each body.
/// </summary>
public sealed class PhysicsStepScenario : IScenario
{
    const int Enemies = 200;
    const int Bullets = 450;
    const int BulletLayer = 8;
    const float BulletSpeed = 30f;
    const float Dt = 1f / 60f;

    public string Name => "physics-step";

    sealed class Counter : Behaviour
    {
        public static long entries;

        protected internal override void OnTriggerEnter(Collider other) => entries++;

        protected internal override void OnCollisionEnter(Collision collision) => entries++;
    }

    /// <summary>Moves the enemies, bouncing them off the arena's edges, and relaunches bullets that were stopped or left it.</summary>
    sealed class Driver : Behaviour
    {
        public Transform[] enemies = [];
        public Vector3[] velocities = [];
        public Rigidbody[] bullets = [];

        protected override void Update()
        {
            var dt = Time.deltaTime;
            for (var i = 0; i < enemies.Length; i++)
            {
                var p = enemies[i].localPosition + velocities[i] * dt;
                if (p.X < 0f || p.X > PhysicsBenchWorld.ArenaSize) velocities[i].X = -velocities[i].X;
                if (p.Z < 0f || p.Z > PhysicsBenchWorld.ArenaSize) velocities[i].Z = -velocities[i].Z;
                enemies[i].localPosition = p;
            }
            foreach (var body in bullets)
            {
                var p = body.position;
                var inside = p.X is > 0f and < PhysicsBenchWorld.ArenaSize && p.Z is > 0f and < PhysicsBenchWorld.ArenaSize;
                if (inside && body.velocity.LengthSquared() > BulletSpeed * BulletSpeed * 0.25f) continue;
                Launch(body, gameObject.scene!.Random);
            }
        }
    }

    static void Launch(Rigidbody body, RandomGenerator rng)
    {
        body.position = new Vector3(rng.Range(0f, PhysicsBenchWorld.ArenaSize), 1f, rng.Range(0f, PhysicsBenchWorld.ArenaSize));
        var angle = rng.Range(0f, MathF.Tau);
        body.velocity = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * BulletSpeed;
    }

    public void Run()
    {
        var scene = PhysicsBenchWorld.Build(1_000);
        scene.Physics.IgnoreLayerCollision(BulletLayer, BulletLayer, true);
        var rng = scene.Random;
        var driver = scene.CreateObject("driver").AddComponent<Driver>();
        driver.enemies = new Transform[Enemies];
        driver.velocities = new Vector3[Enemies];
        driver.bullets = new Rigidbody[Bullets];
        for (var i = 0; i < Enemies; i++)
        {
            var go = scene.CreateObject("enemy");
            go.transform.position = new Vector3(rng.Range(0f, PhysicsBenchWorld.ArenaSize), 1f, rng.Range(0f, PhysicsBenchWorld.ArenaSize));
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.5f;
            sphere.isTrigger = true;
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<Counter>();
            var angle = rng.Range(0f, MathF.Tau);
            driver.velocities[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 5f;
            driver.enemies[i] = go.transform;
        }
        for (var i = 0; i < Bullets; i++)
        {
            var go = scene.CreateObject("bullet");
            go.layer = BulletLayer;
            go.AddComponent<SphereCollider>().radius = 0.1f;
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            go.AddComponent<Counter>();
            Launch(body, rng);
            driver.bullets[i] = body;
        }

        // A long warm-up: the hash and the pair sets grow to the crowd's high-water mark before figures are taken.
        FrameStats.Measure(Name, warmupFrames: 6_000, frames: 3_000, () => scene.Tick(Dt));
        if (Counter.entries == 0) throw new InvalidOperationException("No contact was told; the scene is not what it should be.");
    }
}
