using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>The skill catalogue and the skill objects of the current fight that can still be offered.</summary>
public class SkillsManager : Behaviour, IContentCheck
{
    static readonly SceneSingleton<SkillsManager> instance = new();

    public TypeSkill[] typeSkill = [];
    [NonSerialized] public List<Skills> ActiveSkills = new();
    /// <summary>Every skill object of the current fight, offerable or not, so the end of a level reaches them all.</summary>
    readonly List<Skills> fightSkills = new();
    readonly List<int> offerable = new();

    public static SkillsManager? Instance => instance.Get();

    protected override void Awake() => instance.Set(this);

    /// <summary>Every entry names its skill template and the title its offer shows.</summary>
    public void CheckContent(ICollection<string> faults)
    {
        for (var i = 0; i < typeSkill.Length; i++)
        {
            var entry = typeSkill[i];
            if (entry is null) faults.Add($"typeSkill[{i}] is empty");
            else if (entry.typeSkill is null) faults.Add($"typeSkill[{i}] ({entry.name}) names no skill template");
            else if (entry.name.Length == 0) faults.Add($"typeSkill[{i}] ({entry.typeSkill.tSkill}) has no name to show on its offer");
        }
    }

    /// <summary>One skill object per catalogue entry, one unit above the squad, as its child.</summary>
    public void SpawnSkills()
    {
        var manager = GameManager.Instance;
        var squad = manager.Exists() ? manager.FightController : null;
        if (!squad.Exists()) return;
        for (var i = 0; i < typeSkill.Length; i++)
        {
            var template = typeSkill[i]?.typeSkill;
            if (!template.Exists()) continue;
            var skill = Instantiate(template, squad.transform.position + Vector3.UnitY, Quaternion.Identity, squad.transform);
            skill.SetIndexList(i);
            ActiveSkills.Add(skill);
            fightSkills.Add(skill);
        }
    }

    /// <summary>
    /// The positions in <see cref="ActiveSkills"/> of the skills that can be offered, ascending. The list
    /// is reused by the next call; an empty one means nothing can be offered.
    /// </summary>
    public List<int> GetCountActive()
    {
        offerable.Clear();
        for (var i = 0; i < ActiveSkills.Count; i++)
        {
            var skill = ActiveSkills[i];
            if (skill.Exists() && skill.canUpdate) offerable.Add(i);
        }
        return offerable;
    }

    public void RemoveActiveSkill(Skills skill) => ActiveSkills.Remove(skill);

    public void CanUpdate(TSkill kind, bool value)
    {
        foreach (var skill in ActiveSkills)
        {
            if (!skill.Exists() || skill.tSkill != kind) continue;
            skill.canUpdate = value;
            return;
        }
    }

    /// <summary>
    /// Stops every skill of the fight, also those taken five times and so no longer offered: a maxed blade
    /// ring or rocket volley must not go on hitting the frozen enemies of a finished level.
    /// </summary>
    public void DeactiveSkill()
    {
        foreach (var skill in fightSkills)
            if (skill.Exists()) skill.StopSkillCoroutine();
    }

    public void ResetSkills()
    {
        DeactiveSkill();
        ActiveSkills.Clear();
        fightSkills.Clear();
    }
}
