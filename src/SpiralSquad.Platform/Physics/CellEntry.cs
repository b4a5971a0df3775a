namespace SpiralSquad.Platform;

/// <summary>A collider filed in one cell, with a copy of its bounds and layer so most candidates are turned away without touching the collider.</summary>
internal struct CellEntry
{
    public Collider collider;
    public Vector3 min, max;
    /// <summary>1 shifted by the collider's layer.</summary>
    public int layerBit;
}
