/*
 * Checks what a bullet hit does to an enemy: damage, the end or bounce of the bullet, the backward
 * push and the colour flash. Each test builds a rig, calls Wave for three awake enemies at known
 * places, puts a Shot on one of them, and then steps frames before it reads the result. Enemies
 * move and flash between frames, so the frame counts and the order of shots and reads are part of
 * what is checked.
 */
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Enemies;

public sealed class EnemyHitTests
{
    /// <summary>A wave of three content enemies of <paramref name="id"/>, all awake, placed along x at 0, 3 and -6.</summary>
    static EnemyBot[] Wave(GameRig game, string id = "enemy-hit")
    {
        game.Frames(2);
        var template = new GameObject("Wave").AddComponent<EnemySpawner>();
        // A batch as large as the count wakes all three enemies at once, and the 100 s delay keeps
        // a later batch out of the tests.
        template.typeEnemies = [new TypeEnemy { typeBotPrefab = GameRig.Content.Template<EnemyBot>(id), countSpawn = 3, spawnBotsInOneIteration = 3, delayActiveBots = 100f }];
        var waves = game.Manager.WavesEnemies!;
        waves.countWaves = [template];
        waves.ActiveWave(0f);
        game.Frames(1);
        var enemies = waves.GetWave()!.GetActiveEnemyBots().ToArray();
        Assert.Equal(3, enemies.Length);
        float[] xs = [0f, 3f, -6f];
        for (var i = 0; i < 3; i++)
        {
            // The spawner chose its own positions, so they are overwritten. From x 0 the enemy at
            // 3 is nearer than the one at -6, which decides the bounce target, and the identity
            // rotation makes "back" equal to -Z.
            enemies[i].transform.position = new Vector3(xs[i], 0f, 0f);
            enemies[i].transform.rotation = Quaternion.Identity;
        }
        game.Frames(2);
        return enemies;
    }

    /// <summary>
    /// The bullet gets no velocity and no gravity, so it stays where it is put and touches whatever
    /// stands there on the next frame.
    /// </summary>
    static Bullet Shot(GameRig game, Vector3 at, int ricochet, int through = 1, int damage = 7)
    {
        var go = game.Scene.CreateObject("Bullet");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        go.AddComponent<Rigidbody>().useGravity = false;
        var bullet = go.AddComponent<Bullet>();
        bullet.damage = damage;
        bullet.countRicochet = ricochet;
        bullet.countThroughBullet = through;
        return bullet;
    }

    static float Health(EnemyBot enemy) => enemy.GetHealth()!.GetCountHealth();

    [Fact]
    public void A_bullet_with_one_ricochet_hurts_its_enemy_once_and_ends_and_one_with_two_bounces_to_the_nearest_other()
    {
        using var game = new GameRig();
        var enemies = Wave(game);
        var full = Health(enemies[0]);

        var ending = Shot(game, new Vector3(0f, 0.8f, 0f), ricochet: 1);
        game.Frames(1);
        Assert.Equal(full - 7f, Health(enemies[0]));
        Assert.False(ending.Exists());

        // Forty frames are about 0.67 s, longer than the half second of the push. The enemy has
        // slid by then, so the next shot is placed from its current position.
        game.Frames(40);
        var bouncing = Shot(game, enemies[0].transform.position + new Vector3(0f, 0.8f, 0f), ricochet: 2);
        game.Frames(1);
        Assert.Equal(full - 14f, Health(enemies[0]));
        Assert.True(bouncing.Exists());
        var velocity = bouncing.rb!.velocity;
        Assert.Equal(30f, velocity.Length(), 3);
        var towards = Vector3.Normalize(enemies[1].transform.position - bouncing.transform.position);
        // A dot product above 0.999 allows under 3 degrees between the flight and the line to the
        // enemy at x 3.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), towards) > 0.999f, $"the bullet heads for the enemy at x 3, not along {velocity}");
        // The bounce only sets the direction here: after one frame the other two enemies still
        // have full health.
        Assert.Equal([full, full], new[] { Health(enemies[1]), Health(enemies[2]) });
    }

    [Fact]
    public void The_same_bullet_hurts_an_enemy_once_however_often_it_touches_and_a_second_bullet_hurts_again()
    {
        using var game = new GameRig();
        var enemies = Wave(game);
        var full = Health(enemies[2]);
        var bullet = Shot(game, new Vector3(-6f, 0.8f, 0f), ricochet: 5, through: 5);
        // A kinematic body stays where the test puts it, and the spare ricochets and passes keep
        // the bullet from ending on its first hit. It can then leave the enemy by 5 units in z and
        // touch it again.
        bullet.rb!.isKinematic = true;
        game.Frames(1);
        bullet.transform.position = new Vector3(-6f, 0.8f, 5f);
        game.Frames(1);
        bullet.transform.position = new Vector3(-6f, 0.8f, 0f);
        game.Frames(1);
        // Two touches by one bullet cost 7 in total, not 14. The fresh bullet below takes the
        // second 7.
        Assert.Equal(full - 7f, Health(enemies[2]));

        Shot(game, new Vector3(-6f, 0.8f, 0f), ricochet: 1);
        game.Frames(1);
        Assert.Equal(full - 14f, Health(enemies[2]));
    }

    [Theory]
    [InlineData("enemy-hit", 2f)]
    [InlineData("enemy-boss", 0.7f)]
    public void A_hit_slides_the_enemy_back_along_the_ground_once_per_half_second_and_flashes_it_three_times(string id, float speed)
    {
        using var game = new GameRig();
        var enemy = Wave(game, id)[1];
        var body = enemy.GetComponent<Rigidbody>()!;
        var skin = enemy.skinnedMeshes[0];
        var (normal, flash) = (enemy.materials[0], enemy.materials[1]);
        var start = enemy.transform.position;

        Shot(game, start + new Vector3(0f, 0.8f, 0f), ricochet: 1);
        game.Frames(1);
        Assert.False(body.isKinematic);
        // The bullet sits straight above the enemy's origin and is at rest, so the push follows
        // the enemy's facing: -Z at the full speed for its kind.
        Assert.Equal(new Vector3(0f, 0f, -speed), body.velocity);
        Assert.False(enemy.GetNavMeshAgent()!.enabled);
        Assert.Equal(flash, skin.color);
        game.Frames(10);
        Shot(game, enemy.transform.position + new Vector3(0f, 0.8f, 0f), ricochet: 1);
        game.Frames(1);
        // The second hit lands 11 frames after the first, inside the half second, and the velocity
        // is unchanged, so pushes do not add up.
        Assert.Equal(new Vector3(0f, 0f, -speed), body.velocity);

        var colours = new List<Color>();
        for (var i = 0; i < 40; i++)
        {
            colours.Add(skin.color);
            game.Frames(1);
        }
        Assert.True(body.isKinematic);
        Assert.True(enemy.GetNavMeshAgent()!.enabled);
        Assert.Equal(start.Y, enemy.transform.position.Y, 3);
        // Half a second at full speed would give 0.5 times the speed. The test asks for more than
        // 0.4 times, which is 0.8 units at speed 2 and 0.28 at 0.7.
        Assert.True(enemy.transform.position.Z < start.Z - speed * 0.4f, $"the enemy slid back from {start} to {enemy.transform.position}");
        // Three flashes of 0.1 s from the first hit (the second hit does not restart them), then the normal colour.
        var changes = colours.Zip(colours.Skip(1)).Count(static p => p.First != p.Second);
        // Sampling began 11 frames after the first hit, when the first flash was already over. The
        // colours run normal, flash, normal, flash, normal, which makes 4 changes.
        Assert.Equal(4, changes);
        Assert.Equal(normal, colours[^1]);

        // A hit after the flash ended flashes the enemy again, three times in full.
        Shot(game, enemy.transform.position + new Vector3(0f, 0.8f, 0f), ricochet: 1);
        colours.Clear();
        for (var i = 0; i < 45; i++)
        {
            game.Frames(1);
            colours.Add(skin.color);
        }
        Assert.Equal(flash, colours[0]);
        // Here the first sample is already the flash colour, so all three flashes count: flash to
        // normal three times and normal to flash twice, 5 changes.
        Assert.Equal(5, colours.Zip(colours.Skip(1)).Count(static p => p.First != p.Second));
        Assert.Equal(normal, colours[^1]);
    }
}
