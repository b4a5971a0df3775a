namespace SpiralSquad.Platform;

/// <summary>
/// Where the spatial hash holds a collider without a body: the bounds its cells' entries carry, the cells and the
/// group. Only such colliders need it, so the many that move with bodies carry none.
/// </summary>
internal sealed class HashFiling
{
    public Vector3 min, max;
    public (int x, int y, int z) cellMin, cellMax;
    /// <summary>Kind and layer (<see cref="ColliderGroups.Of"/>) as the hash holds it.</summary>
    public int group;
}
