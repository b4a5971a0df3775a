using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;
using SpiralSquad.Game.Tests.Combat;

namespace SpiralSquad.Game.Tests.SkillSystem;

/// <summary>A real fight on a chosen board, stepped to its first skill menu.</summary>
public sealed class SkillRig : IDisposable
{
    public SkillRig(string? board = FightRig.FourBots)
    {
        Fight = new FightRig(board);
        // The board's new cards open their pop-up, which a person closes before pressing Fight.
        if (Fight.Game.Hud.IsPopUpOpen) Fight.Game.Hud.ClosePopUp();
        Fight.Game.Manager.Fight();
        Fight.Game.RunUntil(() => Fight.Game.PanelShown(GameUI.PanelSkills), "the first skill menu is open");
    }

    public FightRig Fight { get; }
    public SkillsManager Manager => SkillsManager.Instance!;
    public FightController Squad => Fight.Squad;
    public SkillPanel Panel => Fight.Game.Hud.Buttons[GameUI.PanelSkills]!.GetComponent<SkillPanel>()!;
    public bool MenuOpen => Fight.Game.PanelShown(GameUI.PanelSkills);

    /// <summary>The fight's skill object of a kind, listed or not.</summary>
    public T Skill<T>(TSkill kind) where T : SpiralSquad.Game.Skills.Skills =>
        Squad.GetComponentsInChildren<T>().Single(s => s.tSkill == kind);

    public SkillButton[] ShownButtons() => Panel._skillButton.Where(b => b!.gameObject.ActiveSelf).Select(b => b!).ToArray();

    /// <summary>Closes and reopens the menu: a fresh offer.</summary>
    public void Reopen()
    {
        Fight.Game.Manager.ActiveSkillsMenu(false);
        Fight.Game.Manager.ActiveSkillsMenu(true);
    }

    /// <summary>Offers only <paramref name="kinds"/> (the others switched off), then reopens the menu.</summary>
    public void OfferOnly(params TSkill[] kinds)
    {
        foreach (var skill in Manager.ActiveSkills) skill.canUpdate = kinds.Contains(skill.tSkill);
        Reopen();
    }

    /// <summary>Takes the skill of a kind as a tap on its offer would, the menu open on it.</summary>
    public void Choose(TSkill kind)
    {
        var skill = Manager.ActiveSkills.Single(s => s.tSkill == kind);
        var button = Panel._skillButton[0]!;
        button.SetComponent(skill, "", "", "");
        button.UpdateSkill();
    }

    /// <summary>Closes the opening menu untaken and steps until the squad stands in the field.</summary>
    public void InTheField()
    {
        Fight.Game.Manager.ActiveSkillsMenu(false);
        Fight.Game.RunUntil(() => Fight.Game.Manager.isFight, "the squad is in the fight");
    }

    /// <summary>Puts the bots' formation places at these x (cycled), z 0.</summary>
    public void Formation(params float[] xs)
    {
        var bots = Squad.GetPlayerBots();
        for (var i = 0; i < bots.Count; i++) bots[i].targetMove = new Vector3(xs[i % xs.Length], 0f, 0f);
    }

    /// <summary>
    /// A standing enemy with a kinematic body, a trigger, an agent and its death watch, under the level.
    /// </summary>
    public ProbeEnemy Dummy(Vector3 at, float health = 50f)
    {
        var template = ProbeEnemy.Template(health);
        template.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var trigger = template.gameObject.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.5f;
        template.gameObject.AddComponent<NavMeshAgent>();
        var enemy = Fight.Game.Scene.Instantiate(template, at, Quaternion.Identity, LevelRoot.Transform());
        enemy.ActiveHealthBar(true);
        enemy.Watch(1);
        return enemy;
    }

    /// <summary>The objects in play under the level carrying <typeparamref name="T"/>.</summary>
    public List<T> Spawned<T>() where T : Component =>
        LevelRoot.Transform()!.gameObject.GetComponentsInChildren<T>(includeInactive: true).Where(InPlay).ToList();

    /// <summary>Active, or taken from its pool this frame and coming on at the late step; a parked copy is out of play.</summary>
    static bool InPlay(Component part) => part.gameObject.activeInHierarchy || part.GetComponent<PooledCopy>() is { ending: false };

    /// <summary>Removed, or back in its pool.</summary>
    public static bool Ended(Component part) => !part.Exists() || !InPlay(part);

    public void Dispose() => Fight.Dispose();
}
