namespace SpiralSquad.Platform;

/// <summary>One cell of the spatial hash: a run of entries per collider group present in it.</summary>
internal sealed class SpatialCell
{
    public CellRun[] runs = [];
    public int runCount;
    public long key;
    /// <summary>Listed among the cells that hold moving colliders, which every step files afresh.</summary>
    public bool listedMoving;
    /// <summary>Back in the pool: a list that still names it must leave it alone.</summary>
    public bool pooled;

    public ReadOnlySpan<CellRun> Runs => runs.AsSpan(0, runCount);
}
