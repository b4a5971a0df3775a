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
    readonly SlotBits runs = new();
    // Where the first behaviour removed since the last sweep sits: the sweep starts there, and since
    // short-lived things are the newest, it mostly walks only the tail.
    int firstRemoved = int.MaxValue;

    ref int SlotOf(Behaviour b) => ref late ? ref b.lateUpdateSlot : ref b.updateSlot;

    static bool Runs(Behaviour b) => b.started && b.notifiedLive;

    public void Add(Behaviour b)
    {
        var slot = members.Count;
        members.Add(b);
        runs.Reserve(slot + 1);
        SlotOf(b) = slot;
        runs[slot] = Runs(b);
    }

    /// <summary>Takes up the behaviour's state after it started, went live or parked.</summary>
    public void Refresh(Behaviour b)
    {
        var slot = SlotOf(b);
        if (slot >= 0) runs[slot] = Runs(b);
    }

    /// <summary>The behaviour is gone for good; it leaves the list at the next <see cref="Sweep"/>.</summary>
    public void Remove(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot < 0) return;
        runs[slot] = false;
        firstRemoved = Math.Min(firstRemoved, slot);
        slot = -1;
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

    /// <summary>Drops removed behaviours, keeping order, from the first one removed on.</summary>
    public void Sweep()
    {
        var count = members.Count;
        if (firstRemoved >= count) return;
        var span = CollectionsMarshal.AsSpan(members);
        var write = firstRemoved;
        for (var read = firstRemoved; read < count; read++)
        {
            var b = span[read];
            if (b.IsDestroyed) continue;
            SlotOf(b) = write;
            runs[write] = Runs(b);
            span[write++] = b;
        }
        for (var slot = write; slot < count; slot++) runs[slot] = false;
        members.RemoveRange(write, count - write);
        firstRemoved = int.MaxValue;
    }
}
