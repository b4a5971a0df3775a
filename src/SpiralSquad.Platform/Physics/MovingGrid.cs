using System.Runtime.CompilerServices;

namespace SpiralSquad.Platform;

/// <summary>
/// The colliders that move with bodies, sorted into cells afresh at every step: each is placed once with its
/// swept bounds (<see cref="Begin"/>, <see cref="Place"/>, <see cref="Sort"/>) and a counting sort over a
/// hashed table of cells lists them by group (kind and layer) and cell, with no dictionary, no object per cell
/// and no search for where they were, so a search walks only the groups it wants. Cells that hash alike share
/// a bucket, which searches sort out by bounds. A collider placed
/// outside a step, too large for cells, or moved beyond the cells it was sorted into (a body pushed out of a
/// wall) goes on a short overflow list that every search walks.
/// </summary>
internal sealed class MovingGrid
{
    readonly SpatialHash cells;
    MovingEntry[] entries = new MovingEntry[256];
    int count;
    // Per bucket of every table its range in refs: start at 2b, end at 2b + 1; buckets the sort left empty hold 0, 0.
    int[] bucketRange = new int[128];
    // The buckets the last sort filled, as indices into bucketRange.
    int[] filledBuckets = new int[64];
    MovingRef[] refs = new MovingRef[512];
    int[] overflow = new int[16];
    int overflowCount;
    // Entries used at the last sort: those past this step's count still hold colliders until cleared.
    int usedEntries;
    bool placing;
    // The groups present at the sort, each with a table of buckets of its own: group → slot, and per slot its kind and layer bit.
    readonly int[] slotOfGroup = new int[2 * LayerMask.LayerCount];
    readonly int[] slotKind = new int[2 * LayerMask.LayerCount];
    readonly int[] slotLayerBit = new int[2 * LayerMask.LayerCount];
    readonly int[] slotRefs = new int[2 * LayerMask.LayerCount];
    // Each slot's table of buckets, sized to its own entries (a power of two): where it starts and its mask.
    readonly int[] slotTable = new int[2 * LayerMask.LayerCount];
    readonly int[] slotMask = new int[2 * LayerMask.LayerCount];
    // Each slot's cells: a search whose cells miss them finds nothing of its group, since bounds stay in their cells.
    readonly CellBox[] slotCells = new CellBox[2 * LayerMask.LayerCount];
    int slots;
    // Per moving kind, the layers some slot holds: a search for none of them, with nothing on the overflow list, finds nothing.
    readonly int[] layersPerKind = new int[ColliderGroups.KindCount];

    /// <param name="cells">Whose cell size and cell numbering the grid shares, so a search covers the same cells in both.</param>
    public MovingGrid(SpatialHash cells) => this.cells = cells;

    public int Count => count;

    public ReadOnlySpan<int> Overflow => overflow.AsSpan(0, overflowCount);

    public ref readonly MovingEntry Entry(int index) => ref entries[index];

    /// <summary>Forgets every placement; the colliders placed until <see cref="Sort"/> are sorted into cells.</summary>
    public void Begin()
    {
        // The entries are written afresh as colliders are placed; only those left over are cleared, at the sort.
        usedEntries = Math.Max(usedEntries, count);
        count = 0;
        overflowCount = 0;
        placing = true;
    }

    /// <summary>Files the collider under its current bounds and group, or moves its entry there.</summary>
    public void Place(Collider c)
    {
        var i = c.movingEntry;
        if ((uint)i < (uint)count && entries[i].collider == c)
        {
            Move(ref entries[i], i, c, fresh: false);
            return;
        }
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        i = count++;
        c.movingEntry = i;
        ref var e = ref entries[i];
        e.collider = c;
        e.overflow = false;
        e.slot = -1;
        Move(ref e, i, c, fresh: true);
    }

    void Move(ref MovingEntry e, int index, Collider c, bool fresh)
    {
        e.min = c.boundsMin;
        e.max = c.boundsMax;
        e.kind = ColliderGroups.KindOf(c.group);
        e.layerBit = 1 << ColliderGroups.LayerOf(c.group);
        if (e.overflow) return;
        int x0 = cells.Cell(e.min.X), y0 = cells.Cell(e.min.Y), z0 = cells.Cell(e.min.Z);
        int x1 = cells.Cell(e.max.X), y1 = cells.Cell(e.max.Y), z1 = cells.Cell(e.max.Z);
        if (!placing && !fresh && x0 >= e.x0 && y0 >= e.y0 && z0 >= e.z0 && x1 <= e.x1 && y1 <= e.y1 && z1 <= e.z1)
        {
            RefreshRefs(in e, index);
            return;
        }
        var large = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > SpatialHash.MaxCellsPerCollider;
        c.inLarge = large;
        if (placing && !large)
        {
            (e.x0, e.y0, e.z0, e.x1, e.y1, e.z1) = (x0, y0, z0, x1, y1, z1);
            return;
        }
        e.overflow = true;
        if (overflowCount == overflow.Length) Array.Resize(ref overflow, overflowCount * 2);
        overflow[overflowCount++] = index;
    }

    /// <summary>The collider left the world: no search finds it any more.</summary>
    public void Remove(Collider c)
    {
        var i = c.movingEntry;
        c.movingEntry = -1;
        if ((uint)i >= (uint)count || entries[i].collider != c) return;
        entries[i].layerBit = 0;
        entries[i].collider = null!;
    }

    /// <summary>Lists the colliders placed since <see cref="Begin"/> by cell; later placements go to the overflow list.</summary>
    // Compiled optimised at once, as the step's other long loops are.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sort()
    {
        placing = false;
        if (usedEntries > count) Array.Clear(entries, count, usedEntries - count);
        usedEntries = count;
        Array.Fill(slotOfGroup, -1);
        Array.Clear(layersPerKind);
        slots = 0;
        var total = 0;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.overflow || e.layerBit == 0)
            {
                e.slot = -1;
                continue;
            }
            var group = GroupIndex(e.kind, e.layerBit);
            var slot = slotOfGroup[group];
            if (slot < 0)
            {
                slot = slotOfGroup[group] = slots++;
                slotKind[slot] = e.kind;
                slotLayerBit[slot] = e.layerBit;
                slotRefs[slot] = 0;
                slotCells[slot] = CellBox.Empty;
                layersPerKind[e.kind] |= e.layerBit;
            }
            e.slot = slot;
            slotCells[slot].Include(e.x0, e.y0, e.z0, e.x1, e.y1, e.z1);
            var n = (e.x1 - e.x0 + 1) * (e.y1 - e.y0 + 1) * (e.z1 - e.z0 + 1);
            total += n;
            slotRefs[slot] += n;
        }
        // Twice as many buckets as a group has cell entries keeps collisions rare; a few bullets need few buckets.
        var tables = 0;
        for (var slot = 0; slot < slots; slot++)
        {
            var buckets = MinBuckets;
            while (buckets < 2 * slotRefs[slot]) buckets <<= 1;
            slotTable[slot] = tables;
            slotMask[slot] = buckets - 1;
            tables += buckets;
        }
        // Doubled, so tables that grow a little as the crowd changes are not made again and again.
        if (bucketRange.Length < 2 * tables) bucketRange = new int[2 * Math.Max(tables, bucketRange.Length)];
        if (refs.Length < total) refs = new MovingRef[Math.Max(total, refs.Length * 2)];
        if (filledBuckets.Length < total) filledBuckets = new int[Math.Max(total, filledBuckets.Length * 2)];
        Array.Clear(bucketRange, 0, 2 * tables);
        // Count into each bucket's end, then give the filled buckets their ranges: the empty ones, most of the
        // tables, are not walked again.
        var filled = 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var e = ref entries[i];
            if (e.slot < 0) continue;
            var table = slotTable[e.slot];
            var mask = slotMask[e.slot];
            for (var x = e.x0; x <= e.x1; x++)
            {
                for (var y = e.y0; y <= e.y1; y++)
                {
                    for (var z = e.z0; z <= e.z1; z++)
                    {
                        var b = 2 * (table + Bucket(x, y, z, mask));
                        if (bucketRange[b + 1]++ == 0) filledBuckets[filled++] = b;
                    }
                }
            }
        }
        var run = 0;
        for (var k = 0; k < filled; k++)
        {
            var b = filledBuckets[k];
            var n = bucketRange[b + 1];
            bucketRange[b] = run;
            bucketRange[b + 1] = run;
            run += n;
        }
        for (var i = 0; i < count; i++)
        {
            ref readonly var e = ref entries[i];
            if (e.slot < 0) continue;
            var table = slotTable[e.slot];
            var mask = slotMask[e.slot];
            var listed = new MovingRef { min = e.min, max = e.max, entry = i };
            for (var x = e.x0; x <= e.x1; x++)
                for (var y = e.y0; y <= e.y1; y++)
                    for (var z = e.z0; z <= e.z1; z++) refs[bucketRange[2 * (table + Bucket(x, y, z, mask)) + 1]++] = listed;
        }
    }

    /// <summary>An entry moved within the cells it was sorted into: the copies of its bounds in their buckets follow.</summary>
    void RefreshRefs(in MovingEntry e, int index)
    {
        if (e.slot < 0) return;
        var table = slotTable[e.slot];
        var mask = slotMask[e.slot];
        for (var x = e.x0; x <= e.x1; x++)
        {
            for (var y = e.y0; y <= e.y1; y++)
            {
                for (var z = e.z0; z <= e.z1; z++)
                {
                    var b = 2 * (table + Bucket(x, y, z, mask));
                    for (var r = bucketRange[b]; r < bucketRange[b + 1]; r++)
                    {
                        if (refs[r].entry != index) continue;
                        refs[r].min = e.min;
                        refs[r].max = e.max;
                    }
                }
            }
        }
    }

    /// <summary>Whether a search for <paramref name="groups"/> may find anything: some slot holds one of its moving groups, or the overflow list is not empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MayHold(in ColliderGroups groups) =>
        overflowCount > 0 ||
        ((groups[ColliderGroups.MovingKind] & layersPerKind[ColliderGroups.MovingKind]) | (groups[ColliderGroups.MovingKind | ColliderGroups.TriggerKind] & layersPerKind[ColliderGroups.MovingKind | ColliderGroups.TriggerKind])) != 0;

    /// <summary>How many groups the last sort found; each has a table of its own.</summary>
    public int Slots => slots;

    /// <summary>Whether <paramref name="groups"/> wants the group sorted into <paramref name="slot"/>.</summary>
    public bool Wanted(in ColliderGroups groups, int slot) => (groups[slotKind[slot]] & slotLayerBit[slot]) != 0;

    /// <summary>The entries of a slot's group sorted into the bucket of a cell (with those of cells that hash alike).</summary>
    public ReadOnlySpan<MovingRef> At(int slot, int x, int y, int z)
    {
        var b = 2 * (slotTable[slot] + Bucket(x, y, z, slotMask[slot]));
        return refs.AsSpan(bucketRange[b], bucketRange[b + 1] - bucketRange[b]);
    }

    /// <summary>
    /// Adds the colliders of the moving kinds of <paramref name="groups"/> whose bounds meet the box and whose stamp is
    /// not <paramref name="stamp"/>, stamping them; the caller gives the box's cells, which it has worked out already.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Gather(Vector3 min, Vector3 max, int x0, int y0, int z0, int x1, int y1, int z1, in ColliderGroups groups, int stamp, List<Collider> into)
    {
        if (count == 0 || (groups[ColliderGroups.MovingKind] | groups[ColliderGroups.MovingKind | ColliderGroups.TriggerKind]) == 0) return;
        for (var k = 0; k < overflowCount; k++) Consider(entries[overflow[k]], min, max, groups, stamp, into);
        var box = new BoundsTest(min, max);
        var ranges = bucketRange;
        var listedRefs = refs;
        for (var slot = 0; slot < slots; slot++)
        {
            if (!Wanted(groups, slot) || !slotCells[slot].Meets(x0, y0, z0, x1, y1, z1)) continue;
            var table = slotTable[slot];
            var mask = slotMask[slot];
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        var b = 2 * (table + Bucket(x, y, z, mask));
                        var start = ranges[b];
                        foreach (ref readonly var listed in listedRefs.AsSpan(start, ranges[b + 1] - start))
                        {
                            if (box.Misses(in listed.min, in listed.max)) continue;
                            Consider(entries[listed.entry], min, max, groups, stamp, into);
                        }
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Consider(in MovingEntry e, Vector3 min, Vector3 max, in ColliderGroups groups, int stamp, List<Collider> into)
    {
        if ((groups[e.kind] & e.layerBit) == 0) return;
        if (e.max.X < min.X || e.min.X > max.X || e.max.Y < min.Y || e.min.Y > max.Y || e.max.Z < min.Z || e.min.Z > max.Z) return;
        var c = e.collider;
        if (c.stamp == stamp) return;
        c.stamp = stamp;
        into.Add(c);
    }

    /// <summary>0..63 for the moving kinds (solid, trigger) on each layer.</summary>
    static int GroupIndex(int kind, int layerBit) => ((kind & ColliderGroups.TriggerKind) != 0 ? LayerMask.LayerCount : 0) + System.Numerics.BitOperations.TrailingZeroCount(layerBit);

    const int MinBuckets = 16;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Bucket(int x, int y, int z, int mask) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u) ^ ((uint)z * 83492791u)) & mask;
}
