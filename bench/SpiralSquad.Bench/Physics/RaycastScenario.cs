/*
 * Times single raycasts through a scene built by PhysicsBenchWorld, with the rays made beforehand
 * so the timed closure holds just a cast, a hit count and an index step.
 */
namespace SpiralSquad.Bench.Scenarios;

/// <summary>Rays of length 30 from random points in random level directions, slightly downwards, among 2,000 colliders.</summary>
public sealed class RaycastScenario : IScenario
{
    const int Rays = 4_096;

    public string Name => "raycast";

    public void Run()
    {
        var scene = PhysicsBenchWorld.Build(2_000);
        var rays = new Ray[Rays];
        for (var i = 0; i < Rays; i++)
        {
            var origin = new Vector3(scene.Random.Range(0f, PhysicsBenchWorld.ArenaSize), 3f, scene.Random.Range(0f, PhysicsBenchWorld.ArenaSize));
            var angle = scene.Random.Range(0f, MathF.Tau);
            // A fall of 0.1 per level unit takes a ray from height 3 to about 0 after its 30
            // units.
            rays[i] = new Ray(origin, new Vector3(MathF.Cos(angle), -0.1f, MathF.Sin(angle)));
        }
        var next = 0;
        var hits = 0;
        OpStats.Measure(Name, warmup: 20_000, count: 100_000, () =>
        {
            if (Physics.Raycast(rays[next], out _, 30f)) hits++;
            next = (next + 1) % Rays;
        });
        if (hits == 0) throw new InvalidOperationException("No ray hit a collider; the scene is not what it should be.");
    }
}
