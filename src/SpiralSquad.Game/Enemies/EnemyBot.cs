using SpiralSquad.Game.Combat;

namespace SpiralSquad.Game.Enemies;

/// <summary>An enemy of a wave.</summary>
public class EnemyBot : Bot
{
    public void ActiveMove() { }
    public void StopMove() { }
    public void StopFight() { }
}
