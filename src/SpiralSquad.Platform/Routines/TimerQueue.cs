namespace SpiralSquad.Platform;

/// <summary>
/// The slots of the routines waiting on one clock, in a heap by deadline, so a frame looks only at those whose
/// wait is over. Deadlines and places sit in the queue's own arrays: waking, adding and removing read no
/// routine's state, and stopping one takes it out at once.
/// </summary>
internal sealed class TimerQueue
{
    struct Timer
    {
        public double deadline;
        public int slot;
    }

    Timer[] heap = new Timer[64];
    int count;
    // Per slot, its index in the heap plus one; 0 while the slot waits on no timer here.
    int[] places = new int[256];

    /// <summary>Makes room for slots below <paramref name="slots"/>.</summary>
    public void Reserve(int slots)
    {
        if (slots > places.Length) Array.Resize(ref places, Math.Max(slots, places.Length * 2));
    }

    public void Add(int slot, double deadline)
    {
        if (count == heap.Length) Array.Resize(ref heap, count * 2);
        Up(count++, new Timer { deadline = deadline, slot = slot });
    }

    /// <summary>Takes out the slot with the earliest deadline if that deadline is at or before <paramref name="now"/>.</summary>
    public bool TryTakeDue(double now, out int slot)
    {
        if (count == 0 || heap[0].deadline > now)
        {
            slot = -1;
            return false;
        }
        slot = heap[0].slot;
        RemoveAt(0);
        return true;
    }

    /// <summary>Takes the slot out if it waits here.</summary>
    public void Remove(int slot)
    {
        var i = places[slot] - 1;
        if (i >= 0) RemoveAt(i);
    }

    void RemoveAt(int i)
    {
        places[heap[i].slot] = 0;
        var last = heap[--count];
        if (i == count) return;
        // The last timer fills the gap, then moves up or down to where its deadline belongs.
        if (i > 0 && last.deadline < heap[(i - 1) >> 1].deadline) Up(i, last);
        else Down(i, last);
    }

    /// <summary>A waiting routine moved to another slot (the list closing up behind ended ones).</summary>
    public void Move(int from, int to)
    {
        var i = places[from] - 1;
        if (i < 0) return;
        places[from] = 0;
        places[to] = i + 1;
        heap[i].slot = to;
    }

    void Place(int i, Timer timer)
    {
        heap[i] = timer;
        places[timer.slot] = i + 1;
    }

    void Up(int i, Timer timer)
    {
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (heap[parent].deadline <= timer.deadline) break;
            Place(i, heap[parent]);
            i = parent;
        }
        Place(i, timer);
    }

    void Down(int i, Timer timer)
    {
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && heap[child + 1].deadline < heap[child].deadline) child++;
            if (timer.deadline <= heap[child].deadline) break;
            Place(i, heap[child]);
            i = child;
        }
        Place(i, timer);
    }
}
