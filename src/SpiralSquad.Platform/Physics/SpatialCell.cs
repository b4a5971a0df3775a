namespace SpiralSquad.Platform;

/// <summary>One cell of the spatial hash: a run of entries per collider group present in it.</summary>
internal sealed class SpatialCell
{
    public CellRun[] runs = [];
    public int runCount;
    public long key;

    public ReadOnlySpan<CellRun> Runs => runs.AsSpan(0, runCount);
}
