/*
 * Checks which pairs of colliders a physics step lets meet, and whether a collider without a body
 * is still found after it changes. Each test builds its own PhysicsFixture, sets layers or ignored
 * pairs, runs frames and reads what the ContactLog components gathered. Contacts come out of a
 * step, so a move or layer change is followed by Frames before a log is read.
 */
namespace SpiralSquad.Platform.Tests.Physics;

/// <summary>The layer-collision table, ignore pairs, and static colliders filed again when they change.</summary>
public class LayerCollisionTests
{
    const int Squad = 11;
    const int Enemy = 12;
    const int SquadBullet = 13;

    /// <summary>
    /// The body is dynamic and free of gravity, so a drop in speed points to a contact. The layer
    /// is SquadBullet until a caller replaces it before the first step.
    /// </summary>
    static SphereCollider Bullet(PhysicsFixture f, Vector3 at, Vector3 velocity)
    {
        var bullet = f.AddSphere<SphereCollider>(at, 0.1f, "bullet");
        bullet.gameObject.layer = SquadBullet;
        PhysicsFixture.Body(bullet, kinematic: false).velocity = velocity;
        bullet.gameObject.AddComponent<ContactLog>();
        return bullet;
    }

    /// <summary>
    /// The bullets all start at one point, overlapping. Neighbours 10° apart at 20 u/s part at
    /// about 3.5 u/s, so they need some 0.06 s, more than three frames, to clear their summed radii
    /// of 0.2. Those first steps are where they would push each other.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bullets_of_one_volley_never_slow_one_another_once_their_layer_is_set_apart(bool apart)
    {
        var f = new PhysicsFixture();
        if (apart) f.scene.Physics.layerCollisions.Ignore(SquadBullet, SquadBullet);
        var bullets = new List<SphereCollider>();
        // Eight solid bullets from one muzzle, in a fan of 10° steps at 20 u/s.
        for (var i = 0; i < 8; i++)
        {
            var angle = (i - 3.5f) * 10f * MathX.Deg2Rad;
            bullets.Add(Bullet(f, new Vector3(0f, 1f, 0f), new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 20f));
        }
        f.Frames(30);

        var collisions = bullets.Sum(static b => b.GetComponent<ContactLog>()!.collisions.Count);
        var slowest = bullets.Min(static b => b.attachedRigidbody!.velocity.Length());
        if (apart)
        {
            Assert.Equal(0, collisions);
            Assert.Equal(20f, slowest, 3);
        }
        else
        {
            // Without the table they meet, so the fixture really shows the fault the table prevents.
            Assert.True(collisions > 0 && slowest < 19f, $"{collisions} collisions, slowest {slowest} u/s");
        }
    }

    /// <summary>
    /// The bullet's layer number is above both others in the first row (13 against 11 and 12) and
    /// below both in the second (3 against 20 and 21), which covers the two orders.
    /// </summary>
    [Theory]
    [InlineData(Squad, Enemy, SquadBullet)]
    [InlineData(20, 21, 3)]
    public void A_bullet_passes_through_its_own_side_and_hits_the_enemy_behind_it(int squadLayer, int enemyLayer, int bulletLayer)
    {
        // Bullets gather pairs of bodies from the lower layer's side: both orders must find the enemy.
        var f = new PhysicsFixture();
        f.scene.Physics.layerCollisions.Ignore(bulletLayer, squadLayer);
        var bot = f.Add(Shape.Capsule, new Vector3(0f, 0f, 2f), "bot");
        bot.gameObject.layer = squadLayer;
        var botLog = bot.gameObject.AddComponent<ContactLog>();
        var enemy = f.Add(Shape.Capsule, new Vector3(0f, 0f, 6f), "enemy");
        // As a trigger the enemy reports the touch without stopping the bullet, so the speed and
        // end position checked below can only be spoiled by the bot.
        enemy.isTrigger = true;
        enemy.gameObject.layer = enemyLayer;
        PhysicsFixture.Body(enemy, kinematic: true);
        var bullet = Bullet(f, Vector3.Zero, new Vector3(0f, 0f, 20f));
        bullet.gameObject.layer = bulletLayer;
        var log = bullet.GetComponent<ContactLog>()!;

        f.Frames(30);

        Assert.Empty(botLog.collisions);
        Assert.Empty(log.collisions);
        Assert.Equal([enemy], log.triggers);
        Assert.Equal(20f, bullet.attachedRigidbody!.velocity.Z, 3);
        // 30 frames are 0.5 s, so an unhindered bullet at 20 u/s ends near z = 10, past the bot at
        // 2 and the enemy at 6.
        Assert.True(bullet.transform.position.Z > 9f, $"the bullet stopped at {bullet.transform.position}");
    }

    /// <summary>
    /// The enemies live through 40 rounds, each ignoring one new bullet per enemy, 2000 pairs in
    /// all. Destroying a bullet has to lift its pairs on the enemy's side too, or each enemy would
    /// gather 40 dead partners.
    /// </summary>
    [Fact]
    public void An_enemy_outlives_the_bullets_that_ignored_it_without_keeping_their_pairs()
    {
        var f = new PhysicsFixture();
        var enemies = new List<Collider>();
        for (var i = 0; i < 50; i++) enemies.Add(f.Add(Shape.Sphere, new Vector3(i * 2f, 0f, 10f), "enemy"));
        for (var round = 0; round < 40; round++)
        {
            var bullet = Bullet(f, Vector3.Zero, Vector3.Zero);
            foreach (var enemy in enemies) SpiralSquad.Platform.Physics.IgnoreCollision(bullet, enemy);
            // The pair was set as bullet, enemy and is asked for as enemy, bullet: the order must
            // not matter.
            Assert.True(SpiralSquad.Platform.Physics.GetIgnoreCollision(enemies[7], bullet));
            f.scene.Destroy(bullet.gameObject);
            f.Frames(1);
            Assert.False(SpiralSquad.Platform.Physics.GetIgnoreCollision(enemies[7], bullet));
        }

        Assert.Equal(0, f.scene.Physics.IgnoredPairCount);
        foreach (var enemy in enemies)
        {
            Assert.Equal(0, enemy.ignoreCount);
            // The list may keep a few lifted entries, but its length must stay bounded instead of
            // growing with the number of rounds.
            Assert.True(enemy.ignoring!.Count <= 8, $"{enemy.ignoring.Count} partners kept for no pair in force");
        }
        // A pair in force still holds among the lifted ones.
        var last = Bullet(f, Vector3.Zero, Vector3.Zero);
        SpiralSquad.Platform.Physics.IgnoreCollision(last, enemies[0]);
        Assert.True(SpiralSquad.Platform.Physics.GetIgnoreCollision(enemies[0], last));
    }

    /// <summary>
    /// Each value is a different way to make the wall, first at the origin with radius 0.5, cover
    /// the point z = 20.
    /// </summary>
    public enum Change
    {
        OwnTransform,
        Parent,
        Radius,
        Center,
        Reparent,
    }

    [Theory]
    [InlineData(Change.OwnTransform)]
    [InlineData(Change.Parent)]
    [InlineData(Change.Radius)]
    [InlineData(Change.Center)]
    [InlineData(Change.Reparent)]
    public void A_static_collider_that_changes_is_filed_again_where_it_now_stands(Change change)
    {
        var f = new PhysicsFixture();
        var holder = f.scene.CreateObject("holder").transform;
        var elsewhere = f.scene.CreateObject("elsewhere").transform;
        elsewhere.position = new Vector3(0f, 0f, 20f);
        var wall = f.scene.CreateObject("wall", holder).AddComponent<SphereCollider>();
        wall.radius = 0.5f;
        var probe = f.AddSphere<SphereCollider>(new Vector3(0f, 0f, 20f), 0.5f, "probe");
        probe.isTrigger = true;
        PhysicsFixture.Body(probe, kinematic: true);
        var log = probe.gameObject.AddComponent<ContactLog>();
        var hits = new Collider[4];
        // Cuts the buffer to the returned count, so entries left from an earlier call are not
        // seen. The probe stands at the same point and is found too, hence the checks for the wall
        // alone and not for the whole result.
        Collider[] Found() => hits.AsSpan(0, f.scene.Physics.OverlapSphere(new Vector3(0f, 0f, 20f), 0.1f, hits, ~0)).ToArray();
        // Steps first, so that the wall is already filed at the origin when it changes.
        f.Frames(3);
        Assert.Empty(log.triggers);
        Assert.DoesNotContain(wall, Found());

        switch (change)
        {
            case Change.OwnTransform: wall.transform.position = new Vector3(0f, 0f, 20f); break;
            case Change.Parent: holder.position = new Vector3(0f, 0f, 20f); break;
            // The centre stays at the origin and the surface reaches z = 21, past the probe's
            // centre.
            case Change.Radius: wall.radius = 21f; break;
            case Change.Center: wall.center = new Vector3(0f, 0f, 20f); break;
            // The wall keeps its local position of zero and so lands on the new parent at z = 20.
            // With worldPositionStays true it would remain at the origin.
            case Change.Reparent: wall.transform.SetParent(elsewhere, worldPositionStays: false); break;
        }
        f.Frames(1);

        Assert.Equal([wall], log.triggers);
        Assert.Contains(wall, Found());
    }

    [Fact]
    public void A_static_collider_moved_onto_a_layer_set_apart_makes_no_more_contacts()
    {
        var f = new PhysicsFixture();
        f.scene.Physics.layerCollisions.Ignore(Enemy, Squad);
        var bot = f.Add(Shape.Box, Vector3.Zero, "bot");
        var enemy = f.Add(Shape.Sphere, new Vector3(-3f, 0f, 0f), "enemy");
        enemy.isTrigger = true;
        enemy.gameObject.layer = Enemy;
        PhysicsFixture.Body(enemy, kinematic: true);
        var log = enemy.gameObject.AddComponent<ContactLog>();

        enemy.transform.position = Vector3.Zero;
        f.Frames(1);
        Assert.Equal([bot], log.triggers);

        // Moving away for a frame ends the first touch, so that coming back would add a second
        // entry if the layers still met.
        enemy.transform.position = new Vector3(-3f, 0f, 0f);
        f.Frames(1);
        // The bot itself does not move, so the step has to notice the layer change alone.
        bot.gameObject.layer = Squad;
        enemy.transform.position = Vector3.Zero;
        f.Frames(1);
        Assert.Single(log.triggers);
    }
}
