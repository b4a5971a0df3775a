/*
 * Checks how much a chosen skill changes the squad, by reading the bots' figures before and after
 * applying it through SkillRig.Choose, which skips the random draw. One theory covers the plain
 * stat steps from a table; a separate test covers resurrection, whose effect also depends on how
 * many bots have fallen.
 */
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Tests.SkillSystem;

public sealed class StatUpgradeTests
{
    /// <summary>
    /// The Damage row sets 2.9 and expects 2, so the fraction is dropped. Ricochet and
    /// ThroughBullet have 0 as value yet expect 2 and 1 per choice, so those steps do not come from
    /// the value.
    /// </summary>
    public static TheoryData<TSkill, float, int, string> Steps => new()
    {
        // kind, value, choices, what every bot (or the squad) shows: its change
        { TSkill.Damage, 2.9f, 1, "damage +2" },
        { TSkill.Ricochet, 0f, 3, "ricochet +6" },
        { TSkill.ThroughBullet, 0f, 2, "through +2" },
        { TSkill.Multishoot, 1f, 2, "bullets +2" },
        { TSkill.TwoShoot, 1f, 1, "queue +1" },
        { TSkill.Health, 30f, 2, "health +60" },
        { TSkill.SpeedMove, 0.5f, 2, "speed +1" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_choice_hands_the_squad_one_step(TSkill kind, float value, int choices, string expected)
    {
        using var rig = new SkillRig();
        // A skill of another type keeps its own step, and the value column goes unused for it.
        if (rig.Skill<SpiralSquad.Game.Skills.Skills>(kind) is UpdateValueSetting stat) stat.value = value;
        var bots = rig.Squad.GetPlayerBots();
        var before = bots.Select(Read).ToArray();
        var speed = rig.Squad.speedMove;

        for (var i = 0; i < choices; i++) rig.Choose(kind);

        // "damage +2" splits into the key for Read and a signed step. Speed belongs to the squad,
        // not to a bot, so it is compared apart and Read holds only a constant 0 for it.
        var label = expected.Split(' ')[0];
        var step = float.Parse(expected.Split(' ')[1]);
        if (kind == TSkill.SpeedMove) Assert.Equal(speed + step, rig.Squad.speedMove, 4);
        else
            for (var i = 0; i < bots.Count; i++)
                Assert.Equal(before[i][label] + step, Read(bots[i])[label]);
    }

    static Dictionary<string, float> Read(SpiralSquad.Game.Combat.PlayerBot bot) => new()
    {
        ["damage"] = bot.damage, ["ricochet"] = bot.countRicochet, ["through"] = bot.countThroughBullet, ["bullets"] = bot.countBullet,
        ["queue"] = bot.countQueue, ["health"] = bot.GetHealth()!.GetMaxHealth(), ["speed"] = 0f,
    };

    [Fact]
    public void Resurrection_of_one_then_two_with_two_fallen_brings_back_one_each_time_and_closes_when_full()
    {
        using var rig = new SkillRig();
        var resurrection = rig.Skill<UpdateValueSetting>(TSkill.Resurrection);
        rig.Fight.Game.Manager.ActiveSkillsMenu(false);
        var fallen = rig.Fight.Bots.Skip(2).ToArray();
        foreach (var bot in fallen) bot.TakeDamage(100_000);
        rig.Fight.Game.RunUntil(() => rig.Squad.GetPlayerBots().Count == 2, "two bots fall");

        rig.Choose(TSkill.Resurrection);
        Assert.Equal((1, 3), (resurrection.currentAdd, rig.Squad.GetPlayerBots().Count));
        Assert.True(resurrection.canUpdate);
        // The second choice raises currentAdd to 2, but one bot is still down, so the squad goes
        // from 3 to 4 and the offer closes.
        rig.Choose(TSkill.Resurrection);
        Assert.Equal((2, 4), (resurrection.currentAdd, rig.Squad.GetPlayerBots().Count));
        Assert.False(resurrection.canUpdate);
    }
}
