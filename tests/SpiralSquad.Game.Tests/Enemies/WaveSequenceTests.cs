using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Enemies;

public sealed class WaveSequenceTests
{
    [Fact]
    public void The_level_is_won_at_once_when_its_last_wave_is_cleared_and_the_next_build_is_level_2()
    {
        using var game = new GameRig();
        game.Frames(2);
        var waves = game.Manager.WavesEnemies!;
        Assert.Equal(3, waves.countWaves.Length);

        game.Manager.Fight();
        game.RunUntil(() => waves.numWave == 1, "the first wave has started");
        // The content's waves hold no enemies yet, so each ends at once and the next follows 4 s later.
        game.RunUntil(() => waves.numWave == 2, "the second wave follows", frameLimit: 4 * 60 + 5);
        Assert.False(game.Core.isGameOver);
        game.RunUntil(() => game.Core.isGameOver, "the last wave ends the level", frameLimit: 4 * 60 + 5);
        Assert.Equal(3, waves.numWave);
        Assert.True(game.PanelShown(2));
        Assert.Equal(2, game.Store.userData.level);

        game.Core.NextLevel();
        game.Frames(2);
        Assert.Equal(2, game.Store.userData.level);
        Assert.Equal(0, game.Manager.WavesEnemies!.numWave);
    }

    [Fact]
    public void A_spawner_pools_its_enemies_inactive_by_entry_and_its_wave_ends_only_when_they_are_gone()
    {
        using var game = new GameRig();
        game.Frames(2);
        var enemy = new GameObject("Enemy").AddComponent<EnemyBot>();
        var template = new GameObject("Wave").AddComponent<EnemySpawner>();
        template.typeEnemies =
        [
            new TypeEnemy { typeBotPrefab = enemy, countSpawn = 3, spawnBotsInOneIteration = 2 },
            new TypeEnemy { typeBotPrefab = enemy, countSpawn = 2, spawnBotsInOneIteration = 1 },
        ];
        var waves = game.Manager.WavesEnemies!;
        waves.countWaves = [template];

        waves.ActiveWave(0f);
        game.Frames(1);
        var spawner = waves.GetWave()!;
        Assert.Equal([3, 2], spawner.activelistsEnemies.Select(static pool => pool.Count));
        Assert.Equal("Enemy 0, 1", spawner.enemyBotsList[1].name);
        Assert.Empty(spawner.GetActiveEnemyBots());
        Assert.True(spawner.canSpawn);

        foreach (var bot in spawner.GetEnemyBots().ToArray()) spawner.RemoveEnemyBot(bot);
        Assert.False(game.Core.isGameOver);
        game.Frames(1);
        Assert.False(spawner.canSpawn);
        Assert.True(game.Core.isGameOver);
    }
}
