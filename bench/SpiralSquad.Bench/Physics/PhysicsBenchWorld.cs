/*
 * Scatters colliders from a fixed seed, so the same count gives the same world. The loop index
 * alone picks layer and shape, while sizes and places are drawn in a fixed order; callers that go
 * on drawing from the scene's generator continue that sequence.
 */
namespace SpiralSquad.Bench.Scenarios;

/// <summary>A seeded scene scattered with static spheres, boxes and capsules over a square arena, as the physics scenarios share it.</summary>
internal static class PhysicsBenchWorld
{
    public const float ArenaSize = 100f;

    public static Scene Build(int staticColliders)
    {
        var scene = new Scene(seed: 7);
        var rng = scene.Random;
        for (var i = 0; i < staticColliders; i++)
        {
            var go = scene.CreateObject("static");
            go.transform.position = new Vector3(rng.Range(0f, ArenaSize), rng.Range(0f, 2f), rng.Range(0f, ArenaSize));
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, MathF.Tau));
            // Layers repeat every 4 and shapes every 3, so each shape turns up on each layer
            // within 12 objects.
            go.layer = i % 4;
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<SphereCollider>().radius = rng.Range(0.25f, 1f);
                    break;
                case 1:
                    go.AddComponent<BoxCollider>().size = new Vector3(rng.Range(0.5f, 2f), rng.Range(0.5f, 2f), rng.Range(0.5f, 2f));
                    break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.radius = rng.Range(0.25f, 0.6f);
                    capsule.height = rng.Range(1.2f, 2.5f);
                    // Capsules come at i = 2, 5, 8, 11, so the two directions alternate.
                    capsule.direction = i % 2 == 0 ? 1 : 0;
                    break;
            }
        }
        return scene;
    }
}
