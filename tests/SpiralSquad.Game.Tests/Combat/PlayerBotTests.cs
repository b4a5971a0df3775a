/*
 * Tests a player bot's shooting loop, the bounds on its upgrades and its reaction to enemy
 * bullets. The shooting tests take a bot straight from the board, give it a target and show its
 * health bar before ActiveShooting starts the loop. After that the bot acts frame by frame, firing
 * when its delay has passed and dropping a target that gets too far away. The bullet test needs a
 * squad in the field, so it uses FightRig.
 */
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Combat;

public sealed class PlayerBotTests
{
    [Fact]
    public void A_timer_bot_fires_in_the_first_frame_it_aims_and_again_after_a_further_second_of_aiming()
    {
        using var game = new GameRig();
        game.Frames(2);
        var bot = game.Manager.BoardSetting!.PlayerBotsList[0];
        var gun = GunTests.MakeGun(game);
        gun.transform.SetParent(bot.transform, false);
        bot.gun = gun;
        bot.delayShoot = 1f;
        var target = game.Scene.CreateObject("Target");
        // Placed exactly at the aim distance, to show that the limit itself still counts as in
        // range.
        target.transform.position = bot.transform.position + new Vector3(0f, 0f, bot.distanceAim);
        bot.lookTarget = target;
        // As in the fight: the bar is shown, and so holds its health, before the bot starts fighting.
        bot.ActiveHealthBar(true);
        game.Frames(1);
        // A bullet back from the level's pool is a new shot in a new life.
        var seen = new HashSet<(Bullet, int)>();
        var shots = new List<int>();
        void Count(int frame)
        {
            foreach (var bullet in GunTests.Bullets(game))
                if (seen.Add((bullet, bullet.Life))) shots.Add(frame);
        }

        bot.ActiveShooting();
        // Counted before any frame is stepped, so frame 0 stands for a shot fired inside
        // ActiveShooting itself.
        Count(0);
        for (var frame = 1; frame <= 130; frame++)
        {
            game.Frames(1);
            Count(frame);
        }

        Assert.True(bot.isShoot, "a target exactly at the aim distance is kept");
        // With a delay of 1 s, about 60 frames, the shots fall near frames 0, 60 and 120. A fourth
        // would come near 180, after the loop has ended.
        Assert.Equal(3, shots.Count);
        Assert.Equal(0, shots[0]);
        Assert.InRange(shots[1], 60, 61);
        Assert.InRange(shots[2] - shots[1], 60, 61);
    }

    [Fact]
    public void A_target_that_moves_beyond_the_aim_distance_is_dropped_in_that_frame_and_upgrades_are_cut_back_to_their_bounds()
    {
        using var game = new GameRig();
        game.Frames(2);
        var bot = game.Manager.BoardSetting!.PlayerBotsList[0];
        var target = game.Scene.CreateObject("Target");
        target.transform.position = bot.transform.position + new Vector3(1f, 0f, 0f);
        bot.lookTarget = target;
        bot.ActiveHealthBar(true);
        game.Frames(1);
        bot.ActiveShooting();
        Assert.True(bot.isShoot);

        // Far past the limits on purpose: the delay is held at 0.1 and the bullet count at 8. Both
        // are checked only after the next frame.
        bot.UpdateSpeedShoot(-5f);
        bot.UpdateShootMultiply(20);
        // Just 0.01 beyond the aim distance, and a single frame later the target and the shooting
        // state must both be gone.
        target.transform.position = bot.transform.position + new Vector3(bot.distanceAim + 0.01f, 0f, 0f);
        game.Frames(1);

        Assert.Null(bot.lookTarget);
        Assert.False(bot.isShoot);
        Assert.Equal((0.1f, 8), (bot.delayShoot, bot.countBullet));
    }

    /// <summary>
    /// The same step has opposite signs in the field: a timer bot goes from 1 to 1 - 0.1 = 0.9, a
    /// clip bot from 1 to 1 + 0.1 = 1.1. Code that reads delayShoot must therefore know which kind
    /// of bot it has.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f)]
    [InlineData(true, 1.1f)]
    public void A_negative_speed_step_shortens_a_timer_bots_delay_but_speeds_a_clip_bots_clip_up(bool clip, float expected)
    {
        using var game = new GameRig();
        game.Frames(2);
        var bot = game.Manager.BoardSetting!.PlayerBotsList[0];
        bot.shootAnimation = clip;
        bot.delayShoot = 1f;

        bot.UpdateSpeedShoot(-0.1f);

        Assert.Equal(expected, bot.delayShoot, 5);
    }

    [Fact]
    public void An_enemy_bullet_with_one_ricochet_and_one_pass_through_hurts_the_bot_it_enters_and_goes_unless_the_shield_is_up()
    {
        using var fight = new FightRig(FightRig.FourBots);
        fight.StartFight();
        fight.Game.Frames(90);
        var bots = fight.Bots;
        var template = GunTests.BulletTemplate();
        // Marks the bullet as the enemy's, so that it can hurt the squad.
        template.bulletIsPlayer = false;

        Bullet FireAt(PlayerBot bot)
        {
            // From behind the squad's centre bot, along +z: the next bot stands just beyond it.
            var at = bot.transform.position + new Vector3(0f, 0.5f, -1.5f);
            var bullet = fight.Game.Scene.Instantiate(template, at, Quaternion.Identity);
            bullet.damage = 30;
            bullet.countRicochet = 1;
            bullet.countThroughBullet = 1;
            // At speed 10 the 1.5 units to the bot take about 0.15 s, some 9 frames, well within
            // the 30 allowed below.
            bullet.Force(10f);
            return bullet;
        }

        var target = bots[0];
        var health = target.GetHealth()!.GetCountHealth();
        var first = FireAt(target);
        fight.Game.RunUntil(() => !first.Exists(), "the bullet is spent on the bot", 30);
        Assert.Equal(health - 30f, target.GetHealth()!.GetCountHealth());
        Assert.Same(first, target.lastBullet);
        // The other bots must still be at full health, which shows that the bullet did not carry
        // on into the next one.
        Assert.All(bots.Skip(1), bot => Assert.Equal(bot.GetHealth()!.maxHealth, bot.GetHealth()!.GetCountHealth()));

        target.ActiveShield(true);
        var second = FireAt(target);
        fight.Game.RunUntil(() => !second.Exists(), "the second bullet is spent", 30);
        // The second bullet is used up by the shielded bot all the same, but the health stays at
        // the value left by the first hit.
        Assert.Equal(health - 30f, target.GetHealth()!.GetCountHealth());
    }
}
