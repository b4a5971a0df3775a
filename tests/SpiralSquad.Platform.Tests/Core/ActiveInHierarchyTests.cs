/*
 * Tests activeInHierarchy against a plain recomputation while a random sequence of operations
 * changes a scene. Climbed walks up the parents and serves as the reference answer. The test
 * switches, moves, copies, destroys, creates and ticks, and compares the two for all objects after
 * each step, so a stale value shows up at the step that caused it.
 */
namespace SpiralSquad.Platform.Tests.Core;

public sealed class ActiveInHierarchyTests
{
    /// <summary>
    /// True if the object and all its ancestors are switched on; the recursion ends at a root,
    /// whose parent is null.
    /// </summary>
    static bool Climbed(GameObject go) => go.ActiveSelf && (go.transform.parent is null || Climbed(go.transform.parent.gameObject));

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Active_in_hierarchy_follows_every_switch_move_copy_and_removal(int seed)
    {
        var scene = TestScenes.Create();
        // A fixed seed makes a failing step repeatable.
        var random = new Random(seed);
        var all = new List<GameObject>();
        // Never added to the scene, so it stays a template. Its child is switched off, so copies
        // start with a mixed state.
        var template = new GameObject("template");
        new GameObject("template child").transform.SetParent(template.transform, false);
        template.transform.GetChild(0).gameObject.SetActive(false);
        // Needs a non-empty list, which is why the first object below is created without a parent.
        // Destroyed objects stay in the list and can be picked again.
        GameObject Any() => all[random.Next(all.Count)];
        for (var i = 0; i < 20; i++) all.Add(scene.CreateObject($"o{i}", i > 0 ? Any().transform : null));

        for (var step = 0; step < 600; step++)
        {
            // Ticks come up in about one step of seven, so several removals and moves can pile up
            // before a frame ends.
            switch (random.Next(7))
            {
                case 0 or 1:
                    var switched = Any();
                    switched.SetActive(!switched.ActiveSelf);
                    break;
                case 2:
                    var moved = Any();
                    // One move in four goes to the root; the others may pick the object itself or
                    // a descendant, which SetParent refuses.
                    var under = random.Next(4) == 0 ? null : Any().transform;
                    try
                    {
                        moved.transform.SetParent(under, random.Next(2) == 0);
                    }
                    catch (InvalidOperationException)
                    {
                        // Under its own child: refused, nothing changed.
                    }
                    break;
                case 3:
                    var copy = scene.Instantiate(template, random.Next(2) == 0 ? Any().transform : null);
                    all.Add(copy);
                    all.Add(copy.transform.GetChild(0).gameObject);
                    break;
                case 4:
                    scene.Destroy(Any());
                    break;
                case 5:
                    all.Add(scene.CreateObject($"new{step}", Any().transform));
                    break;
                default:
                    scene.Tick(TestScenes.Step);
                    break;
            }
            foreach (var go in all) Assert.True(Climbed(go) == go.activeInHierarchy, $"{go.name} at step {step}: destroyed {go.IsDestroyed}, self {go.ActiveSelf}, parent {go.transform.parent?.gameObject.name} {go.transform.parent?.gameObject.activeInHierarchy} {go.transform.parent?.gameObject.IsDestroyed}");
        }
        // Copying must leave the template as it was: its child is still off, and both sides say
        // so.
        Assert.Equal(Climbed(template.transform.GetChild(0).gameObject), template.transform.GetChild(0).gameObject.activeInHierarchy);
    }
}
