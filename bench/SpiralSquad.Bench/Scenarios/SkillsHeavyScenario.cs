using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// The heavy fight of <see cref="FightHeavyScene"/> with skills taken five times each at its first menu,
/// through the menu's own offers. First all sixteen: five blades circling, the shield cycling, volleys of
/// five rockets, a car every three seconds, rings of six kunai, five nets and five tornadoes per throw, and
/// the stat upgrades at five stars in place of the scene's own: 8 bullets a volley (the cap), 6 volleys, a
/// shot every 0.3 s, ricochet 11, 6 pass-throughs. Rank-10 guns lob shells that burst on landing, so that is
/// some 4,000 shells and blasts a second, nearly five times the scene's own. Then "(weapons)": the seven
/// weapon skills alone on top of the unchanged scene, to set against fight-heavy. Tornadoes kill what they
/// carry, so the horde is topped up as it loses enemies and its bosses call no reinforcements: the crowd
/// stays the scene's 250.
/// </summary>
public sealed class SkillsHeavyScenario : IScenario
{
    static readonly TSkill[] Weapons = [TSkill.Blade, TSkill.Car, TSkill.Kunai, TSkill.Net, TSkill.Rocket, TSkill.Shield, TSkill.Tornado];
    /// <summary>Openings of the menu allowed for the choices; the offers are random, so this only stops a menu that never offers what is wanted.</summary>
    const int MaxOpenings = 10_000;
    /// <summary>Enemies a tornado may have taken in the last frames, beyond the one-a-frame refill.</summary>
    const int HordeTolerance = 60;

    public string Name => "skills-heavy";

    public void Run()
    {
        using (var fight = FightHeavyScene.Build(static _ => TakeFiveTimes(null), bossesReinforce: false))
        {
            CheckTaken(null);
            FrameStats.Measure(Name, warmupFrames: 60, frames: 600, () => RefillAndCircle(fight), fight.Scene);
            fight.CheckSquadWhole();
            fight.CheckHordeKept(HordeTolerance);
        }
        using (var fight = FightHeavyScene.Build(static _ => TakeFiveTimes(Weapons), keepSceneUpgrades: true, bossesReinforce: false))
        {
            CheckTaken(Weapons);
            FrameStats.Measure(Name + " (weapons)", warmupFrames: 120, frames: 1200, () => RefillAndCircle(fight), fight.Scene);
            fight.CheckSquadWhole();
            fight.CheckHordeKept(HordeTolerance);
        }
    }

    /// <summary>A skill leaves the offers only at its fifth choice: none of <paramref name="kinds"/> may be left, and the fight has all sixteen.</summary>
    static void CheckTaken(TSkill[]? kinds)
    {
        var skills = SkillsManager.Instance!;
        if (skills.typeSkill.Length != 16) throw new InvalidOperationException($"The catalogue holds {skills.typeSkill.Length} skills, not 16.");
        if (skills.ActiveSkills.Count != (kinds is null ? 0 : 16 - kinds.Length) || skills.ActiveSkills.Any(s => Wanted(s, kinds)))
            throw new InvalidOperationException("Skills are still offered that should have had their five choices.");
    }

    static void RefillAndCircle(FightHeavyScene fight)
    {
        fight.RefillHorde();
        fight.CirclingFrame();
    }

    /// <summary>
    /// Takes each skill of <paramref name="kinds"/> (null: all) five times as a player would: the menu opens,
    /// offers its buttons, and the button offering a wanted skill is chosen; otherwise the menu is shut and
    /// opened again. Resurrection is offered only after a death, so its offer is switched on as a death
    /// does before each opening.
    /// </summary>
    static void TakeFiveTimes(TSkill[]? kinds)
    {
        var manager = GameManager.Instance!;
        var skills = SkillsManager.Instance!;
        var panel = GameUI.Instance!.Buttons[GameUI.PanelSkills]!.GetComponent<SkillPanel>()!;
        for (var opening = 0; opening < MaxOpenings; opening++)
        {
            if (!skills.ActiveSkills.Any(s => Wanted(s, kinds))) return;
            skills.CanUpdate(TSkill.Resurrection, true);
            manager.ActiveSkillsMenu(true);
            if (!panel.gameObject.activeInHierarchy) throw new InvalidOperationException("The skill menu did not open with skills left to take.");
            var offer = IndexOfWanted(panel.Offers, kinds);
            // The tap itself, less the guard against a click that lands as the menu appears.
            if (offer >= 0) panel._skillButton[offer]!.UpdateSkill();
            else manager.ActiveSkillsMenu(false);
        }
        throw new InvalidOperationException($"The menu offered the wanted skills fewer than five times each in {MaxOpenings} openings.");
    }

    static int IndexOfWanted(IReadOnlyList<Skills> offers, TSkill[]? kinds)
    {
        for (var i = 0; i < offers.Count; i++)
            if (Wanted(offers[i], kinds)) return i;
        return -1;
    }

    static bool Wanted(Skills skill, TSkill[]? kinds) => kinds is null || Array.IndexOf(kinds, skill.tSkill) >= 0;
}
