using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>
/// The behaviours with one per-frame hook (Update or LateUpdate), in creation order, with one bit each that
/// says whether it runs: started and live. Pools park hundreds of switched-off copies on the list, and the walk
/// skips them 64 at a time by the bits instead of visiting each one.
/// </summary>
/// <remarks>
/// The list only grows at the frame's join point and shrinks at its removal point, never during a walk; the
/// bits change whenever a behaviour starts, goes live or parks, so a hook that switches a later behaviour on or
/// off is seen by the walk when it gets there, as a walk asking each behaviour would.
/// </remarks>
internal sealed class UpdateList(bool late)
{
    const int PrefetchDistance = 3;

    readonly List<Behaviour> members = new(1024);
    readonly OrderedSlots slots = new();
    readonly SlotBits runs = new();

    ref int HandleOf(Behaviour b) => ref late ? ref b.lateUpdateHandle : ref b.updateHandle;

    static bool Runs(Behaviour b) => b.started && b.notifiedLive;

    public void Add(Behaviour b)
    {
        var handle = slots.Append();
        var slot = members.Count;
        members.Add(b);
        runs.Reserve(slot + 1);
        HandleOf(b) = handle;
        runs[slot] = Runs(b);
    }

    /// <summary>Takes up the behaviour's state after it started, went live or parked.</summary>
    public void Refresh(Behaviour b)
    {
        var handle = HandleOf(b);
        if (handle >= 0) runs[slots.SlotOf(handle)] = Runs(b);
    }

    /// <summary>The behaviour is gone for good; it leaves the list at the next <see cref="Sweep"/>.</summary>
    public void Remove(Behaviour b)
    {
        ref var handle = ref HandleOf(b);
        if (handle < 0) return;
        runs[slots.SlotOf(handle)] = false;
        slots.Remove(handle);
        handle = -1;
    }

    /// <summary>Calls the hook of every running behaviour in order; a failure is reported and the walk goes on after it.</summary>
    /// <remarks>The hottest loop of a frame: one try around the walk rather than one per call.</remarks>
    public void Walk(Scene scene)
    {
        var span = CollectionsMarshal.AsSpan(members);
        var i = 0;
        while (i >= 0)
        {
            try
            {
                for (i = runs.Next(i, span.Length); i >= 0; i = runs.Next(i + 1, span.Length))
                {
                    // A few ahead, parked or not: mostly the ones the walk calls next.
                    if (i + PrefetchDistance < span.Length) CacheHint.Prefetch(span[i + PrefetchDistance]);
                    if (late) span[i].CallLateUpdate();
                    else span[i].CallUpdate();
                }
            }
            catch (Exception e)
            {
                scene.Report(e, span[i]);
                i++;
            }
        }
    }

    /// <summary>Drops removed behaviours, keeping order, without reading the ones that stay.</summary>
    public void Sweep() => slots.Sweep(members, runs);
}
