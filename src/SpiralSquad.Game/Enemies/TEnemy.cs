namespace SpiralSquad.Game.Enemies;

/// <summary>
/// An enemy's behaviour kind. <see cref="Hit"/> and <see cref="Shoot"/> walk up and attack; <see cref="Jump"/>
/// and <see cref="Run"/> cover the last stretch in one leap or dash. What tells the pairs apart is content.
/// </summary>
public enum TEnemy
{
    None = 0,
    Hit = 1,
    Shoot = 2,
    Jump = 3,
    Run = 4,
}
