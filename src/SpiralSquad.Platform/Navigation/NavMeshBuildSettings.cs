namespace SpiralSquad.Platform;

/// <summary>How a walkable grid is built: cell size and the agent it is carved for.</summary>
public struct NavMeshBuildSettings
{
    public int agentTypeID;
    /// <summary>Walkable cells keep at least this distance from every wall, ledge and box edge.</summary>
    public float agentRadius;
    /// <summary>Head room an agent needs above a surface.</summary>
    public float agentHeight;
    /// <summary>Largest height step between neighbouring cells that an agent walks over.</summary>
    public float agentClimb;
    public float cellSize;

    public static NavMeshBuildSettings Default => new()
    {
        agentTypeID = 0,
        agentRadius = 0.5f,
        agentHeight = 2f,
        agentClimb = 0.4f,
        cellSize = 0.25f,
    };

    /// <summary>Refuses settings that cannot build a grid, naming the bad value.</summary>
    public readonly void Validate()
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentException($"Navigation cell size must be a positive number, got {cellSize}.");
        if (!(agentRadius >= 0f) || !float.IsFinite(agentRadius))
            throw new ArgumentException($"Navigation agent radius must be zero or more, got {agentRadius}.");
        if (!(agentHeight >= 0f) || !float.IsFinite(agentHeight))
            throw new ArgumentException($"Navigation agent height must be zero or more, got {agentHeight}.");
        if (!(agentClimb >= 0f) || !float.IsFinite(agentClimb))
            throw new ArgumentException($"Navigation agent climb must be zero or more, got {agentClimb}.");
    }
}
