namespace SpiralSquad.Platform;

/// <summary>An asynchronous build in flight. It is done once its grid has been swapped in, on the main thread.</summary>
public sealed class NavMeshBuildOperation
{
    internal readonly long ticket;
    internal readonly int epoch;
    internal readonly Action<NavMeshBuildOperation>? completed;
    internal NavGrid? result;
    internal Exception? failure;

    internal NavMeshBuildOperation(NavMeshData data, Bounds box, long ticket, int epoch, Action<NavMeshBuildOperation>? completed)
    {
        this.data = data;
        this.box = box;
        this.ticket = ticket;
        this.epoch = epoch;
        this.completed = completed;
    }

    public NavMeshData data { get; }
    public Bounds box { get; }

    /// <summary>Set on the main thread at the start of the frame after the background work finished.</summary>
    public bool isDone { get; internal set; }
}
