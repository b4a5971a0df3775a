namespace SpiralSquad.Platform;

/// <summary>
/// Shapes of build geometry. Each is the unit primitive that fits the cube from −0.5 to 0.5 on every axis
/// (the plane is that cube's middle square at y = 0), placed by the source's matrix.
/// </summary>
public enum NavMeshBuildSourceShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}
