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
    // Its own crystals have a pool of their own: the enemies' drops hang under the spawner too, from another.
    CopyPool? ownPool;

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
            if (prefab.Exists()) experianceCoinList.Add(OwnPool(prefab).Take(candidate, Quaternion.Identity));
            yield return pause;
            yield return null;
        }
    }

    CopyPool OwnPool(GameObject template)
    {
        if (ownPool is null || ownPool.Template != template) ownPool = LevelPools.Apart(transform, template);
        return ownPool;
    }

    /// <summary>Drops the crystals removed or back in the spawner's pool; one ended this frame counts for the rest of it, as a removed one would.</summary>
    void DropSpent() => experianceCoinList.RemoveAll(static c => !c.Exists() || (!c.ActiveSelf && c.GetComponent<PooledCopy>() is { ending: true }));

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
