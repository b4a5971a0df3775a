/*
 * Forwards each static call to the navigation world of whichever scene is current at that moment,
 * holding no state of its own; sources gathered by CollectSources can go straight into either
 * update method as their build input.
 */
namespace SpiralSquad.Platform;

/// <summary>The current scene's navigation, as game components call it.</summary>
public static class NavMesh
{
    /// <summary>
    /// Looked up again on every access, so a scene change redirects the next call; data added under
    /// one scene has to be removed while that scene is current. Agents differ: they use the world
    /// of their own object's scene.
    /// </summary>
    static NavigationWorld W => Scene.Current.Navigation;

    public static void AddNavMeshData(NavMeshData data) => W.AddNavMeshData(data);
    public static void RemoveNavMeshData(NavMeshData data) => W.RemoveNavMeshData(data);
    public static void RemoveAllNavMeshData() => W.RemoveAllNavMeshData();
    public static IReadOnlyList<NavMeshModifier> ActiveModifiers => W.ActiveModifiers;

    public static void UpdateNavMeshData(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds box) =>
        W.Build(data, settings, sources, box);

    public static NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds box,
        Action<NavMeshBuildOperation>? completed = null) =>
        W.BuildAsync(data, settings, sources, box, completed);

    /// <summary>
    /// The caller supplies the results list, of the same type the update methods take.
    /// </summary>
    public static void CollectSources(Transform root, int layerMask, NavMeshCollectGeometry geometry, int defaultArea,
        IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results, IReadOnlyList<string>? tags = null) =>
        W.CollectSources(root, layerMask, geometry, defaultArea, markups, results, tags);

    public static void CollectSources(Bounds box, int layerMask, NavMeshCollectGeometry geometry, int defaultArea,
        IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results, IReadOnlyList<string>? tags = null) =>
        W.CollectSources(box, layerMask, geometry, defaultArea, markups, results, tags);

    /// <summary>
    /// The default type 0 matches an agent whose agentTypeID was left unset; pass the id for other
    /// types.
    /// </summary>
    public static bool SamplePosition(Vector3 point, out Vector3 hit, float maxDistance, int agentTypeID = 0) =>
        W.SamplePosition(point, out hit, maxDistance, agentTypeID);

    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, int agentTypeID = 0) =>
        W.CalculatePath(from, to, corners, agentTypeID);
}
