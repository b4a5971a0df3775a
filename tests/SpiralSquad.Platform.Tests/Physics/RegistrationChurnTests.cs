/*
 * Stress-tests the physics world's bookkeeping: colliders and bodies are switched, reparented,
 * destroyed and moved while contacts are being reported, and after each frame the world must agree
 * with the scene. The objects carry a Troublemaker, and these share one pool and one tally, acting
 * on random victims when a trigger fires. After the frame the test compares counts, looks for each
 * live collider at its own position, and checks random probes against a brute-force overlap test.
 */
namespace SpiralSquad.Platform.Tests.Physics;

public class RegistrationChurnTests
{
    /// <summary>Switches things off, on, away and under each other from inside contact handlers.</summary>
    sealed class Troublemaker : Behaviour
    {
        [NonSerialized] public List<GameObject> pool = null!;
        [NonSerialized] public int[] tally = null!;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Victim and operation come from the scene's generator, which the test draws from too,
            // so one more or one fewer draw shifts the choices that follow.
            var r = gameObject.scene!.Random;
            var victim = pool[r.Range(0, pool.Count)];
            if (!victim.Exists()) return;
            var op = r.Range(0, 5);
            tally[op]++;
            switch (op)
            {
                case 0: victim.SetActive(!victim.ActiveSelf); break;
                case 1: victim.GetComponent<Collider>()!.enabled ^= true; break;
                case 2:
                    // The victim may be this object or one of its ancestors; hanging it under
                    // `transform` would then close a loop in the hierarchy, so the move is
                    // skipped, though the tally has already counted it.
                    if (!IsUnder(transform, victim.transform)) victim.transform.SetParent(r.Range(0, 2) == 0 ? null : transform, true);
                    break;
                case 3: Destroy(victim); break;
                default: SpiralSquad.Platform.Physics.IgnoreCollision(other, victim.GetComponent<Collider>()!, r.Range(0, 2) == 0); break;
            }
        }
    }

    /// <summary>
    /// Climbs from `t` to the root and counts `t` as under itself, so an object that picked itself
    /// gives true.
    /// </summary>
    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.parent)
            if (at == ancestor) return true;
        return false;
    }

    [Fact]
    public void The_world_holds_exactly_the_live_enabled_colliders_and_finds_each_where_it_is()
    {
        var f = new PhysicsFixture();
        var r = f.scene.Random;
        var pool = new List<GameObject>();
        var tally = new int[5];
        for (var i = 0; i < 120; i++)
        {
            var c = f.Add((Shape)(i % 3), new Vector3(r.Range(-8f, 8f), 0f, r.Range(-8f, 8f)));
            c.isTrigger = i % 2 == 0;
            if (i % 4 == 0) PhysicsFixture.Body(c, kinematic: i % 8 == 0);
            var troublemaker = c.gameObject.AddComponent<Troublemaker>();
            troublemaker.pool = pool;
            troublemaker.tally = tally;
            pool.Add(c.gameObject);
        }
        var buffer = new Collider[256];
        var all = new List<Collider>();
        // A generator of its own keeps the probe centres from disturbing the scene's random
        // sequence.
        var probes = new RandomGenerator(9);

        for (var frame = 0; frame < 200; frame++)
        {
            foreach (var go in pool)
            {
                // Destroyed objects stay in the pool and are passed over here; about one in ten of
                // the others is moved.
                if (!go.Exists() || r.Range(0, 10) != 0) continue;
                go.transform.position = new Vector3(r.Range(-8f, 8f), 0f, r.Range(-8f, 8f));
            }
            f.Frames(1);

            all.Clear();
            f.scene.FindAll(all);
            var live = all.FindAll(c => c.enabled);
            Assert.Equal(live.Count, f.scene.Physics.ColliderCount);
            Assert.Equal(f.scene.FindAllCount<Rigidbody>(), f.scene.Physics.BodyCount);
            SpiralSquad.Platform.Physics.SyncTransforms();
            foreach (var c in live)
            {
                var n = f.scene.Physics.OverlapSphere(c.transform.position, 0.01f, buffer, ~0);
                Assert.Contains(c, buffer.AsSpan(0, n).ToArray());
                Assert.Same(c.GetComponentInParent<Rigidbody>(), c.attachedRigidbody);
            }
            // Nor anything where it no longer is: no entry outlives a move, a switch or a removal.
            for (var i = 0; i < 4; i++)
            {
                var center = new Vector3(probes.Range(-9f, 9f), 0f, probes.Range(-9f, 9f));
                var probe = WorldShape.Sphere(center, 1.5f);
                var n = f.scene.Physics.OverlapSphere(center, 1.5f, buffer, ~0);
                // Compared as sets, since the order of the hits doesn't matter; the buffer's 256
                // slots can hold all 120 colliders, so no hit is cut off.
                Assert.Equal(live.Where(c => ShapeMath.Overlaps(probe, c.ComputeShape())).ToHashSet(), buffer.Take(n).ToHashSet());
            }
        }
        Assert.All(tally, n => Assert.True(n > 10, $"only {n} of some operation: {string.Join(", ", tally)}"));
    }
}

internal static class SceneCounts
{
    public static int FindAllCount<T>(this Scene scene) where T : class
    {
        var list = new List<T>();
        scene.FindAll(list);
        return list.Count;
    }
}
