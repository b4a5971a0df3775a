/*
 * Checks how the blade ring and the shield fit the squad's formation, and how further choices
 * change them. A SkillRig supplies a running game; rig.Choose takes a skill and stepping frames
 * lets its routine run, at 60 frames to the second. The formation is set before a skill is chosen,
 * because the sizes are expected to be right straight after the choice.
 */
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Tests.SkillSystem;

public sealed class BladeShieldTests
{
    /// <summary>
    /// Rows hold the places' x values, the ring radius and the shield scale. The side does not
    /// matter, just the distance: -2 and 1.5 reach 2, and 2 + 1.6 gives a radius of 3.6. The shield
    /// has no such fixed margin, with 1.2, 2 and 5 for reaches of 0, 2 and 6.
    /// </summary>
    public static TheoryData<float[], float, float> Widths => new()
    {
        { [-2f, 1.5f], 3.6f, 2f },
        { [0f], 1.6f, 1.2f },
        { [-6f, 3f], 7.6f, 5f },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void The_ring_and_the_bubble_size_themselves_to_the_widest_formation_place(float[] xs, float bladeRadius, float shieldScale)
    {
        using var rig = new SkillRig();
        rig.InTheField();
        rig.Formation(xs);

        rig.Choose(TSkill.Blade);
        rig.Choose(TSkill.Shield);

        Assert.Equal(bladeRadius, rig.Skill<BladeSetting>(TSkill.Blade).radius, 4);
        var shield = rig.Skill<ShieldSetting>(TSkill.Shield);
        Assert.Equal(shieldScale, shield.radiusShield, 4);
        Assert.Equal(new Vector3(shieldScale), shield.shieldFx!.transform.localScale);
    }

    [Fact]
    public void Each_blade_choice_lays_out_the_ring_afresh_with_one_blade_more_evenly_spaced_and_damaging()
    {
        using var rig = new SkillRig();
        rig.InTheField();
        rig.Formation(0f);
        var blades = rig.Skill<BladeSetting>(TSkill.Blade);

        rig.Choose(TSkill.Blade);
        var first = Assert.Single(blades.currentBlades);
        AssertNear(new Vector3(1.6f, 0f, 0f), first.transform.localPosition);
        rig.Choose(TSkill.Blade);
        rig.Fight.Game.Frames(1);

        Assert.False(first.Exists());
        Assert.Equal(2, blades.currentBlades.Count);
        // Two blades stand 180 degrees apart, at plus and minus 1.6 on x. Local positions are
        // compared, so the turn the ring has already made does not matter.
        AssertNear(new Vector3(1.6f, 0f, 0f), blades.currentBlades[0].transform.localPosition);
        AssertNear(new Vector3(-1.6f, 0f, 0f), blades.currentBlades[1].transform.localPosition);
        Assert.All(blades.currentBlades, b => Assert.Equal(blades.damage, b.GetComponent<Blade>()!.damage));

        // The ring turns at its speed in degrees per second about the squad.
        rig.Fight.Game.Frames(30);
        var yaw = MathX.Angle(Quaternion.Identity, blades.transform.localRotation);
        // 31 frames have passed since the second choice, and the bounds leave about one frame on
        // either side.
        Assert.InRange(yaw, blades.speed * 30f / 60f, blades.speed * 32f / 60f + 0.01f);

        var enemy = rig.Dummy(blades.currentBlades[0].transform.position);
        rig.Fight.Game.Frames(2);
        // The dummy starts with 50 health and touches the blade for two frames, yet may lose one
        // hit's damage.
        Assert.Equal(50f - blades.damage, enemy.GetHealth()!.currentFill);
    }

    [Fact]
    public void The_shield_is_on_for_one_second_more_per_choice_then_off_for_its_interval()
    {
        using var rig = new SkillRig();
        rig.InTheField();
        var shield = rig.Skill<ShieldSetting>(TSkill.Shield);
        var agent = rig.Squad.GetNavMesh()!;
        bool Shielded() => rig.Squad.GetPlayerBots().All(b => b.shield);

        rig.Choose(TSkill.Shield);
        Assert.True(Shielded() && shield.shieldFx!.ActiveSelf);
        // The squad's navigation agent is widened while the shield is on and goes back to 0.1 when
        // it ends.
        Assert.Equal(2.5f, agent.radius);
        // One choice gives 2 s, or 120 frames: the checks fall at 115 and 125. The interval then
        // runs from frame 120, so they fall about 5 frames before its end and 10 after.
        rig.Fight.Game.Frames(115);
        Assert.True(Shielded(), "still on at 1.9 s");
        rig.Fight.Game.Frames(10);
        Assert.False(Shielded() || shield.shieldFx.ActiveSelf);
        Assert.Equal(0.1f, agent.radius);
        var off = (int)(shield.delaySpawn * 60f);
        rig.Fight.Game.Frames(off - 10);
        Assert.False(Shielded());
        rig.Fight.Game.Frames(15);
        Assert.True(Shielded(), "on again after the interval");

        rig.Choose(TSkill.Shield);
        // Two choices give 3 s, or 180 frames, counted from the second choice: still on at 175 and
        // off at 185.
        rig.Fight.Game.Frames(175);
        Assert.True(Shielded(), "a second choice restarts the cycle with 3 s");
        rig.Fight.Game.Frames(10);
        Assert.False(Shielded());
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
