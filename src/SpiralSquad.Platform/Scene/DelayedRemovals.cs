namespace SpiralSquad.Platform;

/// <summary>
/// Removals asked for after a delay, in a heap by due time, so a frame looks only at those that are due.
/// An object removed sooner (a bullet that hit something long before its time ran out) leaves its entry
/// behind; once such entries make up half the heap they are swept out, so the heap stays about as large
/// as the number of live objects still waiting.
/// </summary>
internal sealed class DelayedRemovals
{
    const int SmallestSweep = 64;

    struct Entry
    {
        public double due;
        public long order;
        public object target;
    }

    Entry[] heap = new Entry[64];
    int count;
    long made;
    int gone;

    /// <summary>Entries in the heap, those of objects already removed included until they are swept out.</summary>
    public int Count => count;

    public void Add(object target, double due)
    {
        if (IsRemoved(target)) return;
        Waiting(target) += 1;
        if (count == heap.Length) Array.Resize(ref heap, count * 2);
        var entry = new Entry { due = due, order = made++, target = target };
        var i = count++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (!Before(entry, heap[up])) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = entry;
    }

    /// <summary>An object or component with <paramref name="entries"/> delayed removals was removed by other means.</summary>
    public void Forget(int entries)
    {
        gone += entries;
        if (gone >= SmallestSweep && gone * 2 >= count) Sweep();
    }

    /// <summary>Moves the targets due by <paramref name="now"/>, earliest first, into <paramref name="due"/>.</summary>
    public void TakeDue(double now, List<object> due)
    {
        while (count > 0 && heap[0].due <= now)
        {
            var target = heap[0].target;
            RemoveTop();
            Waiting(target) -= 1;
            if (IsRemoved(target)) gone--;
            else due.Add(target);
        }
    }

    static bool Before(in Entry a, in Entry b) => a.due < b.due || (a.due == b.due && a.order < b.order);

    static bool IsRemoved(object target) => target is GameObject go ? go.IsDestroyed : ((Component)target).IsDestroyed;

    static ref int Waiting(object target) => ref target is GameObject go ? ref go.delayedRemovals : ref ((Component)target).delayedRemovals;

    void RemoveTop()
    {
        var last = heap[--count];
        heap[count] = default;
        if (count == 0) return;
        SiftDown(0, last);
    }

    void SiftDown(int i, Entry entry)
    {
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], entry)) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = entry;
    }

    void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (IsRemoved(heap[i].target)) Waiting(heap[i].target) -= 1;
            else heap[kept++] = heap[i];
        }
        Array.Clear(heap, kept, count - kept);
        count = kept;
        gone = 0;
        for (var i = count / 2 - 1; i >= 0; i--) SiftDown(i, heap[i]);
    }
}
