using System.Collections;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>Base of every skill: its kind, stars, offer flags and the values it hands to what it creates.</summary>
public class Skills : Behaviour
{
    public static int maxUpdate = 5;

    public TSkill tSkill;
    [NonSerialized] public int indexList;
    [NonSerialized] public int currentUpdate;
    public bool lightSkill;
    public bool canUpdate = true;
    public GameObject? prefab;
    public float speed;
    public int damage;
    public float delaySpawn;
    [NonSerialized] public Coroutine? skillCoroutine;

    /// <summary>Activates the skill on its first choice and upgrades it on every later one.</summary>
    public virtual void ActiveSkills()
    {
    }

    public void StopSkillCoroutine()
    {
        if (skillCoroutine is not null) StopCoroutine(skillCoroutine);
        StopAllCoroutines();
    }

    /// <summary>Restarts the skill's routine: <paramref name="act"/> at once and then every <see cref="delaySpawn"/> seconds of game time.</summary>
    protected void RepeatEvery(Action act)
    {
        StopSkillCoroutine();
        skillCoroutine = StartCoroutine(Repeating(act));
    }

    IEnumerator Repeating(Action act)
    {
        var pause = Wait.Seconds(delaySpawn);
        while (true)
        {
            act();
            yield return pause;
        }
    }

    public void SetIndexList(int value) => indexList = value;

    public int GetIndexList() => indexList;

    public int GetStarUpdate()
    {
        currentUpdate = Math.Clamp(currentUpdate, 0, maxUpdate);
        return currentUpdate;
    }

    public void SetStarUpdate(int value) => currentUpdate += value;

    /// <summary>The level's squad controller, or none.</summary>
    protected static FightController? Squad()
    {
        var manager = GameManager.Instance;
        var squad = manager.Exists() ? manager.FightController : null;
        return squad.Exists() ? squad : null;
    }

    /// <summary>
    /// How wide the formation stands: the largest distance in x of any squad bot's formation place from the
    /// squad's centre line (0 with no bot).
    /// </summary>
    protected static float FindMaxRadius()
    {
        var squad = Squad();
        if (squad is null) return 0f;
        var bots = squad.GetPlayerBots();
        if (bots.Count == 0) return 0f;
        var max = float.NegativeInfinity;
        var min = float.PositiveInfinity;
        foreach (var bot in bots)
        {
            var x = bot.targetMove.X;
            if (x > max) max = x;
            if (x < min) min = x;
        }
        return MathF.Max(MathF.Abs(max), MathF.Abs(min));
    }
}
