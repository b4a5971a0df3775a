namespace SpiralSquad.Platform;

/// <summary>
/// Describes what to build navigation from: which objects (its own children, or everything inside a box),
/// their layers, which geometry counts, the default area, and the agent and cell size the grid is built for.
/// </summary>
public sealed class NavMeshSurface : Component
{
    public NavMeshCollectObjects collectObjects = NavMeshCollectObjects.All;
    public LayerMask layerMask = ~0;
    /// <summary>When not empty, only objects tagged so (or hanging under one that is) feed the build, as the level's ground and decor do.</summary>
    public List<string> tags = [];
    public NavMeshCollectGeometry useGeometry = NavMeshCollectGeometry.RenderMeshes;
    public int defaultArea = NavMeshAreas.Walkable;
    public int agentTypeID;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    public float agentClimb = 0.4f;
    public float cellSize = 0.25f;

    public NavMeshBuildSettings GetBuildSettings() => new()
    {
        agentTypeID = agentTypeID,
        agentRadius = agentRadius,
        agentHeight = agentHeight,
        agentClimb = agentClimb,
        cellSize = cellSize,
    };
}
