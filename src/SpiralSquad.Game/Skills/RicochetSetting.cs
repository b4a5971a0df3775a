namespace SpiralSquad.Game.Skills;

/// <summary>Every bot's bullets ricochet <see cref="countAdd"/> more times per choice.</summary>
public class RicochetSetting : Skills
{
    public int countAdd = 2;
    [NonSerialized] public int currentRicoshet;

    public override void ActiveSkills()
    {
        currentRicoshet = countAdd;
        Squad()?.ActiveRicochet(currentRicoshet);
    }
}
