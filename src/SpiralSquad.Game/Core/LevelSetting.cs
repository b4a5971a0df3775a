namespace SpiralSquad.Game.Core;

/// <summary>Per-level settings inside a level template: the coin bonus added to every coin reward.</summary>
public class LevelSetting : Behaviour
{
    public int countCoin;

    protected override void Awake()
    {
        var manager = GameManager.Instance;
        if (manager.Exists()) manager.LevelSetting = this;
    }

    public int GetCountCoin() => countCoin;
}
