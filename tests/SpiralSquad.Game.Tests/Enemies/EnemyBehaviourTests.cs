/*
 * Places squad bots and enemies at chosen positions, starts an enemy with ActiveMove and ticks the
 * scene in 1/60 s frames to watch its decisions and hits. The results are read from animator
 * flags, startMove, positions and health. Distances and frame counts sit close to the limits under
 * test, so changing a range or delay in the enemy code can change the expected outcome. Templates
 * are adjusted before Instantiate so that the spawned enemy starts with those values.
 */
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Enemies;

public sealed class EnemyBehaviourTests
{
    // "hold": the step leaves "Shoot" as it was (set true beforehand) and starts nothing.
    [Theory]
    [InlineData(TEnemy.Hit, 3f, false, false, "attack")]
    [InlineData(TEnemy.Hit, 3.01f, false, false, "chase")]
    [InlineData(TEnemy.Shoot, 3f, false, false, "attack")]
    [InlineData(TEnemy.Jump, 1.5f, false, false, "hold")]
    [InlineData(TEnemy.Jump, 2.1f, false, false, "chase")]
    [InlineData(TEnemy.Jump, 3f, false, false, "hold")]
    [InlineData(TEnemy.Jump, 4f, false, false, "chase")]
    [InlineData(TEnemy.Jump, 4.5f, false, false, "leap")]
    [InlineData(TEnemy.Run, 5.5f, false, false, "leap")]
    [InlineData(TEnemy.Jump, 6f, false, false, "chase")]
    [InlineData(TEnemy.Jump, 1.99f, true, true, "strike")]
    [InlineData(TEnemy.Jump, 2f, true, true, "chase")]
    [InlineData(TEnemy.Jump, 3f, true, true, "chase")]
    public void Each_kind_acts_by_its_distance_band_to_the_target(TEnemy kind, float d, bool landed, bool attackAllowed, string expected)
    {
        // With distanceFight 5: strike below 2, middle band (2.2, 4), leap band (4, 6).
        var distanceFight = kind is TEnemy.Jump or TEnemy.Run ? 5f : 3f;
        using var game = new GameRig();
        game.Frames(2);
        EnemyRig.SquadBot(game, Vector3.Zero);
        // The bot stands at the origin, so d is the distance itself. At 2.1 a jumper is past the
        // strike limit of 2 but short of the middle band's 2.2, so it chases; at exactly 4 or 6 it
        // is outside the open bands and chases too.
        var enemy = game.Scene.Instantiate(EnemyRig.Template(kind, distanceFight), new Vector3(d, 0f, 0f), Quaternion.Identity);
        enemy.isMoveTarget = landed;
        enemy.isAttackTarget = attackAllowed;
        var animator = enemy.GetAnimator()!;
        // Starting from true makes a chase visible, since it clears the flag, while a hold leaves
        // it set.
        animator.SetBool("Shoot", true);

        enemy.ActiveMove();
        // The target must be found by ActiveMove itself, before a frame has run.
        Assert.NotNull(enemy.target);
        game.Frames(1);

        // Names the behaviour by Shoot, Attack and startMove; startMove is false only during a
        // leap. Attack and hold give the same three values, so the kind decides between them. An
        // unlisted combination becomes its own text and shows up in the failure message.
        var seen = (animator.GetBool("Shoot"), animator.GetBool("Attack"), enemy.startMove) switch
        {
            (true, true, true) => "strike",
            (true, false, false) => "leap",
            (false, false, true) => "chase",
            (true, false, true) => kind is TEnemy.Hit or TEnemy.Shoot ? "attack" : "hold",
            var other => other.ToString(),
        };
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_leap_lands_where_the_target_stood_and_hits_every_squad_bot_within_1_2()
    {
        using var game = new GameRig();
        game.Frames(2);
        var near = EnemyRig.SquadBot(game, Vector3.Zero, health: 20f);
        var beside = EnemyRig.SquadBot(game, new Vector3(0f, 0f, 1f), health: 20f);
        var far = EnemyRig.SquadBot(game, new Vector3(0f, 0f, 3f), health: 20f);
        var template = EnemyRig.Template(TEnemy.Jump, 5f);
        template.damage = 4;
        template.curveRunTarget = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        // At distance 5 the enemy is inside the leap band of 4 to 6.
        var enemy = game.Scene.Instantiate(template, new Vector3(-5f, 0f, 0f), Quaternion.Identity);

        enemy.ActiveMove();
        game.Frames(1);
        Assert.False(enemy.startMove);
        // startMove turns true again on landing, so it marks the end of the flight.
        game.RunUntil(() => enemy.startMove, "the leap lands", frameLimit: 60);

        Assert.Equal(Vector3.Zero, enemy.transform.position);
        // The bots at distances 0 and 1 lose 4 of 20 health; the one at distance 3 is outside the
        // 1.2 radius.
        Assert.Equal([16f, 16f, 20f], new[] { near, beside, far }.Select(static b => b.GetHealth()!.GetCountHealth()));
        Assert.True(enemy.isMoveTarget && enemy.isAttackTarget);

        // A leap asked for in flight replaces it, and the cut-short one never lands.
        enemy.RunSmoothTarget(0.7f, new Vector3(0f, 0f, 1f));
        game.Frames(5);
        var goal = new Vector3(0f, 0f, -3f);
        enemy.RunSmoothTarget(0.7f, goal);
        game.RunUntil(() => enemy.transform.position == goal, "the second leap lands", frameLimit: 60);
        game.Frames(5);
        Assert.Equal(goal, enemy.transform.position);
        // The new landing point is 3 away from the nearest bot, so health stays the same. Had the
        // first leap also landed at z = 1, the two near bots would have dropped to 12.
        Assert.Equal([16f, 16f, 20f], new[] { near, beside, far }.Select(static b => b.GetHealth()!.GetCountHealth()));
    }

    [Fact]
    public void A_strike_routine_hits_after_its_delay_then_every_0_8_s_and_a_second_request_is_ignored()
    {
        using var game = new GameRig();
        game.Frames(2);
        var bot = EnemyRig.SquadBot(game, Vector3.Zero, health: 100f);
        var template = EnemyRig.Template(TEnemy.Hit, 3f);
        template.damage = 5;
        var enemy = game.Scene.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        enemy.ActiveMove();
        game.Frames(1);

        enemy.ActiveHitFight(0.5f);
        // With no delay, this request would strike ahead of the first one if it were accepted.
        enemy.ActiveHitFight(0f);
        Assert.Equal(100f, bot.GetHealth()!.GetCountHealth());
        // The delay of 0.5 s is 30 frames; one more lets the first hit of 5 show.
        game.Frames(31);
        Assert.Equal(95f, bot.GetHealth()!.GetCountHealth());
        // The next hit is due 0.8 s, or 48 frames, after the first. After 45 more it is still
        // pending, and another 4 bring it.
        game.Frames(45);
        Assert.Equal(95f, bot.GetHealth()!.GetCountHealth());
        game.Frames(4);
        Assert.Equal(90f, bot.GetHealth()!.GetCountHealth());
    }

    [Fact]
    public void An_enemy_left_behind_goes_back_to_its_pool_with_its_pointer_off_and_wakes_again_with_full_routines()
    {
        using var game = new GameRig();
        game.Frames(2);
        EnemyRig.SquadBot(game, Vector3.Zero);
        var enemy = game.Scene.Instantiate(EnemyRig.Template(TEnemy.Hit, 1f, distanceToActive: 20f), new Vector3(10f, 0f, 0f), Quaternion.Identity);
        enemy.ActiveMove();
        game.Frames(2);
        Assert.True(enemy.pointer!.imageActive!.gameObject.ActiveSelf);

        // At 20, equal to distanceToActive, the enemy already counts as left behind and is
        // switched off within one frame.
        enemy.transform.position = new Vector3(20f, 0f, 0f);
        game.Frames(1);
        Assert.False(enemy.gameObject.ActiveSelf);
        Assert.False(enemy.pointer.imageActive.gameObject.ActiveSelf);

        enemy.transform.position = new Vector3(5f, 0f, 0f);
        enemy.gameObject.SetActive(true);
        // The reactivated enemy is started again with ActiveMove. At distance 5 it chases with
        // Shoot off, and at 0.5, inside its fight distance of 1, it attacks.
        enemy.ActiveMove();
        game.Frames(2);
        Assert.True(enemy.gameObject.ActiveSelf);
        Assert.False(enemy.GetAnimator()!.GetBool("Shoot"));
        enemy.transform.position = new Vector3(0.5f, 0f, 0f);
        game.Frames(1);
        Assert.True(enemy.GetAnimator()!.GetBool("Shoot"));
    }

    [Fact]
    public void A_gunner_in_range_turns_to_its_target_and_its_clip_fires_bursts_of_two_that_hurt_the_bot()
    {
        using var game = new GameRig();
        game.Frames(2);
        // Away from the board, whose bots would catch the bullets; bullets live only near the squad.
        game.Manager.FightController!.transform.position = new Vector3(0f, 0f, 20f);
        var bot = EnemyRig.SquadBot(game, new Vector3(5f, 0f, 20f), health: 100f);
        bot.gameObject.GetComponent<SphereCollider>()!.isTrigger = true;
        bot.gameObject.GetComponent<SphereCollider>()!.center = new Vector3(0f, 0.6f, 0f);
        bot.gameObject.GetComponent<SphereCollider>()!.radius = 0.6f;
        var enemy = game.Scene.Instantiate(GameRig.Content.Template<EnemyBot>("enemy-shoot"), new Vector3(0f, 0f, 20f), Quaternion.Identity);
        enemy.ActiveMove();

        var bullets = new List<Bullet>();
        game.RunUntil(() =>
        {
            game.Scene.FindAll(bullets);
            // Destroyed bullets are removed, so when the wait ends the list holds live ones and
            // bullets[0] can be read below.
            bullets.RemoveAll(static b => !b.Exists());
            return bullets.Count > 0;
        }, "the gunner fires", frameLimit: 180);
        // Both stand at z = 20 with the bot at the larger x, so facing it means looking along +X;
        // 0.95 allows about 18 degrees of error.
        Assert.True(Vector3.Dot(enemy.transform.forward, Vector3.UnitX) > 0.95f, $"the gunner faces its target, not {enemy.transform.forward}");
        Assert.False(bullets[0].bulletIsPlayer);
        game.RunUntil(() => bot.GetHealth()!.GetCountHealth() <= 90f, "both bullets of the burst hit", frameLimit: 120);
    }
}
