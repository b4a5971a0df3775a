using System.Collections;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Enemies;

/// <summary>
/// One wave: makes all its enemies at once, inactive, one pool per spawn entry, and watches for the
/// wave's end (the next wave, or the level won after the last).
/// </summary>
public class EnemySpawner : Behaviour
{
    [NonSerialized] public List<EnemyBot> enemyBotsList = new();
    public float radiusCircle = 10f;
    public float delayActiveTypeBots;
    public LayerMask notDetect;
    public float radiusNotDetectEnemy = 1.5f;
    public TypeEnemy[] typeEnemies = [];
    [NonSerialized] public List<List<EnemyBot>> activelistsEnemies = new();
    [NonSerialized] public bool canSpawn;
    [NonSerialized] public bool canSpawnCheat;

    protected override void Awake()
    {
        activelistsEnemies.Clear();
        foreach (var _ in typeEnemies) activelistsEnemies.Add(new List<EnemyBot>());
        SpawnBots(typeEnemies.Length);
        canSpawn = true;
    }

    /// <summary>Makes every enemy of the first <paramref name="countWaves"/> entries, inactive, and pools them.</summary>
    public void SpawnBots(int countWaves)
    {
        for (var i = 0; i < countWaves && i < typeEnemies.Length; i++)
        {
            var entry = typeEnemies[i];
            if (!entry.typeBotPrefab.Exists()) continue;
            for (var j = 0; j < entry.countSpawn; j++)
            {
                var enemy = Instantiate(entry.typeBotPrefab, Vector3.Zero, Quaternion.Identity, transform);
                enemy.gameObject.SetActive(false);
                enemy.gameObject.name += string.Format(" {0}, {1}", i, j);
                activelistsEnemies[i].Add(enemy);
                enemyBotsList.Add(enemy);
            }
        }
        if (!canSpawn) StartCoroutine(CheckDeathAnimation());
        canSpawnCheat = true;
    }

    /// <summary>A boss at half health calls a spawn pass over every entry but the last.</summary>
    public void SpawnEnemyAfterBoss() => SpawnBots(typeEnemies.Length - 1);

    /// <summary>Drops removed entries, then returns the live list itself.</summary>
    public List<EnemyBot> GetEnemyBots()
    {
        ClearNullListEnemies();
        return enemyBotsList;
    }

    /// <summary>A new list of the wave's active enemies, in list order.</summary>
    public List<EnemyBot> GetActiveEnemyBots()
    {
        ClearNullListEnemies();
        var active = new List<EnemyBot>(enemyBotsList.Count);
        foreach (var enemy in enemyBotsList)
            if (enemy.gameObject.ActiveSelf) active.Add(enemy);
        return active;
    }

    public void RemoveEnemyBot(EnemyBot enemy)
    {
        enemyBotsList.Remove(enemy);
        foreach (var pool in activelistsEnemies) pool.Remove(enemy);
        ClearNullListEnemies();
    }

    /// <summary>Freezes every enemy of the wave: all of its routines end.</summary>
    public void StopBots()
    {
        foreach (var enemy in enemyBotsList)
            if (enemy.Exists()) enemy.StopAllCoroutines();
    }

    /// <summary>Ends the wave once its list is empty: the next wave 4 s later, or the level won after the last.</summary>
    IEnumerator CheckDeathAnimation()
    {
        while (enemyBotsList.Count > 0) yield return null;
        canSpawn = false;
        var waves = GameManager.Instance.Exists() ? GameManager.Instance.WavesEnemies : null;
        if (!waves.Exists()) yield break;
        if (waves.GetNumEndWave())
        {
            var core = GameCore.Instance;
            if (core.Exists()) core.GameOver(false);
        }
        else waves.ActiveWave(4f);
    }

    void ClearNullListEnemies()
    {
        enemyBotsList.RemoveMissing();
        foreach (var pool in activelistsEnemies) pool.RemoveMissing();
    }
}
