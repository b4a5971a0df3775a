using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>One offer of the skill menu: the skill's icon, name, description and stars; a tap chooses it.</summary>
public class SkillButton : Behaviour
{
    public Image? icon;
    [NonSerialized] public Skills? currentSkill;
    /// <summary>The name label (hides the component's own name, as the offer calls it).</summary>
    public new Text? name;
    public Text? option;
    public ImproveSkill? _improveSkill;

    SkillPanel? panel;

    protected override void Awake() => panel = GetComponentInParent<SkillPanel>();

    public void SetComponent(Skills skill, string iconSprite, string skillName, string skillOption)
    {
        currentSkill = skill;
        if (icon.Exists()) icon.sprite = iconSprite;
        if (name.Exists()) name.text = skillName;
        if (option.Exists()) option.text = skillOption;
    }

    public void FillImprove()
    {
        if (_improveSkill.Exists() && currentSkill.Exists()) _improveSkill.FillImprove(currentSkill.GetStarUpdate());
    }

    /// <summary>
    /// The button's tap: the choice, unless the menu has only just appeared, so a click meant for the fight
    /// cannot pick a skill by accident.
    /// </summary>
    public void Tap()
    {
        if (panel.Exists() && !panel.AcceptsTap) return;
        UpdateSkill();
    }

    /// <summary>Activates or upgrades the offered skill, closes the menu, resumes and makes the next level-up dearer.</summary>
    public void UpdateSkill()
    {
        var skill = currentSkill;
        if (!skill.Exists()) return;
        skill.ActiveSkills();
        skill.SetStarUpdate(1);
        var manager = GameManager.Instance;
        if (manager.Exists())
        {
            manager.ActiveSkillsMenu(false);
            if (manager.FightController.Exists()) manager.FightController.UpExperianceCount();
        }
        var stars = skill.GetStarUpdate();
        Log.Info($"skill chosen: {skill.tSkill}, stars {stars}");
        if (stars >= Skills.maxUpdate && SkillsManager.Instance is { } skills) skills.RemoveActiveSkill(skill);
    }
}
