namespace SpiralSquad.Platform;

/// <summary>
/// The entries of one kind (solid or trigger) in one cell of the spatial hash, their layers mixed, since a
/// static collider is rarely turned away by layer.
/// </summary>
internal struct CellRun
{
    /// <summary>The kind (<see cref="ColliderGroups"/>) of every entry.</summary>
    public int kind;
    /// <summary>Layer bits of the entries (a run of static colliders may keep bits of some that left).</summary>
    public int layers;
    public CellEntry[] items;
    public int count;

    public readonly ReadOnlySpan<CellEntry> Entries => new(items, 0, count);
}
