namespace SpiralSquad.Game.Skills;

/// <summary>Every bot's bullets pass through <see cref="countAdd"/> more enemies per choice.</summary>
public class ThroughSetting : Skills
{
    public int countAdd = 1;
    [NonSerialized] public int currentCount;

    public override void ActiveSkills()
    {
        currentCount = countAdd;
        Squad()?.ActiveThroughBulletBots(currentCount);
    }
}
