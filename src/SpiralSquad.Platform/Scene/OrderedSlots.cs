using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>
/// The slots of a list kept in the order its members joined, each member holding a handle that stays valid as
/// the list closes its gaps. Taking a member out marks its slot at once; <see cref="Sweep{T}"/> closes the gaps
/// later, keeping the order, by moving references and numbers only: it never reads the members themselves,
/// which in a long list of old objects are cold in memory and cost a cache miss each.
/// </summary>
internal sealed class OrderedSlots
{
    int[] handleAt = new int[64];
    int[] slotOf = new int[64];
    int[] freeHandles = new int[16];
    int freeCount;
    int handleCount;
    readonly SlotBits gone = new();
    int count;
    // The first gap since the last sweep: the sweep starts there, and since short-lived things are the newest,
    // it mostly walks only the tail.
    int firstGone = int.MaxValue;

    public int Count => count;

    /// <summary>The slot of a member, by the handle it was given.</summary>
    public int SlotOf(int handle) => slotOf[handle];

    /// <summary>A slot at the end for a new member; returns the member's handle.</summary>
    public int Append() => Insert(count);

    /// <summary>A slot at <paramref name="slot"/> for a new member, the ones from there on moving up one; returns its handle.</summary>
    public int Insert(int slot)
    {
        if ((uint)slot > (uint)count) throw new ArgumentOutOfRangeException(nameof(slot));
        if (count == handleAt.Length) Array.Resize(ref handleAt, count * 2);
        gone.Reserve(count + 1);
        for (var s = count; s > slot; s--)
        {
            var moved = handleAt[s - 1];
            handleAt[s] = moved;
            slotOf[moved] = s;
            gone[s] = gone[s - 1];
        }
        if (firstGone != int.MaxValue && firstGone >= slot) firstGone++;
        var handle = NewHandle();
        handleAt[slot] = handle;
        slotOf[handle] = slot;
        gone[slot] = false;
        count++;
        return handle;
    }

    int NewHandle()
    {
        if (freeCount > 0) return freeHandles[--freeCount];
        if (handleCount == slotOf.Length) Array.Resize(ref slotOf, handleCount * 2);
        return handleCount++;
    }

    /// <summary>Marks the member's slot as a gap and frees its handle, which a later member may be given.</summary>
    public void Remove(int handle)
    {
        var slot = slotOf[handle];
        gone[slot] = true;
        firstGone = Math.Min(firstGone, slot);
        slotOf[handle] = -1;
        if (freeCount == freeHandles.Length) Array.Resize(ref freeHandles, freeCount * 2);
        freeHandles[freeCount++] = handle;
    }

    /// <summary>
    /// Closes the gaps in <paramref name="members"/> (the list these slots number), keeping order, and moves the
    /// bits of <paramref name="carried"/> along with their members.
    /// </summary>
    public void Sweep<T>(List<T> members, SlotBits? carried = null)
    {
        if (firstGone >= count) return;
        var span = CollectionsMarshal.AsSpan(members);
        var write = firstGone;
        for (var read = gone.NextClear(firstGone, count); read >= 0; read = gone.NextClear(read + 1, count))
        {
            var handle = handleAt[read];
            handleAt[write] = handle;
            slotOf[handle] = write;
            span[write] = span[read];
            if (carried is not null) carried[write] = carried[read];
            write++;
        }
        gone.ClearRange(firstGone, count);
        carried?.ClearRange(write, count);
        members.RemoveRange(write, count - write);
        count = write;
        firstGone = int.MaxValue;
    }
}
