namespace SpiralSquad.Platform;

/// <summary>A collider that moves with a body, as the <see cref="MovingGrid"/> holds it for one step: its bounds, group and the cells it was sorted into.</summary>
internal struct MovingEntry
{
    public Collider collider;
    public Vector3 min, max;
    /// <summary>Kind (<see cref="ColliderGroups"/>) of the collider when it was placed.</summary>
    public int kind;
    /// <summary>1 shifted by its layer; 0 once it has left the world, so no search takes it.</summary>
    public int layerBit;
    /// <summary>The cells the grid sorted it into; bounds that outgrow them send it to the overflow list.</summary>
    public int x0, y0, z0, x1, y1, z1;
    /// <summary>The group table the last sort listed it in, or -1 when it is in none.</summary>
    public int slot;
    /// <summary>Searched by every query instead of through the cells: too large for them, placed after the sort, or grown out of its cells.</summary>
    public bool overflow;
}
