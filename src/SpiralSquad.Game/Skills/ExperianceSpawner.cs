using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>Scatters experience crystals around the squad during a fight; registers itself with the hub.</summary>
public class ExperianceSpawner : Behaviour
{
    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager.Exists()) manager.ExperianceSpawner = this;
    }
}
