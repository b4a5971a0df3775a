/*
 * Compares the scene's lookup by layer with a plain filter over every object, while a seeded
 * random sequence creates, destroys, relabels, switches and ticks objects. Both results are
 * compared after every step, not just after ticks, so the lookup must also be right in the middle
 * of a frame.
 */
namespace SpiralSquad.Platform.Tests.Core;

public sealed class LayerLookupTests
{
    sealed class Marker : Behaviour;

    static List<Marker> OnLayers(Scene scene, int mask)
    {
        var found = new List<Marker>();
        scene.FindAllOnLayers(found, mask);
        return found;
    }

    /// <summary>
    /// The slow but simple reference answer. It keeps the order of `FindAll`, and since the lists
    /// are compared as sequences, the fast lookup must return the same order too.
    /// </summary>
    static List<Marker> Expected(Scene scene, int mask)
    {
        var all = new List<Marker>();
        scene.FindAll(all);
        return all.Where(m => new LayerMask(mask).Contains(m.gameObject.layer)).ToList();
    }

    [Fact]
    public void Layer_lookups_match_a_walk_over_every_object_through_joins_removals_moves_and_switches()
    {
        var scene = TestScenes.Create();
        // The fixed seed replays the same steps on each run, so a failure can be repeated.
        var random = new Random(7);
        var live = new List<GameObject>();
        // Layers 1 and 2 are asked for; 0 holds the crowd; 40 is on no layer at all.
        int[] layers = [0, 1, 2, 0, 40];
        // Bits 1 and 2 give the value 6, so one query has to merge two layers into a single
        // ordered result.
        const int mask = (1 << 1) | (1 << 2);
        for (var step = 0; step < 400; step++)
        {
            switch (random.Next(6))
            {
                case 0 or 1:
                    var go = scene.CreateObject($"o{step}");
                    go.layer = layers[random.Next(layers.Length)];
                    go.AddComponent<Marker>();
                    live.Add(go);
                    break;
                case 2 when live.Count > 0:
                    var gone = live[random.Next(live.Count)];
                    scene.Destroy(gone);
                    live.Remove(gone);
                    break;
                case 3 when live.Count > 0:
                    // Back and forth within a frame as well: the object must be found once, where it joined.
                    var moved = live[random.Next(live.Count)];
                    moved.layer = layers[random.Next(layers.Length)];
                    if (random.Next(2) == 0) moved.layer = layers[random.Next(layers.Length)];
                    break;
                case 4 when live.Count > 0:
                    var switched = live[random.Next(live.Count)];
                    switched.SetActive(!switched.ActiveSelf);
                    break;
                // Also reached when a removal, move or switch is drawn while `live` is empty.
                default:
                    scene.Tick(TestScenes.Step);
                    break;
            }
            Assert.Equal(Expected(scene, mask), OnLayers(scene, mask));
            Assert.Equal(Expected(scene, 1 << 0), OnLayers(scene, 1 << 0));
        }
    }
}
