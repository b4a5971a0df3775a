/*
 * Checks the fast collision lookups against slow and obvious ones on random input. Field scatters
 * colliders over a scene, and the ray and sphere tests compare the scene's queries with a plain
 * loop over that list, at several cell sizes. The last two tests need no scene: one runs CellTable
 * beside a dictionary, the other sets BoundsTest against six plain comparisons.
 */
namespace SpiralSquad.Platform.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>Random shapes of mixed sizes, some spanning many cells, over a field that includes negative coordinates.</summary>
    static (PhysicsFixture f, List<Collider> all) Field(float cellSize)
    {
        var f = new PhysicsFixture();
        // Set while the scene holds no colliders, so none of them joins under another cell size.
        f.scene.Physics.cellSize = cellSize;
        var r = f.scene.Random;
        var all = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var c = f.Add((Shape)(i % 3), new Vector3(r.Range(-30f, 30f), r.Range(-3f, 3f), r.Range(-30f, 30f)));
            c.transform.rotation = MathX.Euler(new Vector3(r.Range(0f, 360f), r.Range(0f, 360f), 0f));
            // Six of the 300, at i = 0, 50 up to 250, are scaled by 12 and so reach across many
            // cells of size 1; the rest stay between 0.3 and 2.
            c.transform.localScale = Vector3.One * (i % 50 == 0 ? 12f : r.Range(0.3f, 2f));
            // The same remainder picks shape and layer, so each layer holds a single kind of shape
            // and a one-layer mask tests that kind alone.
            c.gameObject.layer = i % 3;
            all.Add(c);
        }
        // Turned and scaled after they joined: the queries' own per-frame sync must pick that up.
        return (f, all);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(10f)]
    public void Rays_find_what_testing_every_collider_finds(float cellSize)
    {
        var (f, all) = Field(cellSize);
        var r = f.scene.Random;
        for (var i = 0; i < 400; i++)
        {
            // The direction is a random point in the unit ball, seldom of length 1. The loop below
            // reads it back from the ray, so both sides work with the same one.
            var ray = new Ray(new Vector3(r.Range(-40f, 40f), r.Range(-5f, 5f), r.Range(-40f, 40f)), r.InsideUnitSphere());
            var length = r.Range(1f, 80f);
            var mask = i % 4 == 0 ? 1 << 1 : ~0;

            Collider? expected = null;
            var best = length;
            foreach (var c in all)
            {
                if ((mask & (1 << c.gameObject.layer)) == 0) continue;
                // The best distance so far is also the reach of the next test. The null check lets
                // a first hit at exactly the full length count, which d < best alone would reject.
                if (ShapeMath.Raycast(c.ComputeShape(), ray.origin, ray.direction, best, out var d, out _) && (expected is null || d < best))
                {
                    best = d;
                    expected = c;
                }
            }

            var hit = f.scene.Physics.Raycast(ray, out var found, length, mask);
            Assert.Equal(expected is not null, hit);
            // Only the distance is compared, to four decimals, because two colliders can be hit
            // equally far away and either is then a right answer.
            if (hit) Assert.Equal(best, found.distance, 4);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void Sphere_queries_find_what_testing_every_collider_finds(float cellSize)
    {
        var (f, all) = Field(cellSize);
        var r = f.scene.Random;
        // Larger than the 300 colliders, so a full buffer can never cut a result short.
        var buffer = new Collider[400];
        for (var i = 0; i < 200; i++)
        {
            var center = new Vector3(r.Range(-35f, 35f), r.Range(-4f, 4f), r.Range(-35f, 35f));
            var radius = r.Range(0f, 6f);
            // Some on one layer only, which cells holding the others' entries alone must not hide or leak.
            var mask = i % 3 == 0 ? 1 << (i % 2) : ~0;
            var probe = WorldShape.Sphere(center, radius);
            var expected = all.FindAll(c => (mask & (1 << c.gameObject.layer)) != 0 && ShapeMath.Overlaps(probe, c.ComputeShape()));

            var n = f.scene.Physics.OverlapSphere(center, radius, buffer, mask);
            // Equal counts, together with every expected collider being present, leave no room for
            // extras or duplicates.
            Assert.Equal(expected.Count, n);
            foreach (var c in expected) Assert.Contains(c, buffer.AsSpan(0, n).ToArray());
        }
    }

    [Fact]
    public void The_cell_table_finds_what_a_dictionary_holds_through_adds_and_removes()
    {
        // Keys packed close together, as neighbouring cells are, so runs of probes form and removals must shift them
        // back, each with the layers noted for it.
        var table = new CellTable();
        var expected = new Dictionary<long, SpatialCell>();
        var layersOf = new Dictionary<long, int>();
        var r = new RandomGenerator(5);
        for (var i = 0; i < 20_000; i++)
        {
            // The upper ends are exclusive, which gives 24 × 4 × 24 = 2304 possible keys. Over
            // 20,000 rounds each comes up about nine times, so keys are added, removed and added
            // again.
            var key = SpatialHash.Key(r.Range(-12, 12), r.Range(-2, 2), r.Range(-12, 12));
            // The dictionary's answer decides the round: a key that was present is taken out of
            // both, an absent one is put into both.
            if (expected.Remove(key)) table.Remove(key);
            else
            {
                var cell = new SpatialCell { key = key };
                expected.Add(key, cell);
                table.Add(key, cell);
                var layer = 1 << r.Range(0, 4);
                table.AddLayers(key, layer);
                // Entries of removed keys stay behind here, so the sweep below checks that the
                // cell exists before it reads its layers.
                layersOf[key] = layer;
            }
            // The sweep looks up every possible key, present or not, and is too slow to repeat
            // each round.
            if (i % 500 != 0) continue;
            Assert.Equal(expected.Count, table.Count);
            for (var x = -12; x < 12; x++)
                for (var y = -2; y < 2; y++)
                    for (var z = -12; z < 12; z++)
                    {
                        var k = SpatialHash.Key(x, y, z);
                        var cell = expected.GetValueOrDefault(k);
                        Assert.Same(cell, table.Find(k));
                        // Tries the four layer bits 1, 2, 4 and 8; a cell may be returned only for
                        // the one bit noted for it.
                        for (var wanted = 1; wanted < 16; wanted <<= 1)
                            Assert.Same(cell is not null && (layersOf[k] & wanted) != 0 ? cell : null, table.Find(k, wanted));
                    }
        }
    }

    [Fact]
    public void The_vector_bounds_test_turns_away_exactly_what_the_axis_by_axis_test_does()
    {
        // Coordinates from a few values, so bounds often share an edge with the box; NaN and infinities as broken poses make them.
        float[] values = [-2f, -1f, -0.5f, 0f, 0.5f, 1f, 2f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        var r = new RandomGenerator(3);
        Vector3 Pick() => new(values[r.Range(0, values.Length)], values[r.Range(0, values.Length)], values[r.Range(0, values.Length)]);
        for (var i = 0; i < 20_000; i++)
        {
            var (min, max, boundsMin, boundsMax) = (Pick(), Pick(), Pick(), Pick());
            // The comparisons are strict, so bounds that only share an edge do not miss:
            // boundsMax.X = -1 against min.X = -1 still counts as touching. A NaN makes its
            // comparisons false and so never causes a miss, and the vector version must agree.
            var missesAnAxis = boundsMax.X < min.X || boundsMin.X > max.X || boundsMax.Y < min.Y || boundsMin.Y > max.Y || boundsMax.Z < min.Z || boundsMin.Z > max.Z;
            Assert.True(missesAnAxis == new BoundsTest(min, max).Misses(boundsMin, boundsMax), $"box {min}..{max}, bounds {boundsMin}..{boundsMax}");
        }
    }
}
