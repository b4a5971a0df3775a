namespace SpiralSquad.Platform;

/// <summary>
/// Routines waiting on one clock, in a heap by deadline, so a frame looks only at those whose wait is over.
/// Each routine knows its place in the heap, so stopping one takes it out at once.
/// </summary>
internal sealed class TimerQueue
{
    RoutineRun[] heap = new RoutineRun[64];
    int count;

    public void Add(RoutineRun run)
    {
        if (count == heap.Length) Array.Resize(ref heap, count * 2);
        Place(run, count++);
        Up(run.timerIndex);
    }

    /// <summary>Takes out the routine with the earliest deadline if that deadline is at or before <paramref name="now"/>.</summary>
    public bool TryTakeDue(double now, out RoutineRun run)
    {
        if (count == 0 || heap[0].deadline > now)
        {
            run = null!;
            return false;
        }
        run = heap[0];
        Remove(run);
        return true;
    }

    public void Remove(RoutineRun run)
    {
        var i = run.timerIndex;
        run.timerIndex = -1;
        var last = heap[--count];
        heap[count] = null!;
        if (i == count) return;
        Place(last, i);
        Down(i);
        Up(last.timerIndex);
    }

    void Place(RoutineRun run, int i)
    {
        heap[i] = run;
        run.timerIndex = i;
    }

    void Up(int i)
    {
        var run = heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (heap[parent].deadline <= run.deadline) break;
            Place(heap[parent], i);
            i = parent;
        }
        Place(run, i);
    }

    void Down(int i)
    {
        var run = heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && heap[child + 1].deadline < heap[child].deadline) child++;
            if (run.deadline <= heap[child].deadline) break;
            Place(heap[child], i);
            i = child;
        }
        Place(run, i);
    }
}
