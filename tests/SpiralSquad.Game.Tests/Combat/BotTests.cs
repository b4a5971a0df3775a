/*
 * Covers what bots of both sides share: health arithmetic, choice of the nearest target, the
 * shield, and the watch that turns an emptied health bar into a death. The health tests need just
 * a bare HealthBar, while the others run in a GameRig. StartWave and WakeBoss prepare the boss
 * tests and must run in that order, because the boss is taken from the wave's own lists. Bar
 * changes apply at once, but death and reinforcements follow in a later frame, so the tests step
 * frames between a hit and its result.
 */
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Combat;

public sealed class BotTests
{
    /// <summary>
    /// UpdateHealth moves the current health and the maximum together, so 50 of 100 with +20 gives
    /// 70 of 120. Damage moves the current health alone. Both stop at zero: 20 - 30 gives 0, not
    /// -10, while the maximum still drops to 70.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, "update", 20, 70f, 120f)]
    [InlineData(50f, 100f, "update", -30, 20f, 70f)]
    [InlineData(20f, 100f, "update", -30, 0f, 70f)]
    [InlineData(30f, 100f, "damage", 30, 0f, 100f)]
    [InlineData(30f, 100f, "damage", 45, 0f, 100f)]
    [InlineData(30f, 100f, "damage", 12, 18f, 100f)]
    public void Health_changes_keep_the_current_health_within_zero_and_the_maximum(float current, float max, string change, int amount, float expectedCurrent, float expectedMax)
    {
        var bar = new GameObject("Bar").AddComponent<HealthBar>();
        bar.currentFill = current;
        bar.maxHealth = max;

        if (change == "update") bar.UpdateHealth(amount);
        else bar.Damage(amount);

        Assert.Equal((expectedCurrent, expectedMax), (bar.GetCountHealth(), bar.GetMaxHealth()));
    }

    [Fact]
    public void The_start_health_shown_on_cards_is_truncated()
    {
        var bar = new GameObject("Bar").AddComponent<HealthBar>();
        // 99.9 tells truncation from rounding, which would give 100.
        bar.Health = 99.9f;
        Assert.Equal(99, bar.GetStartHealth());
    }

    [Fact]
    public void The_nearest_target_wins_ties_by_list_order_and_removed_entries_are_dropped_from_the_callers_list()
    {
        using var game = new GameRig();
        game.Frames(2);
        var bot = game.Scene.Instantiate(ProbeEnemy.Template(10f), Vector3.Zero, Quaternion.Identity);
        GameObject At(string name, float x, float z)
        {
            var target = game.Scene.CreateObject(name);
            target.transform.position = new Vector3(x, 0f, z);
            return target;
        }
        // At 0.5 units this is the closest of the four, so it would win if destroyed entries were
        // still considered.
        var removed = At("removed", 0.5f, 0f);
        var first = At("first", 0f, 2f);
        var tied = At("tied", -2f, 0f);
        var far = At("far", 5f, 0f);
        game.Scene.Destroy(removed);
        // The frame lets the destruction take effect before the list is searched.
        game.Frames(1);

        // Both first and tied lie 2 units from the bot at the origin, and first wins because it
        // comes earlier in the list. The farther target leads the list, so taking the first live
        // entry would fail.
        var targets = new List<GameObject> { far, removed, first, tied };
        Assert.Same(first, bot.Nearest(targets));
        // Nearest edits the list it is given: the destroyed entry is gone and the others keep
        // their order.
        Assert.Equal([far, first, tied], targets);

        // A list that holds nothing but destroyed entries gives the same null as an empty one.
        Assert.Null(bot.Nearest([removed]));
        Assert.Null(bot.Nearest([]));
    }

    [Fact]
    public void The_shield_stops_damage_through_TakeDamage_but_not_through_the_bar()
    {
        using var game = new GameRig();
        game.Frames(2);
        var bot = game.Scene.Instantiate(ProbeEnemy.Template(100f), Vector3.Zero, Quaternion.Identity);
        // An enemy hides its bar when it is made; the bar takes its start health once it is shown.
        bot.ActiveHealthBar(true);
        game.Frames(1);

        bot.ActiveShield(true);
        bot.TakeDamage(40);
        Assert.Equal(100f, bot.GetHealth()!.GetCountHealth());
        // Hitting the bar directly bypasses the shield check in TakeDamage, so the health falls to
        // 60 with the shield still up.
        bot.GetHealth()!.Damage(40);
        Assert.Equal(60f, bot.GetHealth()!.GetCountHealth());
        bot.ActiveShield(false);
        bot.TakeDamage(40);
        Assert.Equal(20f, bot.GetHealth()!.GetCountHealth());
    }

    /// <summary>A running wave of two entries: two minions, then the boss's own entry.</summary>
    static EnemySpawner StartWave(GameRig game)
    {
        var spawner = new GameObject("Wave").AddComponent<EnemySpawner>();
        spawner.typeEnemies =
        [
            new TypeEnemy { typeBotPrefab = ProbeEnemy.Template(10f), countSpawn = 2, spawnBotsInOneIteration = 2 },
            new TypeEnemy { typeBotPrefab = ProbeEnemy.Template(100f, boss: true), countSpawn = 1, spawnBotsInOneIteration = 1 },
        ];
        var waves = game.Manager.WavesEnemies!;
        // The rig's waves are replaced before ActiveWave is called, so the wave that starts is the
        // one built here, with 2 + 1 = 3 enemies.
        waves.countWaves = [spawner];
        waves.ActiveWave(0f);
        game.Frames(1);
        return waves.GetWave()!;
    }

    static ProbeEnemy WakeBoss(GameRig game, EnemySpawner wave, Vector3 at)
    {
        // The first index picks the wave entry and the second the enemy in it, so [1][0] is the
        // single boss of the second entry.
        var boss = (ProbeEnemy)wave.activelistsEnemies[1][0];
        boss.transform.position = at;
        boss.priceBot = 1;
        boss.colorDestroyEffect = new Color(1f, 0f, 0f);
        boss.gameObject.SetActive(true);
        // The bar has to be shown and a frame stepped before any damage, because it takes its
        // start health only once it is visible.
        boss.ActiveHealthBar(true);
        game.Frames(1);
        return boss;
    }

    [Fact]
    public void A_boss_calls_its_reinforcements_once_at_half_health_and_its_death_drops_eight_credited_coins_and_a_red_effect_at_height_1()
    {
        using var game = new GameRig();
        game.Frames(2);
        var wave = StartWave(game);
        Assert.Equal(3, wave.GetEnemyBots().Count);
        var boss = WakeBoss(game, wave, new Vector3(2f, 3f, 1f));
        var money = game.Store.userData.money;
        var bar = boss.GetHealth()!;

        // The 8 passed here comes back as the number of coins at death. With priceBot at 1 each
        // coin is worth 1, so the money rises by 8.
        boss.Watch(8);
        // 49 damage leaves 51 of 100, just above half, so nothing is called. The next single point
        // reaches exactly 50 and brings two more enemies, 3 + 2 = 5.
        bar.Damage(49);
        game.Frames(2);
        Assert.Equal(3, wave.GetEnemyBots().Count);
        bar.Damage(1);
        game.Frames(1);
        Assert.Equal(5, wave.GetEnemyBots().Count);
        // Still below half health, so this hit would call a second group if the call were not
        // limited to one.
        bar.Damage(10);
        game.Frames(2);
        Assert.Equal(5, wave.GetEnemyBots().Count);

        bar.Damage(1000);
        Assert.Equal(0f, bar.GetCountHealth());
        game.Frames(1);

        Assert.False(boss.Exists());
        Assert.Equal(money + 8, game.Store.userData.money);
        var coins = new List<Coin>();
        game.Scene.FindAll(coins);
        Assert.Equal(8, coins.Count);
        Assert.All(coins, coin => Assert.Equal(1, coin.countAddCoins));
        Assert.DoesNotContain(boss, wave.GetEnemyBots());
        // The dead boss leaves the wave's list while its two reinforcements stay: 5 - 1 = 4.
        Assert.Equal(4, wave.GetEnemyBots().Count);
        var effect = Assert.Single(FindEffects(game));
        // The effect keeps the boss's x and z but not its height: a boss at (2, 3, 1) leaves it at
        // (2, 1, 1).
        Assert.Equal(new Vector3(2f, 1f, 1f), effect.transform.position);
        Assert.Equal(new Color(1f, 0f, 0f), effect.startColor);
        Assert.Same(game.Store.CurrentLvl!.transform, effect.transform.parent);
    }

    [Fact]
    public void A_boss_killed_outright_still_calls_its_reinforcements_and_dies_the_frame_after_its_watch_starts()
    {
        using var game = new GameRig();
        game.Frames(2);
        var wave = StartWave(game);
        var boss = WakeBoss(game, wave, Vector3.Zero);
        // The bar is emptied before the watch begins, so the watch meets the half-health and the
        // death conditions together.
        boss.GetHealth()!.Damage(500);

        boss.Watch(8);
        Assert.True(boss.Exists());
        game.Frames(1);

        Assert.False(boss.Exists());
        // 3 enemies at the start, plus 2 reinforcements, minus the boss, gives 4.
        Assert.Equal(4, wave.GetEnemyBots().Count);
    }

    [Theory]
    [InlineData("damage")]
    [InlineData("update")]
    public void A_watch_left_sleeping_by_full_health_sees_its_bar_emptied_by_either_change_in_the_next_frame(string change)
    {
        using var game = new GameRig();
        game.Frames(2);
        var enemy = game.Scene.Instantiate(ProbeEnemy.Template(30f), Vector3.Zero, Quaternion.Identity);
        enemy.ActiveHealthBar(true);
        enemy.Watch(1);
        // Twenty frames at full health leave the watch idle, so the change below has to wake it.
        game.Frames(20);
        Assert.True(enemy.Exists());

        if (change == "damage") enemy.GetHealth()!.Damage(30);
        else enemy.GetHealth()!.UpdateHealth(-30);
        // Emptying the bar does not remove the enemy within the same call; the watch does that in
        // the next frame.
        Assert.True(enemy.Exists());
        game.Frames(1);

        Assert.False(enemy.Exists());
    }

    static List<ParticleEffect> FindEffects(GameRig game)
    {
        var effects = new List<ParticleEffect>();
        game.Scene.FindAll(effects);
        // Other particle effects may be in the scene, so the death effect is picked out by its
        // object name.
        effects.RemoveAll(static e => e.gameObject.name != "Destroy Effect");
        return effects;
    }
}
