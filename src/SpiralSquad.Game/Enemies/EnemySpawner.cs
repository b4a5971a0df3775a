namespace SpiralSquad.Game.Enemies;

/// <summary>One wave: the enemies it made, pooled or active.</summary>
public class EnemySpawner : Behaviour
{
    [NonSerialized] public List<EnemyBot> enemyBotsList = new();

    /// <summary>Drops removed entries, then returns the live list itself.</summary>
    public List<EnemyBot> GetEnemyBots()
    {
        enemyBotsList.RemoveMissing();
        return enemyBotsList;
    }

    /// <summary>Freezes every enemy of the wave: all of its routines end.</summary>
    public void StopBots()
    {
        foreach (var enemy in enemyBotsList)
            if (enemy.Exists()) enemy.StopAllCoroutines();
    }
}
