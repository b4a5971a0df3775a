using System.Collections;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// A bubble around the squad that comes and goes: on for <see cref="currentDelay"/> seconds, when no bot of
/// the squad takes damage, then off for <see cref="Skills.delaySpawn"/>. Each choice keeps it on a second longer.
/// </summary>
public class ShieldSetting : Skills
{
    const float MinScale = 1.2f;
    const float MaxScale = 5f;
    const float MinAgentRadius = 2f;
    const float MaxAgentRadius = 3.2f;
    const float AgentMargin = 0.5f;
    const float OpenAgentRadius = 0.1f;
    /// <summary>The effect sits at the squad controller's height, one unit below the skill object.</summary>
    static readonly Vector3 EffectOffset = new(0f, -1f, 0f);

    [NonSerialized] public GameObject? shieldFx;
    public float countAddDelay = 1f;
    [NonSerialized] public float currentDelay = 1f;
    public Vector3 axisRotation = Vector3.UnitY;
    [NonSerialized] public float radiusShield;

    protected override void Start()
    {
        if (!prefab.Exists()) return;
        shieldFx = Instantiate(prefab, transform);
        shieldFx.transform.localPosition = EffectOffset;
        shieldFx.transform.localRotation = Quaternion.Identity;
        shieldFx.SetActive(false);
    }

    /// <summary>The effect turns <see cref="Skills.speed"/> degrees per frame in its own frame, shown or not, paused or not.</summary>
    protected override void Update()
    {
        if (shieldFx.Exists()) shieldFx.transform.Rotate(axisRotation, speed);
    }

    public override void ActiveSkills() => Active();

    void Active()
    {
        currentDelay += countAddDelay;
        SwitchOff();
        StopSkillCoroutine();
        skillCoroutine = StartCoroutine(Cycle());
    }

    IEnumerator Cycle()
    {
        var on = Wait.Seconds(currentDelay);
        var off = Wait.Seconds(delaySpawn);
        while (true)
        {
            SwitchOn();
            yield return on;
            SwitchOff();
            yield return off;
        }
    }

    void SwitchOn()
    {
        radiusShield = Math.Clamp(FindMaxRadius(), MinScale, MaxScale);
        var squad = Squad();
        var agent = squad?.GetNavMesh();
        if (agent.Exists()) agent.radius = Math.Clamp(agent.radius, MinAgentRadius, MaxAgentRadius) + AgentMargin;
        if (shieldFx.Exists())
        {
            shieldFx.transform.localScale = new Vector3(radiusShield);
            shieldFx.SetActive(true);
        }
        squad?.ActiveShieldBots(true);
    }

    void SwitchOff()
    {
        if (shieldFx.Exists()) shieldFx.SetActive(false);
        var squad = Squad();
        squad?.ActiveShieldBots(false);
        var agent = squad?.GetNavMesh();
        if (agent.Exists()) agent.radius = OpenAgentRadius;
    }
}
