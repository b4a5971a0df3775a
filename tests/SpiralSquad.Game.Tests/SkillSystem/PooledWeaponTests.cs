/*
 * Runs one pooled object through a first life, takes it out of its pool again and launches it
 * beside a newly made copy, then compares the two frame by frame. The helpers hide what differs
 * between kinds: Template and Holder say what to copy and where it hangs, Launch sets it going,
 * and Finish brings it to its end. Both copies start from the same place in the same frame, so any
 * difference between them is something the first life left behind.
 */
using System.Collections;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Tests.SkillSystem;

/// <summary>Weapons, coins and crystals that go back to the level's pool: each later life runs as a new copy would, untouched by the one before.</summary>
public sealed class PooledWeaponTests
{
    /// <summary>
    /// A new kind needs its own arms in Template and Part, where the default arm belongs to
    /// Crystal, as well as a row on the test; Launch and Finish pass over kinds they do not list.
    /// </summary>
    public enum Kind
    {
        Kunai,
        Rocket,
        Car,
        Net,
        Coin,
        Crystal,
    }

    static GameObject Template(SkillRig rig, Kind kind) => kind switch
    {
        Kind.Kunai => rig.Skill<KunaiSetting>(TSkill.Kunai).prefab!,
        Kind.Rocket => rig.Skill<RocketSetting>(TSkill.Rocket).prefab!,
        Kind.Car => rig.Skill<CarSetting>(TSkill.Car).prefab!,
        Kind.Net => rig.Skill<NetSetting>(TSkill.Net).prefab!,
        Kind.Coin => rig.Fight.Game.Manager.coinPrefab!,
        _ => rig.Fight.Game.Manager.coinExperiancePrefab!,
    };

    /// <summary>Crystals hang under their spawner, the rest under the level.</summary>
    static Transform Holder(SkillRig rig, Kind kind) => kind == Kind.Crystal ? rig.Fight.Game.Manager.ExperianceSpawner!.transform : LevelRoot.Transform()!;

    /// <summary>
    /// The component whose end Finish waits for; it is looked up on the copy, so it works for
    /// pooled and new copies alike.
    /// </summary>
    static Component Part(Kind kind, GameObject copy) => kind switch
    {
        Kind.Kunai => copy.GetComponent<Kunai>()!,
        Kind.Rocket => copy.GetComponent<Rocket>()!,
        Kind.Car => copy.GetComponent<Car>()!,
        Kind.Net => copy.GetComponent<Net>()!,
        Kind.Coin => copy.GetComponent<Coin>()!,
        _ => copy.GetComponent<ExperianceCoin>()!,
    };

    static void Launch(SkillRig rig, Kind kind, GameObject copy)
    {
        // Relative to the copy, so two copies launched from the same place get the same target.
        // Crystals have no case below, as they need no launch call.
        var target = copy.transform.position + new Vector3(3f, -1f, 2f);
        switch (kind)
        {
            case Kind.Kunai:
                copy.GetComponent<Kunai>()!.SetComponent(5);
                copy.GetComponent<Rigidbody>()!.velocity = copy.transform.forward * 6f;
                break;
            case Kind.Rocket:
                var rocket = copy.GetComponent<Rocket>()!;
                rocket.SetComponent(5);
                rocket.ActiveMove(target, 6f, 3f);
                break;
            case Kind.Car:
                var car = copy.GetComponent<Car>()!;
                car.SetComponent(5);
                car.ActiveMove(Vector3.UnitZ, 6f, 3f);
                break;
            case Kind.Net:
                copy.GetComponent<Net>()!.ActiveMove(target, 0.5f, new Vector3(0f, 2f, 0f), rig.Skill<NetSetting>(TSkill.Net).moveCurve);
                break;
            case Kind.Coin:
                copy.GetComponent<Coin>()!.ActiveCoin(1);
                break;
        }
    }

    /// <summary>Spends the copies as the game would (a blast for the rocket and the car; the net and the coin end on their own) and steps until the first has ended.</summary>
    static void Finish(SkillRig rig, Kind kind, params GameObject[] copies)
    {
        foreach (var copy in copies)
            switch (kind)
            {
                case Kind.Kunai:
                    copy.GetComponent<Kunai>()!.Spend();
                    break;
                case Kind.Rocket:
                    copy.GetComponent<Rocket>()!.Expload();
                    break;
                case Kind.Car:
                    copy.GetComponent<Car>()!.Expload();
                    break;
            }
        rig.Fight.Game.RunUntil(() =>
        {
            // Crystals fill the bar meanwhile; the menu it opens would stop the clock.
            if (rig.MenuOpen) rig.Fight.Game.Manager.ActiveSkillsMenu(false);
            // Waits for the first copy alone. A caller passing two must check the other itself,
            // which shows whether both ended together.
            return SkillRig.Ended(Part(kind, copies[0]));
        }, $"the {kind} ends", 400);
    }

    /// <summary>Runs <paramref name="act"/> in the next frame's routines, where the skills launch their weapons.</summary>
    static void InAFrame(SkillRig rig, Action act)
    {
        // The routine yields once before calling act, and the single frame stepped next carries it
        // past that yield, so act has run when this returns.
        rig.Squad.StartCoroutine(Then(act));
        rig.Fight.Game.Frames(1);
    }

    static IEnumerator Then(Action act)
    {
        yield return null;
        act();
    }

    [Theory]
    [InlineData(Kind.Kunai)]
    [InlineData(Kind.Rocket)]
    [InlineData(Kind.Car)]
    [InlineData(Kind.Net)]
    [InlineData(Kind.Coin)]
    [InlineData(Kind.Crystal)]
    public void A_copy_back_from_its_pool_moves_and_ends_step_for_step_with_a_new_copy_launched_beside_it(Kind kind)
    {
        using var rig = new SkillRig();
        rig.InTheField();
        var game = rig.Fight.Game;
        var level = Holder(rig, kind);
        var template = Template(rig, kind);
        // A pool is found by holder and template together, so the new copy made later uses the
        // same pair.
        var pool = LevelPools.For(level, template);
        var at = SquadPlace.Position() + new Vector3(0f, 3f, 6f);
        // The first life starts 2 units to the side and flies for some frames, so a position,
        // speed or timer that was not reset would show in the second.
        var first = pool.Take(at + new Vector3(-2f, 0f, 0f), Quaternion.Identity);
        game.Frames(1);
        Launch(rig, kind, first);
        game.Frames(5);
        Finish(rig, kind, first);
        // Gives the ended copy a frame to get back to its pool before it is asked for again.
        game.Frames(1);

        // Assigned inside the routine, which has run by the time InAFrame returns.
        GameObject reused = null!, fresh = null!;
        InAFrame(rig, () =>
        {
            reused = pool.Take(at, Quaternion.Identity);
            Assert.Same(first, reused);
            // The count of lives goes up with each take, so the second one reads 2.
            Assert.Equal(2, reused.GetComponent<PooledCopy>()!.Life);
            // Launch gave the first life of a kunai, rocket or car a damage of 5; it must be back
            // at 0 before the next Launch sets it. Kinds without Ammo pass over this.
            if (reused.GetComponent<Ammo>() is { } ammo) Assert.Equal(0, ammo.damage);
            Launch(rig, kind, reused);
            // Made in the same frame as the take above. Launched a frame later, it would trail the
            // reused copy by one step and fail the comparison.
            fresh = game.Scene.Instantiate(template, at, Quaternion.Identity, level);
            Launch(rig, kind, fresh);
        });

        // Compares before stepping, so frame 0 checks the state straight after the launch.
        for (var frame = 0; frame < 20; frame++)
        {
            Assert.True(Vector3.Distance(fresh.transform.position, reused.transform.position) < 1e-4f, $"{kind} apart at frame {frame}: {reused.transform.position}, not {fresh.transform.position}");
            // A dot product of 1 means the same rotation; 0.99999 allows about half a degree of
            // difference.
            Assert.True(Quaternion.Dot(fresh.transform.rotation, reused.transform.rotation) > 0.99999f, $"{kind} turned apart at frame {frame}");
            Assert.True(Vector3.Distance(fresh.transform.localScale, reused.transform.localScale) < 1e-5f, $"{kind} sized apart at frame {frame}");
            // Parts below the root that spin on their own (the crystal's gem) start each life as made.
            for (var i = 0; i < fresh.transform.childCount; i++)
                Assert.True(Quaternion.Dot(fresh.transform.GetChild(i).localRotation, reused.transform.GetChild(i).localRotation) > 0.99999f, $"{kind}'s part {i} turned apart at frame {frame}");
            game.Frames(1);
        }
        // Matching movement does not show whether a net can catch anything, so the colliders are
        // compared as well.
        if (reused.GetComponent<Net>() is { } net) Assert.Equal(fresh.GetComponent<Net>()!._collider!.enabled, net._collider!.enabled);

        // The new copy goes first because Finish waits for that one; the reused copy must then
        // have ended too, with no further frame to catch up.
        Finish(rig, kind, fresh, reused);
        Assert.True(SkillRig.Ended(Part(kind, reused)), $"the reused {kind} ends with the new one");
    }
}
