namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// One physics step with 300 kinematic trigger bodies moved by their transforms (200 enemies at 5 u/s,
/// 100 bullets at 30 u/s) among 1,000 static colliders; contacts go to a behaviour on each body.
/// </summary>
public sealed class PhysicsStepScenario : IScenario
{
    const int Enemies = 200;
    const int Bullets = 100;
    const float Dt = 1f / 60f;

    public string Name => "physics-step";

    sealed class Counter : Behaviour
    {
        public static long entries;

        protected internal override void OnTriggerEnter(Collider other) => entries++;
    }

    public void Run()
    {
        var scene = PhysicsBenchWorld.Build(1_000);
        var rng = scene.Random;
        var movers = new Transform[Enemies + Bullets];
        var velocities = new Vector3[movers.Length];
        for (var i = 0; i < movers.Length; i++)
        {
            var bullet = i >= Enemies;
            var go = scene.CreateObject(bullet ? "bullet" : "enemy");
            go.transform.position = new Vector3(rng.Range(0f, PhysicsBenchWorld.ArenaSize), 1f, rng.Range(0f, PhysicsBenchWorld.ArenaSize));
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = bullet ? 0.1f : 0.5f;
            sphere.isTrigger = true;
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<Counter>();
            var angle = rng.Range(0f, MathF.Tau);
            velocities[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (bullet ? 30f : 5f);
            movers[i] = go.transform;
        }
        scene.Tick(Dt);

        var world = scene.Physics;
        // A long warm-up: the hash and the pair sets grow to the crowd's high-water mark before figures are taken.
        FrameStats.Measure(Name, warmupFrames: 20_000, frames: 3_000, () =>
        {
            for (var i = 0; i < movers.Length; i++)
            {
                var p = movers[i].localPosition + velocities[i] * Dt;
                // Bounce off the arena's edges so the crowd stays among the static colliders.
                if (p.X < 0f || p.X > PhysicsBenchWorld.ArenaSize) velocities[i].X = -velocities[i].X;
                if (p.Z < 0f || p.Z > PhysicsBenchWorld.ArenaSize) velocities[i].Z = -velocities[i].Z;
                movers[i].localPosition = p;
            }
            world.Step(Dt);
        });
        if (Counter.entries == 0) throw new InvalidOperationException("No contact was told; the scene is not what it should be.");
    }
}
