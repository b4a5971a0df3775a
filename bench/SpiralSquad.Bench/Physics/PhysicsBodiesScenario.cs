namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// The per-step cost of dynamic bodies hung under a level container, as the game's bullets, shells and drops
/// hang: 1,000 small solid spheres flying low over a floor on a layer set apart from itself, turned back
/// every 100 frames, so each step moves, files and checks every one of them and none stops.
/// </summary>
public sealed class PhysicsBodiesScenario : IScenario
{
    const int Bodies = 1_000;
    const int BodyLayer = 8;
    const float Dt = 1f / 60f;

    public string Name => "physics-bodies";

    /// <summary>Turns every body back every 100 frames, so the crowd stays over the floor.</summary>
    sealed class Turner : Behaviour
    {
        public Rigidbody[] bodies = [];
        int frames;

        protected override void Update()
        {
            if (++frames % 100 != 0) return;
            foreach (var body in bodies) body.velocity = -body.velocity;
        }
    }

    public void Run()
    {
        var scene = new Scene(seed: 7);
        scene.Physics.IgnoreLayerCollision(BodyLayer, BodyLayer, true);
        var rng = scene.Random;
        var floor = scene.CreateObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        var level = scene.CreateObject("level").transform;
        var turner = scene.CreateObject("turner").AddComponent<Turner>();
        turner.bodies = new Rigidbody[Bodies];
        for (var i = 0; i < Bodies; i++)
        {
            var go = scene.CreateObject("shell", level);
            go.layer = BodyLayer;
            go.transform.position = new Vector3(rng.Range(-30f, 30f), rng.Range(1f, 4f), rng.Range(-30f, 30f));
            go.AddComponent<SphereCollider>().radius = 0.14f;
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.velocity = new Vector3(rng.Range(-5f, 5f), 0f, rng.Range(-5f, 5f));
            turner.bodies[i] = body;
        }

        FrameStats.Measure(Name, warmupFrames: 600, frames: 3_000, () => scene.Tick(Dt));
        if (scene.Physics.BodyCount != Bodies) throw new InvalidOperationException($"{scene.Physics.BodyCount} bodies in the world, not {Bodies}.");
    }
}
