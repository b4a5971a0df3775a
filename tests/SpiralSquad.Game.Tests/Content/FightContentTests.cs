/*
 * Checks the authored fight data for mistakes that would spoil a level in play. Levels() yields
 * each level template's id with its enemy waves, and the first two tests work from it: one checks
 * which enemies appear where, the other compares each wave's spawn radius with the nav box, the
 * floor and the enemies' own activation distance. The last test loads single templates and checks
 * their layers, tags and body settings against the nav surface of level 1. No scene is built or
 * stepped, so everything is read straight from the templates.
 */
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Skills;
using SpiralSquad.Game.Tests.Core;
using SpiralSquad.Game.World;

namespace SpiralSquad.Game.Tests.Content;

public sealed class FightContentTests
{
    /// <summary>
    /// Builds the ids level-1 to level-5 and reads each wave array from the template's
    /// WavesEnemies, which may sit on an inactive child. A level added as level-6 stays unchecked
    /// until the loop bound is raised.
    /// </summary>
    static IEnumerable<(string id, EnemySpawner[] waves)> Levels()
    {
        for (var n = 1; n <= 5; n++)
        {
            var level = GameRig.Content.Template($"level-{n}");
            yield return ($"level-{n}", level.GetComponentInChildren<WavesEnemies>(includeInactive: true)!.countWaves);
        }
    }

    [Fact]
    public void Level_one_is_gentle_and_a_boss_leads_the_last_entry_of_level_fives_last_wave()
    {
        var levels = Levels().ToDictionary(static l => l.id, static l => l.waves);
        var first = levels["level-1"].SelectMany(static w => w.typeEnemies).ToArray();
        Assert.DoesNotContain(first, static e => e.typeBotPrefab!.isBoss);
        // Sums the spawn counts over every entry of every wave in level 1, so 20 is the budget for
        // the whole level and not for one wave.
        Assert.True(first.Sum(static e => e.countSpawn) <= 20, "level 1 stays small");
        Assert.Equal(TEnemy.Hit, levels["level-1"][0].typeEnemies.Single().typeBotPrefab!.tEnemy);

        var last = levels["level-5"][^1].typeEnemies;
        Assert.True(last[^1].typeBotPrefab!.isBoss);
        // Together with the line above, this lets a boss stand only in the final entry of the
        // wave. With a single entry the slice is empty and the check passes.
        Assert.All(last[..^1], static e => Assert.False(e.typeBotPrefab!.isBoss));
        var kinds = levels.Values.SelectMany(static w => w).SelectMany(static w => w.typeEnemies).Select(static e => e.typeBotPrefab!.tEnemy).ToHashSet();
        // The first argument is the required set and the second must contain it, so further kinds
        // may appear without failing the test.
        Assert.Superset(new HashSet<TEnemy> { TEnemy.Hit, TEnemy.Shoot, TEnemy.Jump, TEnemy.Run }, kinds);
    }

    [Fact]
    public void The_nav_box_covers_every_spawn_circle_and_the_leash_lies_beyond_it_wherever_the_anchor_lags()
    {
        foreach (var (id, waves) in Levels())
        {
            var level = GameRig.Content.Template(id);
            var baker = level.GetComponentInChildren<FloorBaker>(includeInactive: true)!;
            var floor = level.GetComponentInChildren<TileGenerator>(includeInactive: true)!;
            // The squad may be the threshold away from the box centre; an enemy needs its own radius of mesh.
            var reach = MathF.Min(baker.NavMeshSize.X, baker.NavMeshSize.Z) * 0.5f - baker.MovementThreshold;
            // The outermost tile ends (size + 0.5) tiles from the centre, and half a tile is then
            // taken off. With size 2 and tiles of 10 by 10 that gives 2.5 * 10 - 5 = 20.
            var floorReach = (floor.size + 0.5f) * MathF.Min(floor.tileSize.X, floor.tileSize.Y) - floor.tileSize.X * 0.5f;
            foreach (var wave in waves)
            {
                Assert.True(wave.radiusCircle + 1f <= reach, $"{id}: spawn radius {wave.radiusCircle} reaches past the nav box ({reach} from the squad)");
                Assert.True(wave.radiusCircle + 1f <= floorReach, $"{id}: spawn radius {wave.radiusCircle} reaches past the floor ({floorReach})");
                // Activation distance must exceed the spawn radius by more than 2, so a radius of
                // 10 needs a distance above 12.
                foreach (var entry in wave.typeEnemies)
                    Assert.True(entry.typeBotPrefab!.distanceToActive > wave.radiusCircle + 2f,
                        $"{id}: {entry.typeBotPrefab.name} would go back to its pool as soon as it wakes");
            }
        }
    }

    [Fact]
    public void Pickups_and_enemies_stay_out_of_the_nav_build_and_pushed_enemies_do_not_fall()
    {
        var level = GameRig.Content.Template("level-1");
        var surface = level.GetComponentInChildren<NavMeshSurface>(includeInactive: true)!;
        var crystal = GameRig.Content.Template("crystal");
        Assert.False(surface.layerMask.Contains(crystal.layer));
        Assert.NotNull(crystal.GetComponent<ExperianceCoin>());
        foreach (var id in new[] { "enemy-hit", "enemy-shoot", "enemy-jump", "enemy-run", "enemy-boss" })
        {
            var enemy = GameRig.Content.Template(id);
            Assert.False(surface.layerMask.Contains(enemy.layer), id);
            Assert.Equal("Enemy", enemy.tag);
            var body = enemy.GetComponent<Rigidbody>()!;
            Assert.True(body.isKinematic && !body.useGravity, $"{id}: a push slides it along the ground");
            var bot = enemy.GetComponent<EnemyBot>()!;
            Assert.Equal(2, bot.materials.Length);
            Assert.NotEmpty(bot.skinnedMeshes);
        }
        // Walkable ground and rocks are the counterpart to the checks above: both must be in the
        // surface's layer mask, or the nav build would miss them.
        var ground = GameRig.Content.Template("tile-rocks").transform.Find("Ground")!.gameObject;
        var rock = GameRig.Content.Template("tile-rocks").transform.Find("Rock 1")!.gameObject;
        Assert.Equal(("Ground", "Decor"), (ground.tag, rock.tag));
        Assert.True(surface.layerMask.Contains(ground.layer) && surface.layerMask.Contains(rock.layer));
    }
}
