/*
 * Times single sphere queries that cycle through points drawn beforehand, so no random draw falls
 * inside the measurement, and sums the hits to prove that the queries met something.
 */
namespace SpiralSquad.Bench.Scenarios;

/// <summary>Sphere overlap queries of radius 1.5 at random points among 2,000 colliders, half of them on the masked layers.</summary>
public sealed class OverlapSphereScenario : IScenario
{
    const int Queries = 4_096;

    public string Name => "overlap-sphere";

    public void Run()
    {
        var scene = PhysicsBenchWorld.Build(2_000);
        var points = new Vector3[Queries];
        for (var i = 0; i < Queries; i++)
            points[i] = new Vector3(scene.Random.Range(0f, PhysicsBenchWorld.ArenaSize), 1f, scene.Random.Range(0f, PhysicsBenchWorld.ArenaSize));
        var buffer = new Collider[32];
        var next = 0;
        long found = 0;
        // Bits 0 and 2 select layers 0 and 2. The world deals layers out as i % 4, so 1,000 of the
        // 2,000 colliders match.
        var mask = (1 << 0) | (1 << 2);
        OpStats.Measure(Name, warmup: 20_000, count: 100_000, () =>
        {
            found += Physics.OverlapSphere(points[next], 1.5f, buffer, mask);
            next = (next + 1) % Queries;
        });
        if (found == 0) throw new InvalidOperationException("No query found a collider; the scene is not what it should be.");
    }
}
