namespace SpiralSquad.Platform;

/// <summary>Which geometry of the collected objects counts for a build.</summary>
public enum NavMeshCollectGeometry
{
    RenderMeshes,
    PhysicsColliders,
}
