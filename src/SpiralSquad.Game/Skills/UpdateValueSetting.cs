namespace SpiralSquad.Game.Skills;

/// <summary>
/// A stat upgrade handed to the squad at each choice; the template sets one flag. Resurrection asks for
/// more bots each time (its running total), the others repeat the same step.
/// </summary>
public class UpdateValueSetting : Skills
{
    public bool updateDamage;
    public bool updateSpeedMove;
    public bool updateSpeedShoot;
    public bool updateShootMultiply;
    public bool updateShootTwoBullet;
    public bool updateHealth;
    public bool resurrection;
    public float value;
    [NonSerialized] public int currentAdd;

    /// <summary>The first flag set, in declaration order, decides; none set does nothing.</summary>
    public override void ActiveSkills()
    {
        var squad = Squad();
        if (squad is null) return;
        var steps = (int)value;
        if (updateDamage) squad.UpdateDamageBots(steps);
        else if (updateSpeedMove) squad.UpdateSpeedMoveBots(value);
        else if (updateSpeedShoot) squad.UpdateSpeedShootBots(value);
        else if (updateShootMultiply) squad.UpdateMultiplyBullets(steps);
        else if (updateShootTwoBullet) squad.UpdateTwoBullets(steps);
        else if (updateHealth) squad.UpdateHealthBarBots(steps);
        else if (resurrection)
        {
            currentAdd += steps;
            squad.ResurrectionBot(currentAdd);
        }
    }
}
