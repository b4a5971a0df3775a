namespace SpiralSquad.Platform;

/// <summary>
/// An entry of the <see cref="MovingGrid"/> as one cell's bucket lists it: a copy of its bounds, so a search turns most
/// of a crowded bucket away reading the bucket alone, and where the entry is.
/// </summary>
internal struct MovingRef
{
    public Vector3 min, max;
    public int entry;
}
