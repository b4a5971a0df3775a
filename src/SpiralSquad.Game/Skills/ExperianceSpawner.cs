using System.Collections;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// Scatters experience crystals around the squad during a fight, keeping at most <see cref="countSpawner"/>
/// of its own alive and none where something on a <see cref="notDetect"/> layer stands; registers itself with the hub.
/// </summary>
public class ExperianceSpawner : Behaviour
{
    public int countSpawner = 40;
    [NonSerialized] public List<GameObject> experianceCoinList = new();
    public GameObject? prefab;
    public float delaySpawn;
    public float yPosOffset;
    public float radiusSpawn;
    public LayerMask notDetect;
    public float radiusNotDetectCrystal = 1.5f;

    readonly Collider[] blockers = new Collider[1];
    // The life each listed crystal was spawned in: one collected or left behind goes back to its pool, from
    // which a later life may serve as anyone's crystal.
    readonly List<int> lives = new();

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager.Exists()) manager.ExperianceSpawner = this;
    }

    /// <summary>Starts the spawn routine; it lasts as long as the spawner's object.</summary>
    public void ActiveSpawnExperiance() => StartCoroutine(SpawnAnimation());

    IEnumerator SpawnAnimation()
    {
        var pause = Wait.Seconds(delaySpawn);
        while (true)
        {
            DropSpent();
            if (experianceCoinList.Count >= countSpawner)
            {
                yield return null;
                continue;
            }
            var candidate = Candidate();
            while (Physics.OverlapSphere(candidate, radiusNotDetectCrystal, blockers, notDetect) > 0)
            {
                yield return null;
                candidate = Candidate();
            }
            if (prefab.Exists()) Enlist(LevelPools.For(transform, prefab).Take(candidate, Quaternion.Identity));
            yield return pause;
            yield return null;
        }
    }

    void Enlist(GameObject crystal)
    {
        experianceCoinList.Add(crystal);
        lives.Add(LifeOf(crystal));
    }

    static int LifeOf(GameObject crystal) => crystal.GetComponent<PooledCopy>()?.Life ?? 0;

    /// <summary>Drops the crystals that were removed or went back to their pool, whatever they have become since.</summary>
    void DropSpent()
    {
        // Entries put in by others, or removed without a word, are kept in step with their lives first.
        if (lives.Count != experianceCoinList.Count) ResetLives();
        var kept = 0;
        for (var i = 0; i < experianceCoinList.Count; i++)
        {
            var crystal = experianceCoinList[i];
            if (!crystal.Exists() || LifeOf(crystal) != lives[i] || crystal.GetComponent<PooledCopy>() is { ending: true }) continue;
            experianceCoinList[kept] = crystal;
            lives[kept++] = lives[i];
        }
        experianceCoinList.RemoveRange(kept, experianceCoinList.Count - kept);
        lives.RemoveRange(kept, lives.Count - kept);
    }

    void ResetLives()
    {
        lives.Clear();
        foreach (var crystal in experianceCoinList) lives.Add(crystal.Exists() ? LifeOf(crystal) : 0);
    }

    /// <summary>
    /// A point around the squad: the x offset from one point drawn inside the unit sphere, the z offset
    /// from a second, each scaled by <see cref="radiusSpawn"/>.
    /// </summary>
    Vector3 Candidate()
    {
        var squad = SquadPlace.Position();
        var p = Rng.insideUnitSphere;
        var q = Rng.insideUnitSphere;
        return new Vector3(squad.X + p.X * radiusSpawn, yPosOffset, squad.Z + q.Z * radiusSpawn);
    }
}
