/*
 * Checks that a bullet returned to its level's pool and taken again carries nothing over from its
 * earlier life. Take wakes a copy from the pool that PoolOf finds for the current level and
 * template; Spend or a used-up pass-through parks it again by the next frame. The same object then
 * comes back with a higher Life number, which is how the tests tell two shots of one bullet apart.
 * The last test shows that pools belong to the level object and go when the level is rebuilt.
 */
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Combat;

/// <summary>Bullets that go back to the level's pool and are launched again: each life is a new bullet to the game.</summary>
public sealed class BulletReuseTests
{
    // Clear of the board and its bots, within reach of the squad.
    static readonly Vector3 Clear = new(0f, 0.5f, -5f);

    /// <summary>
    /// CurrentLvl is read on every call, so after a rebuild the same template leads to the new
    /// level's pool.
    /// </summary>
    static CopyPool PoolOf(GameRig game, Bullet template) => LevelPools.For(game.Store.CurrentLvl!.transform, template.gameObject);

    static Bullet Take(CopyPool pool) => pool.Take(Clear, Quaternion.Identity).GetComponent<Bullet>()!;

    [Fact]
    public void A_lifetime_set_in_an_earlier_life_does_not_end_the_bullet_in_its_next_one()
    {
        using var game = new GameRig();
        game.Frames(2);
        var clock = game.Scene.Clock;
        var pool = PoolOf(game, GunTests.BulletTemplate());
        var first = Take(pool);
        // One pass-through means that the single CanDestroy call below already spends the bullet.
        first.SetThroughBullet(1);
        // Standing still, so only its 8 s lifetime would end it.
        first.Force(0f);
        game.Frames(1);
        first.CanDestroy();
        game.Frames(1);
        Assert.False(first.gameObject.ActiveSelf);
        // 120 frames are about 2 s, so the first life's 8 s limit would fall about 6 s into the
        // second life. Waiting until 7 s shows that the old limit no longer acts.
        game.Frames(120);

        var second = Take(pool);
        Assert.Same(first, second);
        Assert.Equal(2, second.Life);
        second.Force(0f);
        var launched = clock.time;
        game.RunUntil(() => clock.time >= launched + 7f, "the first life's lifetime has passed", 600);
        Assert.True(second.gameObject.activeInHierarchy);
        game.RunUntil(() => !second.gameObject.ActiveSelf, "the second life ends by its own lifetime", 90);
        // The second life is timed from its own launch; two frames of slack allow for the step in
        // which the end is noticed.
        Assert.InRange(clock.time - launched, 8f, 8f + 2f * GameRig.Step);
        Assert.Equal(1, pool.ParkedCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bullet_back_from_the_pool_hurts_the_enemy_its_earlier_life_hit_and_a_shell_explodes_again(bool lobbed)
    {
        using var game = new GameRig();
        game.Frames(2);
        var template = ProbeEnemy.Template(100f);
        template.gameObject.AddComponent<SphereCollider>().isTrigger = true;
        template.GetComponent<SphereCollider>()!.radius = 0.3f;
        // Without push-back the enemy stays where both shots are aimed.
        template.isPushAway = false;
        var enemy = game.Scene.Instantiate(template, Clear + new Vector3(2f, 0f, 0f), Quaternion.Identity);
        enemy.ActiveHealthBar(true);
        var gun = GunTests.MakeGun(game);
        gun.bulletPrefab = GunTests.BulletTemplate(lobbed, new GameObject("Blast"));
        // The muzzle sits 0.5 up and 0.3 ahead of the gun: a plain bullet flies along +x into the enemy, a shell drops onto it.
        gun.transform.position = lobbed ? Clear + new Vector3(2f, 1f, -0.3f) : Clear + new Vector3(0f, -0.5f, -0.3f);
        var aim = MathX.Euler(0f, 90f, 0f);
        var shots = new List<(Bullet bullet, int life)>();

        for (var shot = 1; shot <= 2; shot++)
        {
            gun.Shoot(10, lobbed ? 0f : 10f, 1, 0f, aim, 1, 1, 1);
            game.Frames(1);
            var bullet = Assert.Single(GunTests.Bullets(game));
            // Life is stored now, because both shots share one object and its Life will have moved
            // on by the final check.
            shots.Add((bullet, bullet.Life));
            var health = 100f - 10f * shot;
            game.RunUntil(() => enemy.GetHealth()!.GetCountHealth() <= health, $"shot {shot} hurts the enemy", 120);
            // The extra frame would reveal a second hit from the same shot, and it lets the spent
            // bullet leave the scene. Health must be exactly 90 after the first shot and 80 after
            // the second.
            game.Frames(1);
            Assert.Equal(health, enemy.GetHealth()!.GetCountHealth());
            Assert.Empty(GunTests.Bullets(game));
        }

        Assert.Same(shots[0].bullet, shots[1].bullet);
        Assert.Equal([1, 2], shots.Select(static s => s.life));
    }

    [Fact]
    public void A_woken_bullet_starts_with_fresh_counts_and_ignores_a_bot_that_joined_the_squad_after_its_first_life()
    {
        using var fight = new FightRig(FightRig.FourBots);
        fight.StartFight();
        var squad = fight.Squad.GetPlayerBots();
        var late = squad[^1];
        var lateBody = late.GetComponent<Collider>()!;
        // Taken out before the bullet's first life, so that bullet has no reason to ignore this
        // bot yet.
        fight.Squad.RemovePlayerBot(late);
        var pool = PoolOf(fight.Game, GunTests.BulletTemplate());
        var bullet = Take(pool);
        var own = bullet.GetComponent<Collider>()!;
        Assert.False(Physics.GetIgnoreCollision(own, lateBody));
        (bullet.damage, bullet.countRicochet, bullet.countThroughBullet) = (9, 4, 3);
        bullet.Force(5f);
        bullet.Spend();
        fight.Game.Frames(1);

        // Back in the squad while the bullet is parked: only a collision setup that runs again on
        // waking can include this bot.
        squad.Add(late);
        var woken = Take(pool);

        Assert.Same(bullet, woken);
        Assert.True(Physics.GetIgnoreCollision(own, lateBody));
        // The 9, 4 and 3 set above and the launch speed are all cleared, so whoever takes a bullet
        // must set its values before launching it.
        Assert.Equal((0, 0, 0, Vector3.Zero), (woken.damage, woken.countRicochet, woken.countThroughBullet, woken.rb!.velocity));
    }

    [Fact]
    public void A_rebuilt_level_takes_its_pools_and_their_parked_copies_with_the_old_one()
    {
        using var game = new GameRig();
        game.Frames(2);
        var template = GunTests.BulletTemplate();
        var pool = PoolOf(game, template);
        var bullet = Take(pool);
        bullet.Spend();
        game.Frames(1);
        Assert.Equal(1, pool.ParkedCount);

        game.Core.SpawnLocation();
        game.Frames(2);

        // The parked bullet is destroyed along with the old level, so a reference kept across a
        // rebuild is no longer usable.
        Assert.False(bullet.Exists());
        var fresh = PoolOf(game, template);
        Assert.NotSame(pool, fresh);
        var next = Take(fresh);
        Assert.NotSame(bullet, next);
        Assert.Same(game.Store.CurrentLvl!.transform, next.transform.parent);
    }
}
