/*
 * Checks where rockets, cars and kunai appear, which way they go, how many come per choice and
 * where they end. Choosing a skill launches its weapons at once, so most launch checks read the
 * scene straight after rig.Choose, before any frame moves them further. Weapons from earlier
 * choices can still be about, so tests either compare against a set taken beforehand or clear the
 * old ones first. Movement tolerances come from speed divided by 60, the distance covered in one
 * frame.
 */
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Tests.SkillSystem;

public sealed class LaunchedWeaponTests
{
    /// <summary>
    /// Leaves out height, because aim and spawn circles lie in the ground plane while weapons start
    /// above or below the squad.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void Each_choice_fires_a_volley_at_once_whose_rockets_aim_at_points_exactly_on_the_circle_around_the_squad()
    {
        using var rig = new SkillRig();
        rig.InTheField();
        var rockets = rig.Skill<RocketSetting>(TSkill.Rocket);
        var targets = new List<Vector3>();
        for (var choice = 1; choice <= 3; choice++)
        {
            // Rockets from earlier choices may still be in flight; whatever is missing from this
            // set belongs to the new volley.
            var before = rig.Spawned<Rocket>().ToHashSet();
            rig.Choose(TSkill.Rocket);
            var volley = rig.Spawned<Rocket>().Where(r => !before.Contains(r)).ToList();
            Assert.Equal(choice, volley.Count);
            var squad = SquadPlace.Position();
            foreach (var rocket in volley)
            {
                Assert.Equal(rockets.damage, rocket.damage);
                // Launched in the same frame: at most one step from where it appeared.
                var appeared = rockets.transform.position + new Vector3(0f, rockets.positionYSpawn, 0f);
                Assert.InRange(Vector3.Distance(appeared, rocket.transform.position), 0f, rockets.speed / 60f + 1e-4f);
                Assert.Equal(rockets.radiusAround, Flat(rocket.lastTarget, squad), 3);
                Assert.Equal(0.5f, rocket.lastTarget.Y);
                targets.Add(rocket.lastTarget);
            }
        }
        // Volleys of 1, 2 and 3 give six targets, and no two may match, neither within a volley
        // nor between volleys.
        Assert.Equal(targets.Count, targets.Distinct().Count());
    }

    [Fact]
    public void A_blast_hurts_every_enemy_reaching_into_its_sphere_and_none_outside_it()
    {
        using var rig = new SkillRig();
        rig.InTheField();
        var at = SquadPlace.Position() + new Vector3(0f, 0.5f, 10f);
        // The centres lie 3.3 and 3.6 units from the blast. An enemy counts as hit when its body
        // reaches into the sphere, even with its centre outside, so these two sit closely on
        // either side of the limit.
        var inside = rig.Dummy(at + new Vector3(3.3f, 0f, 0f));
        var outside = rig.Dummy(at + new Vector3(-3.6f, 0f, 0f));
        rig.Fight.Game.Frames(2);
        var template = rig.Skill<RocketSetting>(TSkill.Rocket).prefab!;
        var rocket = rig.Fight.Game.Scene.Instantiate(template, at, Quaternion.Identity, LevelRoot.Transform()).GetComponent<Rocket>()!;
        rocket.damage = 7;
        // Speed 0 and a target at its own place keep the rocket still, so the blast is centred
        // where the distances were measured from.
        rocket.ActiveMove(at, 0f, 3f);

        rocket.Expload();
        rig.Fight.Game.Frames(1);

        // Both dummies start at 50, and the hit one loses the 7 set on the rocket.
        Assert.Equal((43f, 50f), (inside.GetHealth()!.currentFill, outside.GetHealth()!.currentFill));
        Assert.False(rocket.Exists());
        Assert.Single(rig.Spawned<ParticleEffect>(), e => Vector3.Distance(e.transform.position, at) < 0.01f);
    }

    [Fact]
    public void Cars_come_from_the_squads_plus_x_side_a_second_more_often_per_choice_and_blow_up_25_units_away()
    {
        using var rig = new SkillRig();
        rig.InTheField();
        // With the scenery's colliders off, a car cannot run into decor, so its end can be put
        // down to distance.
        foreach (var decor in rig.Spawned<Collider>().Where(c => c.CompareTag("Decor"))) decor.enabled = false;
        var cars = rig.Skill<CarSetting>(TSkill.Car);
        cars.delaySpawn = 5f;
        // Starting from 5, each choice takes off one second, which brings the delay to 0 at the
        // fifth.
        cars.currentDelay = 5f;
        var intervals = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            rig.Choose(TSkill.Car);
            intervals.Add(cars.currentDelay);
        }
        Assert.Equal([4f, 3f, 2f, 1f, 0f], intervals);

        // The five choices left the delay at 0 and their cars on the road. A long delay, a stopped
        // routine and a frame for the old cars to go leave one car to follow after ActiveSkills.
        cars.currentDelay = 101f;
        cars.StopSkillCoroutine();
        foreach (var old in rig.Spawned<Car>()) old.Expload();
        rig.Fight.Game.Frames(1);
        cars.ActiveSkills();
        var squad = SquadPlace.Position();
        var car = Assert.Single(rig.Spawned<Car>());
        var start = car.transform.position;
        // Its drive takes its first step in the frame it appears.
        Assert.InRange(start.X, squad.X + 15f - car.speedMove / 60f - 1e-4f, squad.X + 15f - car.speedMove / 60f + 1e-4f);
        Assert.InRange(start.Z - squad.Z, -7f, 7f);
        Assert.Equal(0.5f, start.Y);

        var last = start;
        rig.Fight.Game.RunUntil(() =>
        {
            if (SkillRig.Ended(car)) return true;
            // Noted on each frame while the car lives, so that its last place is known once it has
            // ended.
            last = car.transform.position;
            return false;
        }, "the car blows up", frameLimit: 600);
        Assert.True(last.X < start.X, "it drives across towards −x");
        // The car is checked once per frame, so it may overshoot the 25 units by up to one step.
        Assert.InRange(Vector3.Distance(last, SquadPlace.Position()), 25f, 25f + car.speedMove / 60f);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    public void Kunai_leave_in_an_even_ring_straight_outwards(int choices, int count)
    {
        using var rig = new SkillRig();
        rig.InTheField();
        var kunai = rig.Skill<KunaiSetting>(TSkill.Kunai);
        // The last choice is left for after the set is taken, so the throw examined is the one
        // made with the full count, one more than the number of choices.
        for (var i = 0; i < choices - 1; i++) rig.Choose(TSkill.Kunai);
        var before = rig.Spawned<Kunai>().ToHashSet();

        rig.Choose(TSkill.Kunai);

        var thrown = rig.Spawned<Kunai>().Where(k => !before.Contains(k)).ToList();
        Assert.Equal(count, thrown.Count);
        var centre = kunai.transform.position;
        for (var i = 0; i < count; i++)
        {
            // Five kunai stand 72 degrees apart, beginning at +x: the second points along (0.309,
            // 0, 0.951). Matching by index relies on Spawned listing them in the order thrown.
            var angle = 2f * MathF.PI / count * i;
            var outwards = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var velocity = thrown[i].GetComponent<Rigidbody>()!.velocity;
            Assert.True(Vector3.Distance(outwards * kunai.speed, velocity) < 1e-3f, $"kunai {i} flies {velocity}, not along {outwards}");
            Assert.Same(LevelRoot.Transform(), thrown[i].transform.parent);
            // No frame has passed since the throw, so they still stand on the spawn circle.
            Assert.Equal(kunai.radiusSpawn, Flat(thrown[i].transform.position, centre), 3);
        }
    }
}
