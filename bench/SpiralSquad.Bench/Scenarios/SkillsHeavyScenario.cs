using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// The heavy fight of <see cref="FightHeavyScene"/> with skills taken five times each at its first menu,
/// through the offer button. First all sixteen: five blades circling, the shield cycling, volleys of five
/// rockets, a car every three seconds, rings of six kunai, five nets and five tornadoes per throw, and the stat
/// upgrades at five stars (6 bullets a shot, 6 volleys, ricochet 11, 6 pass-throughs) in place of the scene's
/// own. Then "(weapons)": the seven weapon skills alone on top of the unchanged scene, to set against
/// fight-heavy.
/// </summary>
public sealed class SkillsHeavyScenario : IScenario
{
    static readonly TSkill[] Weapons = [TSkill.Blade, TSkill.Car, TSkill.Kunai, TSkill.Net, TSkill.Rocket, TSkill.Shield, TSkill.Tornado];

    public string Name => "skills-heavy";

    public void Run()
    {
        using (var fight = FightHeavyScene.Build(static _ => TakeFiveTimes(null)))
        {
            if (SkillsManager.Instance!.ActiveSkills.Count != 0) throw new InvalidOperationException("Skills are still offered after five choices each.");
            FrameStats.Measure(Name, warmupFrames: 60, frames: 600, fight.CirclingFrame);
            fight.CheckSquadWhole();
        }
        using (var fight = FightHeavyScene.Build(static _ => TakeFiveTimes(Weapons), keepSceneUpgrades: true))
        {
            FrameStats.Measure(Name + " (weapons)", warmupFrames: 120, frames: 1200, fight.CirclingFrame);
            fight.CheckSquadWhole();
        }
    }

    /// <summary>Takes each skill of <paramref name="kinds"/> (null: all) five times, as a tap on its offer would.</summary>
    static void TakeFiveTimes(TSkill[]? kinds)
    {
        var button = GameUI.Instance!.Buttons[GameUI.PanelSkills]!.GetComponent<SkillPanel>()!._skillButton[0]!;
        foreach (var skill in SkillsManager.Instance!.ActiveSkills.ToList())
        {
            if (kinds is not null && Array.IndexOf(kinds, skill.tSkill) < 0) continue;
            for (var i = 0; i < Skills.maxUpdate; i++)
            {
                button.SetComponent(skill, "", "", "");
                button.UpdateSkill();
            }
        }
    }
}
