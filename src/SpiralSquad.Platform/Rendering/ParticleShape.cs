namespace SpiralSquad.Platform;

/// <summary>Where an effect's particles start and which way they fly, in the effect's own frame.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius in the x-z plane, opening upwards (+y) by the shape angle.</summary>
    Cone,
    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere,
    /// <summary>From the rim of a circle of the shape radius in the x-z plane, outwards along the ground.</summary>
    Circle,
    /// <summary>From inside a box of the box size, upwards (+y).</summary>
    Box,
}
