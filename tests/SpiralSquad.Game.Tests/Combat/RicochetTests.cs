/*
 * Fires one bullet along a row of seven enemies and checks which of them lose health for several
 * ricochet and pass-through counts. The spawner supplies the enemies, then the test places and
 * activates them, runs a frame and steps the game until the bullet no longer exists. The largest
 * expected count is four, so there are enemies left over to expose a surplus hit.
 */
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Combat;

public sealed class RicochetTests
{
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 1, false)]
    [InlineData(1, 3, false)]
    [InlineData(3, 2, false)]
    [InlineData(4, 1, true)]
    public void A_player_bullet_that_keeps_finding_enemies_hits_R_plus_T_minus_1_of_them(int ricochet, int through, bool zigzag)
    {
        using var game = new GameRig();
        game.Frames(2);
        // Gaps that shrink along the row, so each enemy's nearest other is the next one along. In a zigzag
        // only a bullet turned towards that next enemy reaches it.
        float[] xs = [0f, 3f, 5f, 6.5f, 7.7f, 8.7f, 9.5f];
        var template = ProbeEnemy.Template(1000f);
        template.gameObject.AddComponent<SphereCollider>().isTrigger = true;
        template.GetComponent<SphereCollider>()!.radius = 0.3f;
        template.isPushAway = false;
        var spawner = new GameObject("Wave").AddComponent<EnemySpawner>();
        spawner.delayActiveTypeBots = 1000f;
        spawner.typeEnemies = [new TypeEnemy { typeBotPrefab = template, countSpawn = xs.Length, spawnBotsInOneIteration = 1, delayActiveBots = 1000f }];
        var waves = game.Manager.WavesEnemies!;
        waves.countWaves = [spawner];
        waves.ActiveWave(0f);
        game.Frames(1);
        var enemies = waves.GetWave()!.GetEnemyBots().ToArray();
        for (var i = 0; i < xs.Length; i++)
        {
            enemies[i].transform.position = new Vector3(xs[i], 0.5f, zigzag && i % 2 == 1 ? 10f : 8f);
            enemies[i].gameObject.SetActive(true);
            enemies[i].ActiveHealthBar(true);
        }
        game.Frames(1);

        var bullet = game.Scene.Instantiate(GunTests.BulletTemplate(), new Vector3(-2f, 0.5f, 8f), MathX.Euler(0f, 90f, 0f));
        // Ten damage against 1000 health marks an enemy as hit without killing it, so the row
        // stays complete.
        bullet.damage = 10;
        bullet.countRicochet = ricochet;
        bullet.countThroughBullet = through;
        bullet.Force(20f);
        game.RunUntil(() => !bullet.Exists(), "the bullet is spent", 120);

        var hit = enemies.Select(static e => e.GetHealth()!.GetCountHealth() < 1000f).ToArray();
        // Comparing one flag per enemy in row order catches a skipped enemy as well as a wrong
        // total. Ricochet 3 and through 2 give 4, so indices 0 to 3 must be hit and 4 to 6
        // untouched.
        Assert.Equal(Enumerable.Range(0, xs.Length).Select(i => i < ricochet + through - 1), hit);
    }
}
