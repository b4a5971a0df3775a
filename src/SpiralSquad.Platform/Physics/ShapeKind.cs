namespace SpiralSquad.Platform;

/// <summary>How a collider's world shape is described: spheres and capsules as a core segment with a radius, boxes as oriented boxes.</summary>
internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}
