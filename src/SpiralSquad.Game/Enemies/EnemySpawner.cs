using System.Collections;
using System.Globalization;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Enemies;

/// <summary>
/// One wave: makes all its enemies at once, inactive, one pool per spawn entry, wakes them in timed
/// batches at free points on a circle around the squad, and watches for the wave's end (the next wave,
/// or the level won after the last).
/// </summary>
public class EnemySpawner : Behaviour, IContentCheck
{
    const float SpawnHeight = 0.5f;
    /// <summary>Free points the cheat spawn draws per enemy before it gives that enemy up.</summary>
    public const int CheatSpawnDraws = 64;

    [NonSerialized] public List<EnemyBot> enemyBotsList = new();
    public float radiusCircle = 10f;
    public float delayActiveTypeBots;
    public LayerMask notDetect;
    public float radiusNotDetectEnemy = 1.5f;
    public TypeEnemy[] typeEnemies = [];
    [NonSerialized] public List<List<EnemyBot>> activelistsEnemies = new();
    [NonSerialized] public bool canSpawn;
    [NonSerialized] public bool canSpawnCheat;

    readonly Collider[] blockers = new Collider[1];
    bool watching;
    /// <summary>
    /// Set when an enemy still in the lists leaves the scene. Until then they hold no removed entry, so the
    /// cleaning that every list user asks for (the batch routines once per woken enemy) costs nothing.
    /// </summary>
    bool mayHoldRemoved;
    /// <summary>
    /// Set when an enemy of the lists may have gone back to its pool (it was switched off, it joined, or the
    /// wave came back on); cleared by a search that finds none. Until then no enemy waits in a pool, and a
    /// batch routine need not look through a horde of awake ones for a pooled one at every enemy it would wake.
    /// </summary>
    bool mayHoldPooled;

    public void CheckContent(ICollection<string> faults)
    {
        for (var i = 0; i < typeEnemies.Length; i++)
        {
            var entry = typeEnemies[i];
            if (entry is null) faults.Add($"typeEnemies[{i}] is empty");
            else if (entry.typeBotPrefab is null) faults.Add($"typeEnemies[{i}] has no enemy template (typeBotPrefab)");
            else if (entry.countSpawn < 0) faults.Add($"typeEnemies[{i}].countSpawn cannot be negative ({entry.countSpawn})");
            else if (entry.countSpawn > 0 && entry.spawnBotsInOneIteration < 1)
                faults.Add($"typeEnemies[{i}].spawnBotsInOneIteration must be at least 1, or its {entry.countSpawn} enemies never wake");
        }
        if (!(radiusCircle > 0f)) faults.Add($"radiusCircle must be positive, not {radiusCircle}");
    }

    protected override void Awake()
    {
        activelistsEnemies.Clear();
        foreach (var _ in typeEnemies) activelistsEnemies.Add(new List<EnemyBot>());
        // Set before the first pass, so that a wave without enemies, which its death watch ends at once, stays ended.
        canSpawn = true;
        SpawnBots(typeEnemies.Length);
    }

    /// <summary>A spawn pass: makes every enemy of the first <paramref name="countWaves"/> entries, inactive, pools them and schedules their waking.</summary>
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
                enemy.gameObject.name += string.Format(CultureInfo.InvariantCulture, " {0}, {1}", i, j);
                Enlist(enemy, activelistsEnemies[i]);
            }
        }
        ActiveBots();
        if (!watching)
        {
            watching = true;
            StartCoroutine(CheckDeathAnimation());
        }
        canSpawnCheat = true;
    }

    /// <summary>Starts the activation schedule: each entry's batch routine, <see cref="delayActiveTypeBots"/> apart.</summary>
    public void ActiveBots() => StartCoroutine(DelayActiveBots());

    IEnumerator DelayActiveBots()
    {
        var gap = Wait.Seconds(delayActiveTypeBots);
        for (var i = 0; i < typeEnemies.Length; i++)
        {
            StartCoroutine(ActiveBotsAnimation(i));
            yield return gap;
        }
    }

    IEnumerator ActiveBotsAnimation(int i)
    {
        var entry = typeEnemies[i];
        var pause = Wait.Seconds(entry.delayActiveBots);
        while (enemyBotsList.Count > 0)
        {
            for (var n = 0; n < entry.spawnBotsInOneIteration; n++)
            {
                var point = RandomCirclePoint();
                while (IsBlocked(point))
                {
                    yield return null;
                    point = RandomCirclePoint();
                }
                ClearNullListEnemies();
                var enemy = mayHoldPooled ? FirstPooled(activelistsEnemies[i]) : null;
                if (enemy is null) continue;
                enemy.transform.localPosition = point;
                enemy.gameObject.SetActive(true);
                enemy.ActiveMove();
            }
            yield return pause;
        }
    }

    void Enlist(EnemyBot enemy, List<EnemyBot> pool)
    {
        pool.Add(enemy);
        enemyBotsList.Add(enemy);
        enemy.spawner = this;
        mayHoldPooled = true;
    }

    /// <summary>One of this wave's enemies was switched off (its disable hook): it may be back in its pool.</summary>
    internal void NoteEnemyOff() => mayHoldPooled = true;

    // Enemies switched off while the wave was off told nobody.
    protected override void OnEnable() => mayHoldPooled = true;

    /// <summary>One of this wave's enemies is leaving the scene (its removal hook).</summary>
    internal void NoteEnemyRemoved() => mayHoldRemoved = true;

    EnemyBot? FirstPooled(List<EnemyBot> pool)
    {
        foreach (var enemy in pool)
            if (enemy.Exists() && !enemy.gameObject.ActiveSelf) return enemy;
        // None in this entry's pool: the flag may be cleared only when no other entry's pool holds one either.
        if (!AnyPooled()) mayHoldPooled = false;
        return null;
    }

    bool AnyPooled()
    {
        foreach (var enemy in enemyBotsList)
            if (enemy.Exists() && !enemy.gameObject.ActiveSelf) return true;
        return false;
    }

    /// <summary>A point on the spawn circle around the squad, at height 0.5.</summary>
    Vector3 RandomCirclePoint()
    {
        var a = Rng.Range(0f, 360f);
        var c = SquadPlace.Position();
        return new Vector3(c.X + MathF.Sin(a) * radiusCircle, SpawnHeight, c.Z + MathF.Cos(a) * radiusCircle);
    }

    bool IsBlocked(Vector3 point) => Physics.OverlapSphere(point, radiusNotDetectEnemy, blockers, notDetect) > 0;

    /// <summary>Drops removed entries, then returns the live list itself (pooled and active enemies).</summary>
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
        // Out of the lists, its removal leaves nothing to clean.
        if (ReferenceEquals(enemy.spawner, this)) enemy.spawner = null;
        ClearNullListEnemies();
    }

    /// <summary>A boss's reinforcements: a spawn pass over every entry but the last.</summary>
    public void SpawnEnemyAfterBoss() => SpawnBots(typeEnemies.Length - 1);

    /// <summary>
    /// Spawns <paramref name="length"/> active enemies of <c>GameManager.EnemyBotsPrefab[typeBot]</c> at free
    /// points of the circle. An enemy for which no free point turns up in <see cref="CheatSpawnDraws"/> draws is skipped.
    /// </summary>
    public void CheatSpawnBots(int typeBot, int length)
    {
        if (!canSpawnCheat || !canSpawn || length <= 0) return;
        var manager = GameManager.Instance;
        if (!manager.Exists() || (uint)typeBot >= (uint)manager.EnemyBotsPrefab.Length) return;
        var template = manager.EnemyBotsPrefab[typeBot];
        if (!template.Exists() || activelistsEnemies.Count == 0) return;
        for (var i = 0; i < length; i++)
        {
            if (!FindFreePoint(CheatSpawnDraws, out var point)) continue;
            var enemy = Instantiate(template, point, Quaternion.Identity, transform);
            enemy.gameObject.name += string.Format(CultureInfo.InvariantCulture, " cheatBot, {0}", i);
            Enlist(enemy, activelistsEnemies[0]);
            enemy.ActiveMove();
        }
    }

    bool FindFreePoint(int draws, out Vector3 point)
    {
        for (var n = 0; n < draws; n++)
        {
            point = RandomCirclePoint();
            if (!IsBlocked(point)) return true;
        }
        point = default;
        return false;
    }

    /// <summary>Freezes every enemy of the wave where it stands: its movement and strikes stop and all of its routines end.</summary>
    public void StopBots()
    {
        foreach (var enemy in enemyBotsList)
        {
            if (!enemy.Exists()) continue;
            enemy.StopFight();
            enemy.StopMove();
            enemy.StopAllCoroutines();
        }
    }

    /// <summary>Ends the spawner's own routines: activation schedule, batch routines and death watch.</summary>
    public void StopActiveBots() => StopAllCoroutines();

    /// <summary>Ends the wave once its list is empty: the next wave 4 s later, or the level won after the last.</summary>
    IEnumerator CheckDeathAnimation()
    {
        while (enemyBotsList.Count > 0) yield return null;
        canSpawn = false;
        var manager = GameManager.Instance;
        var waves = manager.Exists() ? manager.WavesEnemies : null;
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
        if (!mayHoldRemoved) return;
        mayHoldRemoved = false;
        enemyBotsList.RemoveMissing();
        foreach (var pool in activelistsEnemies) pool.RemoveMissing();
    }
}
