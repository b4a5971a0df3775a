namespace SpiralSquad.Platform;

/// <summary>Area types a build source or modifier can carry. Only <see cref="NotWalkable"/> blocks agents.</summary>
public static class NavMeshAreas
{
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;

    /// <summary>Agent type id that a modifier uses to mean "every agent type".</summary>
    public const int AllAgentTypes = -1;
}
