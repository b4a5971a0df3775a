/*
 * Checks the net and the tornado, which take hold of enemies, and that the end of a level stops
 * skills already taken to their limit. Weapons are launched by choosing their skill in a SkillRig
 * and picked out of the scene with rig.Spawned. Dummies are then put in their way and frames are
 * stepped to just before and just after the moment something must happen. Timings assume 60 frames
 * to the second.
 */
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Tests.SkillSystem;

public sealed class HoldingWeaponTests
{
    /// <summary>
    /// Distance over the ground, leaving out height, because targets are set at a fixed y of 0.5
    /// whatever the squad's own height.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void A_net_lands_on_the_circle_after_its_flight_fully_open_holds_who_walks_in_for_2_s_and_skips_the_removed()
    {
        using var rig = new SkillRig();
        rig.InTheField();
        var skill = rig.Skill<NetSetting>(TSkill.Net);
        // At speed 1 the flight takes 60 frames, which the checks at 59 and 61 bracket. The long
        // delay keeps a second net from being launched during the test.
        skill.speed = 1f;
        skill.delaySpawn = 100f;

        rig.Choose(TSkill.Net);
        var net = Assert.Single(rig.Spawned<Net>());
        Assert.Equal(skill.radiusAround, Flat(net.lastTarget, SquadPlace.Position()), 3);
        Assert.Equal(0.5f, net.lastTarget.Y);
        rig.Fight.Game.Frames(59);
        Assert.False(net._collider!.enabled, "still in flight");
        rig.Fight.Game.Frames(2);

        Assert.True(net._collider.enabled);
        // The curve's offset still counts at the end of the flight, so the resting place is the
        // target plus whatever the curve gives at 1.
        var landed = net.lastTarget + skill.offsetCurve * skill.moveCurve.Evaluate(1f);
        Assert.True(Vector3.Distance(landed, net.transform.position) < 0.05f, $"landed at {net.transform.position}, not {landed}");
        Assert.Equal(100f, net.skin!.GetBlendShapeWeight(0));

        var held = rig.Dummy(net.transform.position);
        var removed = rig.Dummy(net.transform.position + new Vector3(0.3f, 0f, 0f));
        rig.Fight.Game.Frames(2);
        Assert.Equal(2, net.enemyBots.Count);
        Assert.False(held.GetNavMeshAgent()!.enabled);
        // Destroyed while held, so the net has an entry that no longer exists when it lets its
        // enemies go, and must still free the other one.
        Behaviour.Destroy(removed.gameObject);
        // The net lands at frame 60 and lets go at 180. This step reaches 61 + 2 + 112 = 175, and
        // the next one 181.
        rig.Fight.Game.Frames(2 * 60 - 8);
        Assert.True(!SkillRig.Ended(net) && !held.GetNavMeshAgent()!.enabled, "held until 2 s after the landing");
        rig.Fight.Game.Frames(6);

        Assert.True(SkillRig.Ended(net));
        Assert.True(held.GetNavMeshAgent()!.enabled);
    }

    [Fact]
    public void A_tornado_turned_30_degrees_travels_at_60_picks_an_enemy_up_once_and_its_riders_die_together_15_units_out()
    {
        using var rig = new SkillRig();
        rig.InTheField();
        var skill = rig.Skill<TornadoSetting>(TSkill.Tornado);
        skill.delaySpawn = 100f;
        rig.Choose(TSkill.Tornado);
        var tornado = Assert.Single(rig.Spawned<Tornado>());
        tornado.transform.rotation = MathX.Euler(0f, 30f, 0f);
        var start = tornado.transform.position;
        rig.Fight.Game.Frames(10);
        var step = tornado.transform.position - start;
        // The heading is measured from +z towards +x, and comes out at twice the yaw given above.
        // The test pins this, so a change to how the tornado moves must keep it.
        Assert.Equal(60f, MathF.Atan2(step.X, step.Z) * MathX.Rad2Deg, 2);

        // Placed along the measured path rather than the tornado's forward direction, since the
        // two differ.
        var ahead = tornado.transform.position + Vector3.Normalize(new Vector3(step.X, 0f, step.Z)) * 1.5f;
        var rider = rig.Dummy(new Vector3(ahead.X, 0.5f, ahead.Z));
        rig.Fight.Game.RunUntil(() => tornado.enemyBots.Count == 1, "the tornado picks the enemy up", frameLimit: 120);
        Assert.Equal(("Untagged", tornado.transform), (rider.tag, rider.transform.parent));

        // A second tornado right on top of the rider must leave it alone: the rider has lost its
        // enemy tag and hangs under the first.
        var second = rig.Fight.Game.Scene.Instantiate(skill.prefab!, rider.transform.position, Quaternion.Identity, LevelRoot.Transform()).GetComponent<Tornado>()!;
        rig.Fight.Game.Frames(2);
        Assert.Empty(second.enemyBots);

        // Other coins may lie about already, so the drop is judged by the count rising.
        var coins = rig.Spawned<Coin>().Count;
        rig.Fight.Game.RunUntil(() => !rider.Exists(), "the rider dies 15 units out", frameLimit: 600);
        Assert.True(Flat(tornado.transform.position, SquadPlace.Position()) >= 15f);
        Assert.True(rig.Spawned<Coin>().Count > coins, "its coin drops where it died");
        rig.Fight.Game.Frames(8);
        Assert.False(tornado.Exists());
    }

    [Fact]
    public void The_end_of_the_level_stops_a_skill_taken_five_times_as_well()
    {
        using var rig = new SkillRig();
        rig.InTheField();
        var blades = rig.Skill<BladeSetting>(TSkill.Blade);
        var rockets = rig.Skill<RocketSetting>(TSkill.Rocket);
        for (var i = 0; i < 5; i++)
        {
            rig.Choose(TSkill.Blade);
            rig.Choose(TSkill.Rocket);
        }
        // The fifth choice takes a skill out of ActiveSkills while it goes on running, so stopping
        // just the skills in that list would miss these two.
        Assert.DoesNotContain(blades, rig.Manager.ActiveSkills);
        Assert.DoesNotContain(rockets, rig.Manager.ActiveSkills);

        rig.Fight.Game.Core.GameOver(false);
        var turn = blades.transform.localRotation;
        var fired = rig.Spawned<Rocket>().Count;
        // Waits a whole firing interval and half a second more, long enough for a routine still
        // running to have fired again.
        rig.Fight.Game.Frames((int)(rockets.delaySpawn * 60f) + 30);

        Assert.Equal(turn, blades.transform.localRotation);
        Assert.True(rig.Spawned<Rocket>().Count <= fired, "no new volley after the level ended");
    }
}
