/*
 * Tests how a gun turns one Shoot call into volleys and bursts, and how a launched bullet travels,
 * hits and goes. BulletTemplate, MakeGun and Bullets are also used by the pool and player bot
 * tests, so a change to their sizes or offsets moves the numbers there too. A typical test places
 * a gun or bullet in a GameRig, steps frames and then inspects the live bullets. Because a pooled
 * bullet can be reused, tests that count shots over time use the bullet together with its Life.
 */
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Combat;

public sealed class GunTests
{
    /// <summary>A bullet template: a small sphere on a gravity-free body, or a lobbed one that falls.</summary>
    internal static Bullet BulletTemplate(bool lobbed = false, GameObject? effect = null)
    {
        var root = new GameObject(lobbed ? "Lobbed" : "Bullet");
        root.AddComponent<Rigidbody>().useGravity = lobbed;
        root.AddComponent<SphereCollider>().radius = 0.1f;
        var bullet = root.AddComponent<Bullet>();
        bullet.Trajectory = lobbed;
        bullet.effect = effect;
        return bullet;
    }

    /// <summary>
    /// The muzzle is a child of the gun, so moving or turning the gun moves the spawn point with
    /// it. Its offset of (0, 0.5, 0.3) is worked into the positions that other tests choose.
    /// </summary>
    internal static Gun MakeGun(GameRig game)
    {
        var gun = game.Scene.CreateObject("Gun").AddComponent<Gun>();
        var muzzle = game.Scene.CreateObject("Muzzle", gun.transform);
        muzzle.transform.localPosition = new Vector3(0f, 0.5f, 0.3f);
        gun.positionSpawnBullet = muzzle.transform;
        gun.bulletPrefab = BulletTemplate();
        return gun;
    }

    /// <summary>
    /// Inactive objects are not asked for, so bullets parked in a pool are left out and the result
    /// is the bullets in flight.
    /// </summary>
    internal static List<Bullet> Bullets(GameRig game)
    {
        var bullets = new List<Bullet>();
        game.Scene.FindAll(bullets);
        return bullets;
    }

    /// <summary>
    /// Degrees from +z towards +x: a forward of (0, 0, 1) gives 0 and (1, 0, 0) gives 90. Rounding
    /// to three decimals allows exact comparison with the expected yaws.
    /// </summary>
    static float Yaw(Bullet bullet)
    {
        var f = bullet.transform.forward;
        return MathF.Round(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, 3);
    }

    /// <summary>
    /// The yaws start at -((count - 1) / 2) × 30 in whole-number division and rise by 30. For 4
    /// bullets that is -(3 / 2) × 30 = -30, then 0, 30 and 60; for 2 it starts at 0.
    /// </summary>
    [Theory]
    [InlineData(1, new float[] { 0f })]
    [InlineData(2, new float[] { 0f, 30f })]
    [InlineData(3, new float[] { -30f, 0f, 30f })]
    [InlineData(4, new float[] { -30f, 0f, 30f, 60f })]
    public void A_volley_fans_its_bullets_about_the_shooters_forward_with_an_even_counts_extra_bullet_on_the_positive_side(int count, float[] yaws)
    {
        using var game = new GameRig();
        game.Frames(2);
        var gun = MakeGun(game);

        // No frame is stepped before the checks, so the first volley has to exist as soon as Shoot
        // returns.
        gun.Shoot(7, 20f, count, 30f, Quaternion.Identity, 2, 3, 1);

        var bullets = Bullets(game);
        // The order matters here as well as the values: bullets are expected from the most
        // negative yaw upwards.
        Assert.Equal(yaws, bullets.Select(Yaw));
        Assert.All(bullets, b => Assert.Equal((7, 2, 3), (b.damage, b.countRicochet, b.countThroughBullet)));
        Assert.All(bullets, b => Assert.Equal(20f, b.rb!.velocity.Length(), 3));
        Assert.All(bullets, b => Assert.Same(game.Store.CurrentLvl!.transform, b.transform.parent));
    }

    [Fact]
    public void A_burst_of_three_fires_at_0_0_1_and_0_2_s_with_the_first_rotation_and_the_muzzle_where_it_is_then()
    {
        using var game = new GameRig();
        game.Frames(2);
        var gun = MakeGun(game);
        // Clear of the board and its bots, whose triggers would spend the bullets.
        gun.transform.position = new Vector3(0f, 0f, -5f);
        var aim = MathX.Euler(0f, 90f, 0f);
        var start = game.Scene.Clock.time;
        var shots = new List<(float time, int count)>();

        gun.Shoot(1, 20f, 1, 30f, aim, 1, 1, 3);
        shots.Add((0f, Bullets(game).Count));
        // Moved between the first and second volley, while the burst is still running.
        gun.transform.position = new Vector3(0f, 0f, -3f);
        for (var i = 0; i < 20; i++)
        {
            game.Frames(1);
            var count = Bullets(game).Count;
            // Records a time only when the number of live bullets changes, so shots ends up with
            // one entry per volley as long as no bullet disappears meanwhile.
            if (count != shots[^1].count) shots.Add((game.Scene.Clock.time - start, count));
        }

        Assert.Equal([1, 2, 3], shots.Select(static s => s.count));
        // A volley can only fire on a frame, so it may come up to a frame after its due time; the
        // window allows one and a half.
        Assert.InRange(shots[1].time, 0.1f, 0.1f + 1.5f * GameRig.Step);
        Assert.InRange(shots[2].time, 0.2f, 0.2f + 1.5f * GameRig.Step);
        // The bullets fly along +x, so the one with the smallest x was fired last. It must still
        // have the yaw of 90 passed to Shoot.
        var last = Bullets(game).OrderBy(static b => b.transform.position.X).First();
        Assert.Equal(90f, Yaw(last));
    }

    [Fact]
    public void Two_bursts_of_one_gun_that_overlap_each_fire_all_their_volleys()
    {
        using var game = new GameRig();
        game.Frames(2);
        var gun = MakeGun(game);
        gun.transform.position = new Vector3(0f, 0f, -5f);
        // A bullet back from the level's pool in a new life is another shot.
        var shots = new HashSet<(Bullet, int)>();
        // Called after each frame; the set drops repeat sightings, so a bullet counts once per
        // life however long it flies.
        void Count()
        {
            foreach (var bullet in Bullets(game)) shots.Add((bullet, bullet.Life));
        }

        gun.Shoot(1, 0f, 1, 0f, Quaternion.Identity, 1, 1, 3);
        Count();
        // Three frames are about 0.05 s, less than the 0.1 s between volleys, so the second burst
        // begins before the first has fired its second volley.
        game.Frames(3);
        gun.Shoot(1, 0f, 2, 30f, Quaternion.Identity, 1, 1, 3);
        for (var frame = 0; frame < 30; frame++)
        {
            game.Frames(1);
            Count();
        }

        // Three volleys of one bullet and three of two make 9. A burst that replaced the earlier
        // one would leave fewer.
        Assert.Equal(3 + 2 * 3, shots.Count);
    }

    /// <summary>
    /// The limit itself counts as out of range: at exactly 15 the bullet goes, at 14.9 it stays.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(14.9f, true)]
    public void A_bullet_goes_once_it_is_15_units_from_the_squad(float distance, bool stays)
    {
        using var game = new GameRig();
        game.Frames(2);
        var squad = game.Manager.FightController!.transform.position;

        var bullet = game.Scene.Instantiate(BulletTemplate(), squad + new Vector3(distance, 0f, 0f), Quaternion.Identity);
        game.Frames(2);

        Assert.Equal(stays, bullet.Exists());
    }

    [Fact]
    public void Launching_a_lobbed_bullet_sets_its_ricochet_to_1_and_a_spent_pass_through_removes_a_bullet_on_its_last_one()
    {
        using var game = new GameRig();
        game.Frames(2);
        var lobbed = game.Scene.Instantiate(BulletTemplate(lobbed: true), Vector3.UnitY, Quaternion.Identity);
        lobbed.countRicochet = 5;
        // Launching overrides the 5 set just above, so a lobbed bullet's ricochet count cannot be
        // chosen before Force.
        lobbed.Force(5f);
        Assert.Equal(1, lobbed.countRicochet);
        // GetCountRicochet is not a plain getter: it takes one off and returns what is left, so 1
        // becomes 0. Calling it an extra time would use up a bounce.
        Assert.Equal(0, lobbed.GetCountRicochet());
        Assert.Equal(0, lobbed.countRicochet);

        var plain = game.Scene.Instantiate(BulletTemplate(), Vector3.UnitY, Quaternion.Identity);
        plain.SetThroughBullet(3);
        // Each call uses one of the three pass-throughs. After two the bullet has one left and
        // stays; the third removes it, which shows after a frame.
        plain.CanDestroy();
        plain.CanDestroy();
        game.Frames(1);
        Assert.True(plain.Exists());
        plain.CanDestroy();
        game.Frames(1);
        Assert.False(plain.Exists());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lobbed_bullet_landing_among_enemies_hurts_all_within_radius_1_and_leaves_its_effect_while_a_plain_one_just_goes(bool lobbed)
    {
        using var game = new GameRig();
        game.Frames(2);
        var ground = game.Scene.CreateObject("Ground");
        ground.tag = "Ground";
        // The box is 1 high and centred at -0.5, so its top lies at height 0.
        ground.transform.position = new Vector3(0f, -0.5f, 4f);
        ground.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
        // Seen from the landing point near (0, 0, 4), these three are 0.8 away sideways and so
        // inside the blast radius of 1. The fourth enemy, at z = 6, is 2 away and must stay
        // unhurt.
        var near = new[] { new Vector3(0.8f, 0.4f, 4f), new Vector3(-0.8f, 0.4f, 4f), new Vector3(0f, 0.4f, 4.8f) };
        var enemies = near.Append(new Vector3(0f, 0.4f, 6f)).Select((p, i) =>
        {
            var template = ProbeEnemy.Template(100f);
            template.gameObject.AddComponent<SphereCollider>().radius = 0.3f;
            // An enemy on a layer of its own is in the blast too.
            if (i == 1) template.gameObject.layer = 27;
            var enemy = game.Scene.Instantiate(template, p, Quaternion.Identity);
            enemy.ActiveHealthBar(true);
            return enemy;
        }).ToArray();
        var effect = new GameObject("Blast");
        game.Frames(1);

        var falling = BulletTemplate(lobbed, effect);
        // BulletTemplate gives a plain bullet no gravity, so it is switched on here to make both
        // kinds fall to the ground.
        falling.GetComponent<Rigidbody>()!.useGravity = true;
        var bullet = game.Scene.Instantiate(falling, new Vector3(0f, 1.5f, 4f), Quaternion.Identity);
        bullet.damage = 30;
        bullet.Force(0f);
        game.RunUntil(() => !bullet.Exists(), "the bullet lands", 120);

        // A shell takes its damage of 30 from 100 and leaves 70; a plain bullet that meets the
        // ground hurts nobody.
        var expected = lobbed ? 70f : 100f;
        Assert.Equal([expected, expected, expected, 100f], enemies.Select(static e => e.GetHealth()!.GetCountHealth()));
        // The effect is looked for among the level's children, so it has to be parented to the
        // level as well as created.
        Assert.Equal(lobbed ? 1 : 0, game.Store.CurrentLvl!.transform.Children.Count(static c => c.gameObject.name == "Blast"));
    }

    [Fact]
    public void A_spinning_bullet_turns_25_degrees_a_frame_also_while_the_game_is_paused()
    {
        using var game = new GameRig();
        game.Frames(2);
        var template = BulletTemplate();
        template.isRotate = true;
        var bullet = game.Scene.Instantiate(template, Vector3.UnitY, Quaternion.Identity);
        // With time stopped, a turn scaled by elapsed time would be 0; a fixed 25 degrees per
        // frame gives 50 after two frames.
        game.Scene.Clock.timeScale = 0f;

        game.Frames(2);

        Assert.Equal(50f, MathX.Angle(Quaternion.Identity, bullet.transform.rotation), 2);
    }

    [Fact]
    public void A_player_bullet_ignores_each_squad_bot_unless_the_layer_table_already_keeps_their_layers_apart()
    {
        using var fight = new FightRig(FightRig.FourBots);
        fight.StartFight();
        var physics = fight.Game.Scene.Physics;
        var template = BulletTemplate();

        var before = physics.IgnoredPairCount;
        var bullet = fight.Game.Scene.Instantiate(template, new Vector3(0f, 0.5f, -6f), Quaternion.Identity);
        // One ignored pair per squad bot, and the board holds four. Comparing with the count from
        // before leaves out pairs set up by other objects.
        Assert.Equal(before + 4, physics.IgnoredPairCount);
        Assert.All(fight.Bots, bot => Assert.True(Physics.GetIgnoreCollision(bullet.GetComponent<Collider>()!, bot.GetComponent<Collider>()!)));

        // The content's own bullet layer, which the table keeps apart from the squad's.
        template.gameObject.layer = LayerMask.NameToLayer("SquadBullet");
        Assert.True(Physics.GetIgnoreLayerCollision(template.gameObject.layer, fight.Bots[0].gameObject.layer));
        // Counted again because the first bullet's four pairs are already included.
        before = physics.IgnoredPairCount;
        fight.Game.Scene.Instantiate(template, new Vector3(0f, 0.5f, -6f), Quaternion.Identity);
        // The layer table already prevents these contacts, so no pair entries are added for this
        // bullet.
        Assert.Equal(before, physics.IgnoredPairCount);
    }
}
