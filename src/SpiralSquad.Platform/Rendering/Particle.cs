namespace SpiralSquad.Platform;

/// <summary>One live particle as the window draws it: world position, size and colour.</summary>
public readonly record struct Particle(Vector3 position, float size, Color color);
