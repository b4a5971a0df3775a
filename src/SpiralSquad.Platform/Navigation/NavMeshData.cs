namespace SpiralSquad.Platform;

/// <summary>
/// One navigation data object: the walkable grid of its latest finished build. Agents use it once it is
/// added to the scene's <see cref="NavigationWorld"/>. A build replaces the grid whole, on the main thread.
/// </summary>
public sealed class NavMeshData
{
    readonly int initialAgentType;
    internal NavGrid? grid;
    internal NavigationWorld? world;
    /// <summary>Builds are numbered as they are requested; an older result never replaces a newer one.</summary>
    internal long requestedBuilds;
    internal long appliedBuild;
    /// <summary>Counts each adding and removal, so a build asked for before either is known to be out of date.</summary>
    internal int membership;

    public NavMeshData(int agentTypeID = 0) => initialAgentType = agentTypeID;

    /// <summary>The agent type of the latest build's settings (or the one given at creation before any build).</summary>
    public int agentTypeID => grid?.settings.agentTypeID ?? initialAgentType;

    /// <summary>True once a build has finished and its grid is in use.</summary>
    public bool HasGrid => grid is not null;

    /// <summary>The box of the latest finished build.</summary>
    public Bounds sourceBounds => grid?.bounds ?? default;

    public float cellSize => grid?.cellSize ?? 0f;
    public int walkableCellCount => grid?.walkableCount ?? 0;

    /// <summary>True while the data is added to a navigation world.</summary>
    public bool IsAdded => world is not null;
}
