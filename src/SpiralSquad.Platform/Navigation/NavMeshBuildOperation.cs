namespace SpiralSquad.Platform;

/// <summary>
/// An asynchronous build in flight. It is done once its grid has been swapped in, on the main thread.
/// The object is recycled for a later build once its completion has run, so keep what you need from it
/// inside the completion rather than holding on to it.
/// </summary>
public sealed class NavMeshBuildOperation : IThreadPoolWorkItem
{
    internal NavigationWorld? world;
    internal long ticket;
    internal int epoch;
    internal int membership;
    internal Action<NavMeshBuildOperation>? completed;
    internal NavMeshBuildSettings settings;
    internal NavMeshBuildSource[] sources = [];
    internal int sourceCount;
    internal NavGrid? result;
    internal Exception? failure;

    internal NavMeshBuildOperation() { }

    public NavMeshData data { get; internal set; } = null!;
    public Bounds box { get; internal set; }

    /// <summary>Set on the main thread at the start of the frame after the background work finished.</summary>
    public bool isDone { get; internal set; }

    void IThreadPoolWorkItem.Execute() => world!.Work(this);
}
