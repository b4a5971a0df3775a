/*
 * Checks experience crystals: what each is worth, when it flies to the squad or disappears, and
 * how the spawner keeps its count. Tests on the bar set the experience counter first, because a
 * crystal's worth is 100 divided by it. Spawner tests set the prefab, limits and blocking layers
 * before ActiveSpawnExperiance, and use crystals with a collect distance of 0 so that the squad at
 * the origin does not take them.
 */
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Skills;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Experience;

public sealed class ExperienceTests
{
    static GameObject Crystal(float distanceToCollect = 7f)
    {
        var template = new GameObject("Crystal");
        template.AddComponent<ExperianceCoin>().distanceToCollect = distanceToCollect;
        return template;
    }

    // The bar sums in single precision: at 24 the 24th crystal leaves it at 99.99998.
    [Theory]
    [InlineData(8f, 12.5f, 8)]
    [InlineData(16f, 6.25f, 16)]
    [InlineData(24f, 100f / 24f, 25)]
    [InlineData(56f, 100f / 56f, 57)]
    [InlineData(96f, 100f / 96f, 97)]
    [InlineData(100f, 1f, 100)]
    [InlineData(0f, 100f, 1)]
    public void Each_crystal_is_worth_100_over_the_counter_and_the_bar_empties_at_the_crystal_that_reaches_100(float counter, float value, int filling)
    {
        using var game = new GameRig();
        game.Frames(2);
        // A counter of 8 makes each crystal worth 12.5, so the eighth fills the bar. A counter of
        // 0 gives 100, and a single crystal fills it.
        game.Manager.FightController!.currentExperiance = counter;
        var bar = game.Hud.ExperianceBar!;
        var template = Crystal();

        var collected = 0;
        while (true)
        {
            game.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            game.Frames(1);
            collected++;
            // The bar drops to 0 when it fills, with nothing carried over, so an empty bar after a
            // crystal means that this one filled it.
            if (bar.currentFill == 0f) break;
            Assert.Equal(collected * value, bar.currentFill, 3);
            // The largest expected count is 100, so 200 only stops a loop that would not end.
            Assert.True(collected < 200, "the bar never filled");
        }

        Assert.Equal(filling, collected);
        Assert.Equal(0f, bar.fillImage!.fillAmount);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_far_crystal_is_removed_a_middle_one_waits_and_a_near_one_flies_to_the_squad_at_10_units_per_second()
    {
        using var game = new GameRig();
        game.Frames(2);
        game.Manager.FightController!.currentExperiance = 50f;
        var bar = game.Hud.ExperianceBar!;
        var template = Crystal();
        var far = game.Scene.Instantiate(template, new Vector3(30f, 0f, 0f), Quaternion.Identity);
        var middle = game.Scene.Instantiate(template, new Vector3(0f, 0f, 20f), Quaternion.Identity);
        // This one lies exactly at the collect distance of 7, which still counts as near: it moves
        // in the first frame.
        var near = game.Scene.Instantiate(template, new Vector3(-7f, 0f, 0f), Quaternion.Identity);

        game.Frames(1);
        Assert.False(far.Exists());
        Assert.Equal(new Vector3(0f, 0f, 20f), middle.transform.position);
        Assert.Equal(-7f + 10f / 60f, near.transform.position.X, 4);
        // At 10 units per second the crystal is 1.17 units away after 35 frames and still exists.
        // After 37 it would be at 0.83, so it is collected about one unit from the squad's centre.
        game.Frames(34);
        Assert.True(near.Exists());
        game.Frames(2);
        Assert.False(near.Exists());
        Assert.Equal(2f, bar.currentFill, 4);

        // The squad now stands 6 units from the crystal at z 20. With a counter of 50 each crystal
        // gives 2, so the bar goes from 2 to 4.
        game.Manager.FightController.transform.position = new Vector3(0f, 0f, 14f);
        game.RunUntil(() => !middle.Exists(), "the waiting crystal flies in once the squad comes within 7", frameLimit: 60);
        Assert.Equal(4f, bar.currentFill, 4);
    }

    [Fact]
    public void The_spawner_keeps_at_most_its_count_alive_and_never_places_a_crystal_by_a_blocking_collider()
    {
        using var game = new GameRig();
        game.Frames(2);
        var spawner = game.Manager.ExperianceSpawner!;
        spawner.prefab = Crystal(distanceToCollect: 0f);
        spawner.countSpawner = 5;
        spawner.delaySpawn = 0f;
        spawner.radiusSpawn = 10f;
        spawner.yPosOffset = 0.5f;
        spawner.notDetect = 1 << 20;
        var block = game.Scene.CreateObject("Block");
        block.layer = 20;
        block.transform.position = new Vector3(5f, 0f, 0f);
        // The block fills x 0 to 10 across the whole spawn radius, so only the negative side is
        // free. The limit of -1.5 below asks for a gap beside the block, not just a point outside
        // it.
        block.AddComponent<BoxCollider>().size = new Vector3(10f, 4f, 40f);
        game.Manager.FightController!.transform.position = Vector3.Zero;
        game.Frames(1);

        spawner.ActiveSpawnExperiance();
        // With no delay, 120 frames give room for far more than 5 crystals, so the cap is what
        // holds the number.
        game.Frames(120);
        Assert.Equal(5, spawner.experianceCoinList.Count);
        Assert.All(spawner.experianceCoinList, c => Assert.True(c.transform.position.X < -1.5f, $"crystal at {c.transform.position}"));
        Assert.All(spawner.experianceCoinList, c => Assert.Equal(0.5f, c.transform.position.Y));

        game.Scene.Instantiate(Crystal(distanceToCollect: 0f), new Vector3(-3f, 0.5f, -3f), Quaternion.Identity, spawner.transform);
        game.Scene.Destroy(spawner.experianceCoinList[0]);
        game.Frames(10);
        Assert.Equal(5, spawner.experianceCoinList.Count);
        // The loose crystal shares the parent but is not in the list, and the destroyed one has
        // been replaced: 5 listed and 1 loose make 6 children.
        Assert.Equal(6, spawner.transform.childCount);
    }

    [Fact]
    public void A_spawned_crystal_leaves_the_count_once_back_in_the_spawners_own_pool_and_a_drop_never_comes_from_there()
    {
        using var game = new GameRig();
        game.Frames(2);
        var spawner = game.Manager.ExperianceSpawner!;
        spawner.prefab = Crystal(distanceToCollect: 0f);
        spawner.countSpawner = 1;
        spawner.delaySpawn = 0.5f;
        spawner.radiusSpawn = 3f;
        spawner.notDetect = 0;
        game.Manager.FightController!.transform.position = Vector3.Zero;
        spawner.ActiveSpawnExperiance();
        game.Frames(1);
        var spawned = Assert.Single(spawner.experianceCoinList);

        // Ending the copy returns it to its pool, so it leaves the list and frees the only place
        // in the count.
        spawned.GetComponent<PooledCopy>()!.End();
        game.Frames(1);
        // The drop uses the same parent and prefab as the spawner, yet it must be another object,
        // because the spawner's returned copy waits in a separate pool.
        var drop = LevelPools.For(spawner.transform, spawner.prefab).Take(new Vector3(1f, 0.5f, 1f), Quaternion.Identity);
        Assert.NotSame(spawned, drop);
        game.Frames(40);

        Assert.Same(spawned, Assert.Single(spawner.experianceCoinList));
        // Forty frames pass the 0.5 s delay, so the same copy is in use again. Life counts its
        // uses: 1 for the first spawn, 2 now.
        Assert.Equal(2, spawned.GetComponent<PooledCopy>()!.Life);
        Assert.True(drop.activeInHierarchy && spawned.activeInHierarchy);
        Assert.Same(spawner.transform, drop.transform.parent);
    }
}
