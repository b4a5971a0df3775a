namespace SpiralSquad.Platform;

/// <summary>
/// A wait that ends when its owner raises it, for a routine that would otherwise look at the same state every
/// frame. A raise wakes every routine waiting then, and each resumes at its own place in the frame's walk: in
/// this frame when the walk has not passed it yet, else in the next, just as a routine checking every frame
/// would first see the change. A raise while none waits is not kept.
/// </summary>
/// <remarks>Made once by its owner, so that sleeping on it allocates nothing: mostly one routine waits, held without a list.</remarks>
public sealed class WaitForSignal
{
    RoutineRun? first;
    List<RoutineRun>? others;

    /// <summary>Wakes the routines waiting on it; cheap when none does, so it may be raised at every change of what is watched.</summary>
    public void Raise()
    {
        if (first is null) return;
        var run = first;
        first = null;
        run.Signalled();
        if (others is null) return;
        foreach (var other in others) other.Signalled();
        others.Clear();
    }

    internal void Add(RoutineRun run)
    {
        if (first is null) first = run;
        else (others ??= new List<RoutineRun>(2)).Add(run);
    }

    internal void Remove(RoutineRun run)
    {
        if (ReferenceEquals(first, run))
        {
            first = null;
            // The next in line moves up, so an empty first always means none waits.
            if (others is { Count: > 0 })
            {
                first = others[0];
                others.RemoveAt(0);
            }
        }
        else others?.Remove(run);
    }
}
