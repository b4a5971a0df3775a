namespace SpiralSquad.Platform;

/// <summary>
/// An agent's last answer to "where in my region is nearest to that target": a target that has barely moved
/// (a chased bot takes a few frames to cross a cell) gets the same answer without searching again.
/// </summary>
internal struct GoalMemo
{
    public long gridId;
    public int region;
    public Vector3 target;
    public int cell;
}
