namespace SpiralSquad.Platform.Tests.Physics;

/// <summary>The three collider shapes, each of unit size as the fixture makes them.</summary>
public enum Shape
{
    Sphere,
    Box,
    Capsule,
}
