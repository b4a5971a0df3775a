namespace SpiralSquad.Game.Enemies;

/// <summary>One spawn entry of a wave: which enemy, how many, and how they are woken.</summary>
[Serializable]
public class TypeEnemy
{
    public EnemyBot? typeBotPrefab;
    public int countSpawn;
    public int spawnBotsInOneIteration;
    public float delayActiveBots;
}
