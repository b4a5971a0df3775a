/*
 * Checks how enemy waves run: batches wake pooled enemies, a cleared wave leads to the next, and
 * the last one wins the level. Most tests build templates with Entry and Wave, hand them to
 * StartWaves and watch the spawner it returns. From there they step frames and compare the active
 * enemies, the lists and the wave number with a timetable at 60 frames per second. One test plays
 * the level's own waves from Fight to the win instead.
 */
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Skills;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Enemies;

public sealed class WaveSequenceTests
{
    /// <summary>Replaces the level's waves with <paramref name="templates"/> and starts the first one at once.</summary>
    static EnemySpawner StartWaves(GameRig game, params EnemySpawner[] templates)
    {
        // The level's templates must be replaced before ActiveWave. One frame later the running
        // spawner can be fetched, and the tests read that one rather than the template they passed
        // in.
        var waves = game.Manager.WavesEnemies!;
        waves.countWaves = templates;
        waves.ActiveWave(0f);
        game.Frames(1);
        return waves.GetWave()!;
    }

    static EnemySpawner Wave(params TypeEnemy[] entries)
    {
        var template = new GameObject("Wave").AddComponent<EnemySpawner>();
        template.typeEnemies = entries;
        return template;
    }

    /// <summary>
    /// Each entry gets an enemy template of its own. The count is the size of its pool, the batch
    /// is how many wake together, and the delay is the time in seconds between batches.
    /// </summary>
    static TypeEnemy Entry(int count, int batch, float delay = 1f) =>
        new() { typeBotPrefab = EnemyRig.Template(TEnemy.Hit, 1f), countSpawn = count, spawnBotsInOneIteration = batch, delayActiveBots = delay };

    [Fact]
    public void The_content_waves_follow_each_other_and_the_last_one_wins_the_level()
    {
        using var game = new GameRig();
        // No skill menu pauses these waves.
        SkillsManager.Instance!.typeSkill = [];
        game.Frames(2);
        var waves = game.Manager.WavesEnemies!;
        Assert.Equal(3, waves.countWaves.Length);

        game.Manager.Fight();
        // The limit of 10800 frames is three minutes of play for all three waves and the gaps
        // between them.
        EnemyRig.FightFinishingEnemies(game.Scene, frameLimit: 60 * 180);
        // The number counts waves started, so it is 3 while the third runs and after the win. It
        // is 0 again once the next level has loaded and no wave has begun.
        Assert.Equal(3, waves.numWave);
        Assert.True(game.PanelShown(2));
        Assert.Equal(2, game.Store.userData.level);

        game.Core.NextLevel();
        game.Frames(2);
        Assert.Equal(0, game.Manager.WavesEnemies!.numWave);
    }

    [Fact]
    public void Batches_wake_each_entrys_pool_on_its_own_clock_at_points_on_the_circle()
    {
        using var game = new GameRig();
        game.Frames(2);
        var template = Wave(Entry(3, 2), Entry(2, 1));
        // Entries start half a second apart and each repeats every second. Entry 0 wakes 2 at 0 s
        // and its last at 1 s; entry 1 wakes one at 0.5 s and one at 1.5 s.
        template.delayActiveTypeBots = 0.5f;
        template.radiusCircle = 12f;
        var spawner = StartWaves(game, template);
        int Active(int entry) => spawner.activelistsEnemies[entry].Count(static e => e.gameObject.ActiveSelf);

        // The pools are filled in full at the start, and the batches only switch enemies on. That
        // is why 5 enemies exist while 2 are active.
        Assert.Equal([3, 2], spawner.activelistsEnemies.Select(static pool => pool.Count));
        Assert.Equal("Hit 0, 1", spawner.enemyBotsList[1].name);
        Assert.Equal((2, 0), (Active(0), Active(1)));
        Assert.Equal(2, spawner.GetActiveEnemyBots().Count);
        Assert.Equal(5, spawner.GetEnemyBots().Count);
        foreach (var enemy in spawner.GetActiveEnemyBots())
        {
            var p = enemy.transform.position;
            Assert.Equal(12f, MathF.Sqrt(p.X * p.X + p.Z * p.Z), 3);
            Assert.Equal(0.5f, p.Y);
        }
        // One frame has already run, so the three steps end at frames 32, 62 and 92, each just
        // past a batch at 0.5, 1 and 1.5 s.
        game.Frames(31);
        Assert.Equal((2, 1), (Active(0), Active(1)));
        game.Frames(30);
        Assert.Equal((3, 1), (Active(0), Active(1)));
        game.Frames(30);
        Assert.Equal((3, 2), (Active(0), Active(1)));
    }

    [Fact]
    public void An_enemy_back_in_its_pool_after_the_batches_found_the_pools_empty_is_woken_by_the_next_batch()
    {
        using var game = new GameRig();
        game.Frames(2);
        var template = Wave(Entry(2, 2, delay: 0.5f));
        template.radiusCircle = 12f;
        var spawner = StartWaves(game, template);
        // Both woke in the first batch; the batches since found nothing left to wake.
        game.Frames(70);
        Assert.All(spawner.enemyBotsList, static e => Assert.True(e.gameObject.ActiveSelf));

        var left = spawner.enemyBotsList[1];
        left.transform.position = new Vector3(50f, 0.5f, 0f);
        // Switching the object off stands in for a return to the pool. The far position at x 50
        // then shows whether waking puts the enemy on the circle again.
        left.gameObject.SetActive(false);
        // Thirty-one frames are just over the 0.5 s between batches, so at least one batch falls
        // inside them.
        game.Frames(31);

        Assert.True(left.gameObject.ActiveSelf);
        var p = left.transform.position;
        Assert.Equal(12f, MathF.Sqrt(p.X * p.X + p.Z * p.Z), 3);
    }

    [Fact]
    public void A_cleared_middle_wave_brings_the_next_4_s_later_with_its_dots_and_caption_and_the_last_wave_wins_at_once()
    {
        using var game = new GameRig();
        game.Frames(2);
        var templates = new[] { Wave(Entry(1, 1)), Wave(Entry(1, 1)), Wave(Entry(1, 1)) };
        var waves = game.Manager.WavesEnemies!;
        var spawner = StartWaves(game, templates);
        var dots = game.Hud.Stage!._stages;
        string[] Dots() => dots.Take(3).Select(static d => d.sprite).ToArray();
        var (passed, idle, current) = (game.Hud.passedStageIcon, game.Hud.idleStageIcon, game.Hud.currentStageIcon);

        for (var wave = 0; wave < 2; wave++)
        {
            // A new enemy needs a few frames before it can be killed. From the second wave on, one
            // of them was already spent on the caption check at the end of the loop.
            game.Frames(wave == 0 ? 2 : 1);
            spawner.GetEnemyBots()[0].DestroyEnemy();
            game.RunUntil(() => spawner.GetEnemyBots().Count == 0, "the wave's enemy dies", frameLimit: 5);
            game.Frames(1);
            Assert.False(spawner.canSpawn);
            Assert.Equal(wave + 1, waves.numWave);
            // The wait is bracketed: after 237 frames the next wave must not have started, and it
            // must start within the 4 frames that follow.
            game.Frames(4 * 60 - 3);
            Assert.Equal(wave + 1, waves.numWave);
            game.RunUntil(() => waves.numWave == wave + 2, "the next wave starts 4 s later", frameLimit: 4);
            // Cleared waves show the passed icon, the running one the current icon, and those to
            // come the idle icon.
            Assert.Equal(wave == 0 ? [passed, current, idle] : [passed, passed, current], Dots());
            game.Frames(1);
            Assert.Equal("Show", game.Hud.actionAnimators[2]!.GetCurrentStateName(0));
            Assert.False(game.Core.isGameOver);
            spawner = waves.GetWave()!;
        }

        game.Frames(2);
        spawner.GetEnemyBots()[0].DestroyEnemy();
        // The win has to come within 3 frames, so the 4 s gap applies only between waves. The last
        // dot keeps the current icon.
        game.RunUntil(() => game.Core.isGameOver, "the last wave wins the level at once", frameLimit: 3);
        Assert.True(game.PanelShown(2));
        Assert.Equal([passed, passed, current], Dots());
    }

    [Fact]
    public void An_enemy_removed_without_its_death_leaves_the_lists_and_its_wave_still_ends()
    {
        using var game = new GameRig();
        game.Frames(2);
        var spawner = StartWaves(game, Wave(Entry(2, 1), Entry(1, 1)));
        // The enemy is taken from entry 0's pool, so its removal must show both in that pool and
        // in the full list, which goes from 3 to 2.
        var carried = spawner.activelistsEnemies[0][1];
        var pooledPeers = spawner.activelistsEnemies[0].Count;

        // Gone with whatever carried it off, not through the death sequence.
        Behaviour.Destroy(carried.gameObject);
        game.Frames(1);
        Assert.DoesNotContain(carried, spawner.GetEnemyBots());
        Assert.Equal(pooledPeers - 1, spawner.activelistsEnemies[0].Count);
        Assert.Equal(2, spawner.GetEnemyBots().Count);

        // Both awake, their health bars started.
        game.Frames(2);
        // The loop runs over a copy, because dead enemies leave the spawner's list.
        foreach (var enemy in spawner.GetEnemyBots().ToArray()) enemy.DestroyEnemy();
        game.RunUntil(() => game.Core.isGameOver, "the last wave is won", frameLimit: 5);
    }

    [Fact]
    public void The_cheat_spawn_wakes_its_enemies_on_a_free_circle_and_skips_them_on_a_crowded_one()
    {
        using var game = new GameRig();
        game.Frames(2);
        var cheat = EnemyRig.Template(TEnemy.Run, 3f);
        game.Manager.EnemyBotsPrefab = [cheat];
        var template = Wave(Entry(1, 1, delay: 100f));
        // Only layer 20 blocks a spawn point. The 100 s delay above keeps the regular batches out,
        // so the count stays at one until the cheat adds three.
        template.notDetect = 1 << 20;
        var spawner = StartWaves(game, template);

        spawner.CheatSpawnBots(0, 3);
        Assert.Equal(4, spawner.GetEnemyBots().Count);
        // The cheat enemies follow the regular one in pool 0, so the third of them has place 3 in
        // the pool but number 2 in its name.
        Assert.Equal(" cheatBot, 2", spawner.activelistsEnemies[0][3].name[cheat.name.Length..]);
        Assert.Equal(4, spawner.GetActiveEnemyBots().Count);

        var crowd = game.Scene.CreateObject("Crowd");
        crowd.layer = 20;
        // The box reaches 50 units each way from the origin and covers the spawn circle. The
        // second call then adds no enemies, and the count stays at 4.
        crowd.AddComponent<BoxCollider>().size = new Vector3(100f, 10f, 100f);
        game.Frames(1);
        spawner.CheatSpawnBots(0, 3);
        Assert.Equal(4, spawner.GetEnemyBots().Count);
    }
}
