namespace SpiralSquad.Platform;

/// <summary>The shapes the window can draw; every model is built from these.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
