namespace SpiralSquad.Platform;

/// <summary>A collider filed in one cell, with a copy of its bounds so most candidates are turned away without touching the collider.</summary>
internal struct CellEntry
{
    public Collider collider;
    public Vector3 min, max;
}
