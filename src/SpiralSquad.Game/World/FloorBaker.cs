/*
 * Start registers one navigation data object per surface, builds them all synchronously and then
 * starts a polling routine that asks for background rebuilds as the squad moves. A surface's
 * position in Surfaces is the key to its data, sources, markups and modifiers, so that array must
 * keep its length and order after Start. Listeners hear of a synchronous build from BuildNavMesh
 * itself and of a background one through HandleNavMeshUpdate. OnDestroy takes the data out of the
 * navigation again.
 */
using System.Collections;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.World;

/// <summary>
/// Keeps a navigation mesh of fixed size centred on the squad, rebuilt in the background whenever the
/// squad has moved more than <see cref="MovementThreshold"/> from where the last rebuild was asked for.
/// A build that finishes after its data left the navigation (the level rebuilt, all data removed) is dropped.
/// </summary>
public class FloorBaker : Behaviour, IContentCheck
{
    public NavMeshSurface[] Surfaces = [];
    [NonSerialized] public GameObject? Player;
    public float UpdateRate = 0.1f;
    public float MovementThreshold = 3f;
    public Vector3 NavMeshSize = new(20f, 20f, 20f);
    public bool CacheSources;
    /// <summary>
    /// Squad position at the last background rebuild request; movement is measured from here, and
    /// it is the centre of the box reported when such a build finishes.
    /// </summary>
    [NonSerialized] public Vector3 WorldAnchor;
    [NonSerialized] public NavMeshData[] NavMeshDatas = [];
    [NonSerialized] public Dictionary<int, List<NavMeshBuildSource>> SourcesPerSurface = new();
    [NonSerialized] public Dictionary<int, List<NavMeshBuildMarkup>> MarkupsPerSurface = new();
    [NonSerialized] public Dictionary<int, List<NavMeshModifier>> ModifiersPerSurface = new();

    /// <summary>Told the box of each finished rebuild.</summary>
    public event Action<Bounds>? OnNavMeshUpdate;

    Action<NavMeshBuildOperation>? completed;

    public void CheckContent(ICollection<string> faults)
    {
        // Written as negated comparisons so that NaN is reported too; a height of exactly 0
        // passes.
        if (!(NavMeshSize.X > 0f) || !(NavMeshSize.Z > 0f) || !(NavMeshSize.Y >= 0f))
            faults.Add($"NavMeshSize needs a positive width and depth, not {NavMeshSize}");
        if (!(UpdateRate > 0f)) faults.Add($"UpdateRate must be positive, not {UpdateRate}");
        for (var i = 0; i < Surfaces.Length; i++)
            if (Surfaces[i] is null) faults.Add($"Surfaces[{i}] is empty");
    }

    protected override void Start()
    {
        Player = FindSquad();
        // One delegate is kept for every background build; it has to be set before the polling
        // routine can start one.
        completed = HandleNavMeshUpdate;
        NavMeshDatas = new NavMeshData[Surfaces.Length];
        for (var i = 0; i < Surfaces.Length; i++)
        {
            var data = new NavMeshData(Surfaces[i].agentTypeID);
            NavMesh.AddNavMeshData(data);
            NavMeshDatas[i] = data;
            SourcesPerSurface[i] = new List<NavMeshBuildSource>();
            MarkupsPerSurface[i] = new List<NavMeshBuildMarkup>();
            ModifiersPerSurface[i] = new List<NavMeshModifier>();
        }
        // Synchronous, so the surfaces are built before the first movement check runs.
        BuildNavMesh(false);
        StartCoroutine(CheckPlayerMovement());
    }

    // The squad of this level, even when its controller has not registered with the hub yet.
    GameObject? FindSquad()
    {
        var own = transform.root.gameObject.GetComponentInChildren<FightController>(includeInactive: true);
        if (own.Exists()) return own.gameObject;
        var squad = SquadPlace.Transform();
        return squad.Exists() ? squad.gameObject : null;
    }

    protected override void OnDestroy()
    {
        foreach (var data in NavMeshDatas)
            if (data is not null) NavMesh.RemoveNavMeshData(data);
    }

    IEnumerator CheckPlayerMovement()
    {
        var wait = Wait.Seconds(UpdateRate);
        while (true)
        {
            if (Player.Exists())
            {
                var position = Player.transform.position;
                // The comparison is strict and counts height too: with a threshold of 3, a squad
                // exactly 3 units away waits, and one at 3.1 triggers a rebuild.
                if (Vector3.Distance(WorldAnchor, position) > MovementThreshold)
                {
                    BuildNavMesh(true);
                    WorldAnchor = position;
                }
            }
            yield return wait;
        }
    }

    void BuildNavMesh(bool Async)
    {
        // Without a squad the box is centred on the baker itself, and the polling routine asks for
        // no rebuild.
        var center = Player.Exists() ? Player.transform.position : transform.position;
        var box = new Bounds(center, NavMeshSize);
        for (var i = 0; i < Surfaces.Length; i++)
        {
            var surface = Surfaces[i];
            var data = NavMeshDatas[i];
            // Data taken out of the navigation (all removed for a new level) is never built or put back.
            if (!surface.Exists() || !data.IsAdded) continue;
            var markups = MarkupsPerSurface[i];
            // Markups are collected once and then reused, so a modifier added later is not noticed
            // while the list has entries; an empty list is collected again at each build.
            if (markups.Count == 0) CollectMarkups(surface, ModifiersPerSurface[i], markups);
            var sources = SourcesPerSurface[i];
            // With CacheSources on, sources found once serve all later builds; with it off they
            // are collected each time.
            if (!CacheSources || sources.Count == 0)
            {
                // Children mode gathers from this baker's hierarchy, whatever the box; other modes
                // gather by the box around the squad.
                if (surface.collectObjects == NavMeshCollectObjects.Children)
                    NavMesh.CollectSources(transform, surface.layerMask, surface.useGeometry, surface.defaultArea, markups, sources, surface.tags);
                else NavMesh.CollectSources(box, surface.layerMask, surface.useGeometry, surface.defaultArea, markups, sources, surface.tags);
            }
            var settings = surface.GetBuildSettings();
            if (Async)
            {
                // Returns before the build is done, so the event below is left to the completion
                // callback.
                NavMesh.UpdateNavMeshDataAsync(data, settings, sources, box, completed);
                continue;
            }
            NavMesh.UpdateNavMeshData(data, settings, sources, box);
            OnNavMeshUpdate?.Invoke(box);
        }
    }

    void CollectMarkups(NavMeshSurface surface, List<NavMeshModifier> modifiers, List<NavMeshBuildMarkup> markups)
    {
        if (surface.collectObjects == NavMeshCollectObjects.Children)
        {
            // The baker's child modifiers are looked up once and kept, whereas the global list
            // below is copied afresh on each call.
            if (modifiers.Count == 0) GetComponentsInChildren(modifiers);
        }
        else
        {
            modifiers.Clear();
            modifiers.AddRange(NavMesh.ActiveModifiers);
        }
        foreach (var modifier in modifiers)
        {
            if (!modifier.Exists() || !surface.layerMask.Contains(modifier.gameObject.layer) || !modifier.AffectsAgentType(surface.agentTypeID)) continue;
            markups.Add(new NavMeshBuildMarkup
            {
                root = modifier.transform,
                overrideArea = modifier.overrideArea,
                area = modifier.area,
                ignoreFromBuild = modifier.ignoreFromBuild,
            });
        }
    }

    /// <summary>A finished background rebuild: reported only while this baker and its data still belong to the navigation.</summary>
    void HandleNavMeshUpdate(NavMeshBuildOperation operation)
    {
        if (IsDestroyed || !gameObject.Exists() || !operation.data.IsAdded || Array.IndexOf(NavMeshDatas, operation.data) < 0) return;
        // Raised once per finished data object, so a rebuild of two surfaces tells listeners
        // twice.
        OnNavMeshUpdate?.Invoke(new Bounds(WorldAnchor, NavMeshSize));
    }
}
