namespace SpiralSquad.Platform;

/// <summary>
/// A wait that ends when its owner raises it, for a routine that would otherwise look at the same state every
/// frame. A raise wakes every routine waiting then, and each resumes at its own place in the frame's walk: in
/// this frame when the walk has not passed it yet, else in the next, just as a routine checking every frame
/// would first see the change. A raise while none waits is not kept.
/// </summary>
public sealed class WaitForSignal
{
    // Mostly one: the routine whose watch this is.
    readonly List<RoutineRun> waiting = new(1);

    /// <summary>Wakes the routines waiting on it; cheap when none does, so it may be raised at every change of what is watched.</summary>
    public void Raise()
    {
        if (waiting.Count == 0) return;
        foreach (var run in waiting) run.Signalled();
        waiting.Clear();
    }

    internal void Add(RoutineRun run) => waiting.Add(run);

    internal void Remove(RoutineRun run) => waiting.Remove(run);
}
