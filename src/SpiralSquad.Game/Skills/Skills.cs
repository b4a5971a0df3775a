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

    public void SetIndexList(int value) => indexList = value;

    public int GetIndexList() => indexList;

    public int GetStarUpdate()
    {
        currentUpdate = Math.Clamp(currentUpdate, 0, maxUpdate);
        return currentUpdate;
    }

    public void SetStarUpdate(int value) => currentUpdate += value;
}
