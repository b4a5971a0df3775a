using System.Numerics;
using System.Runtime.CompilerServices;

namespace SpiralSquad.Platform;

/// <summary>
/// Uniform grid of cubic cells keyed by their integer coordinates, for the colliders without a body (those
/// with one are in the <see cref="MovingGrid"/>). A collider sits in every cell its bounds touch, in the run
/// of its kind, so a search walks only the kinds it wants; one spanning more than <see cref="MaxCellsPerCollider"/>
/// cells (a floor, a wall) goes to a short list every search walks instead. Static colliders are filed once and
/// again only when they change. Emptied cells and the arrays of runs go back to pools, so a steady scene
/// allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxCellsPerCollider = 64;

    readonly CellTable cells = new();
    readonly Stack<SpatialCell> cellPool = new();
    readonly ArrayBuckets<CellRun> runArrays = new();
    readonly ArrayBuckets<CellEntry> entryArrays = new();
    readonly List<Collider> large = new();
    // How many colliders of each group (kind and layer) are filed, and per kind the layers that have any, so a search for none of them skips the cells.
    readonly int[] filedPerGroup = new int[ColliderGroups.KindCount * LayerMask.LayerCount];
    readonly int[] layersPerKind = new int[ColliderGroups.KindCount];
    // Per group, every cell an entry of it was filed in since the last resize (kept when entries leave): the cells
    // outside hold none of that group, so a search there need not look them up.
    readonly CellBox[] cellsPerGroup = new CellBox[ColliderGroups.KindCount * LayerMask.LayerCount];
    float inverseCell;

    public SpatialHash(float cellSize)
    {
        CellSize = cellSize;
        inverseCell = 1f / cellSize;
        Array.Fill(cellsPerGroup, CellBox.Empty);
    }

    public float CellSize { get; private set; }
    public List<Collider> Large => large;

    /// <summary>Empties the hash for a new cell size; the caller files its colliders again.</summary>
    public void Resize(float cellSize)
    {
        cells.Drain(cell =>
        {
            while (cell.runCount > 0) DropRun(cell, cell.runCount - 1);
            Recycle(cell);
        });
        large.Clear();
        Array.Clear(filedPerGroup);
        Array.Clear(layersPerKind);
        Array.Fill(cellsPerGroup, CellBox.Empty);
        CellSize = cellSize;
        inverseCell = 1f / cellSize;
    }

    /// <summary>Cell index of a coordinate; far-off or broken values are held to the grid's range.</summary>
    public int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * inverseCell), -1_000_000f, 1_000_000f);

    public static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>The cells that may hold colliders of <paramref name="groups"/> (none when no such collider is filed); it stays so until a collider is filed again.</summary>
    public CellBox CellsOf(in ColliderGroups groups)
    {
        var wanted = CellBox.Empty;
        for (var k = 0; k < ColliderGroups.KindCount; k++)
        {
            for (var layers = (uint)(groups[k] & layersPerKind[k]); layers != 0; layers &= layers - 1)
                wanted.Include(cellsPerGroup[k << 5 | BitOperations.TrailingZeroCount(layers)]);
        }
        return wanted;
    }

    void Count(int group, int change)
    {
        var n = filedPerGroup[group] += change;
        var bit = 1 << ColliderGroups.LayerOf(group);
        if (n == 0) layersPerKind[ColliderGroups.KindOf(group)] &= ~bit;
        else layersPerKind[ColliderGroups.KindOf(group)] |= bit;
    }

    /// <summary>The runs of one cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<CellRun> At(int x, int y, int z) => cells.Find(Key(x, y, z)) is { } cell ? cell.Runs : default;

    /// <summary>The runs of one cell, or none when it holds no entry on <paramref name="wantedLayers"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<CellRun> At(int x, int y, int z, int wantedLayers) => cells.Find(Key(x, y, z), wantedLayers) is { } cell ? cell.Runs : default;

    /// <summary>Files the collider under its current bounds (<see cref="Collider.boundsMin"/>/<see cref="Collider.boundsMax"/>) and group.</summary>
    public void Update(Collider c)
    {
        var x0 = Cell(c.boundsMin.X);
        var y0 = Cell(c.boundsMin.Y);
        var z0 = Cell(c.boundsMin.Z);
        var x1 = Cell(c.boundsMax.X);
        var y1 = Cell(c.boundsMax.Y);
        var z1 = Cell(c.boundsMax.Z);
        var isLarge = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        var f = c.filing ??= new HashFiling();
        if (c.filed)
        {
            if (f.group == c.group)
            {
                if (isLarge && c.inLarge) return;
                if (!isLarge && !c.inLarge && x0 == f.cellMin.x && y0 == f.cellMin.y && z0 == f.cellMin.z && x1 == f.cellMax.x && y1 == f.cellMax.y && z1 == f.cellMax.z)
                {
                    if (c.boundsMin != f.min || c.boundsMax != f.max) RefreshEntries(c, f);
                    return;
                }
            }
            Remove(c);
        }
        c.filed = true;
        f.group = c.group;
        Count(f.group, 1);
        c.inLarge = isLarge;
        if (isLarge)
        {
            large.Add(c);
            return;
        }
        f.cellMin = (x0, y0, z0);
        f.cellMax = (x1, y1, z1);
        cellsPerGroup[f.group].Include(x0, y0, z0, x1, y1, z1);
        f.min = c.boundsMin;
        f.max = c.boundsMax;
        var layerBit = 1 << ColliderGroups.LayerOf(c.group);
        var entry = new CellEntry { collider = c, min = c.boundsMin, max = c.boundsMax, layerBit = layerBit };
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var key = Key(x, y, z);
                    var cell = cells.Find(key);
                    if (cell is null)
                    {
                        cell = cellPool.Count > 0 ? cellPool.Pop() : new SpatialCell();
                        cell.key = key;
                        cells.Add(key, cell);
                    }
                    ref var run = ref RunOf(cell, ColliderGroups.KindOf(c.group));
                    if (run.count == run.items.Length) run.items = entryArrays.Grow(run.items, run.count);
                    run.items[run.count++] = entry;
                    run.layers |= layerBit;
                    cells.AddLayers(key, layerBit);
                }
            }
        }
    }

    ref CellRun RunOf(SpatialCell cell, int kind)
    {
        var r = FindRun(cell, kind);
        if (r >= 0) return ref cell.runs[r];
        if (cell.runCount == cell.runs.Length)
            cell.runs = cell.runs.Length == 0 ? runArrays.Rent(4) : runArrays.Grow(cell.runs, cell.runCount);
        ref var added = ref cell.runs[cell.runCount++];
        added = new CellRun { kind = kind, layers = 0, items = entryArrays.Rent(16) };
        return ref added;
    }

    /// <summary>Index of the run of <paramref name="kind"/> in the cell, or -1.</summary>
    static int FindRun(SpatialCell cell, int kind)
    {
        for (var r = 0; r < cell.runCount; r++)
            if (cell.runs[r].kind == kind) return r;
        return -1;
    }

    /// <summary>Same cells, new bounds: the copies in the cells follow.</summary>
    void RefreshEntries(Collider c, HashFiling f)
    {
        f.min = c.boundsMin;
        f.max = c.boundsMax;
        for (var x = f.cellMin.x; x <= f.cellMax.x; x++)
        {
            for (var y = f.cellMin.y; y <= f.cellMax.y; y++)
            {
                for (var z = f.cellMin.z; z <= f.cellMax.z; z++)
                {
                    if (cells.Find(Key(x, y, z)) is not { } cell) continue;
                    var r = FindRun(cell, ColliderGroups.KindOf(f.group));
                    if (r < 0) continue;
                    var span = cell.runs[r].items.AsSpan(0, cell.runs[r].count);
                    for (var i = 0; i < span.Length; i++)
                    {
                        if (span[i].collider != c) continue;
                        span[i].min = c.boundsMin;
                        span[i].max = c.boundsMax;
                        break;
                    }
                }
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.filed) return;
        c.filed = false;
        var f = c.filing!;
        Count(f.group, -1);
        if (c.inLarge)
        {
            large.Remove(c);
            return;
        }
        for (var x = f.cellMin.x; x <= f.cellMax.x; x++)
        {
            for (var y = f.cellMin.y; y <= f.cellMax.y; y++)
            {
                for (var z = f.cellMin.z; z <= f.cellMax.z; z++)
                {
                    var key = Key(x, y, z);
                    if (cells.Find(key) is not { } cell) continue;
                    var r = FindRun(cell, ColliderGroups.KindOf(f.group));
                    if (r < 0) continue;
                    ref var run = ref cell.runs[r];
                    var i = 0;
                    while (i < run.count && run.items[i].collider != c) i++;
                    if (i == run.count) continue;
                    run.count--;
                    run.items[i] = run.items[run.count];
                    run.items[run.count] = default;
                    if (run.count > 0) continue;
                    DropRun(cell, r);
                    if (cell.runCount > 0) continue;
                    cells.Remove(key);
                    Recycle(cell);
                }
            }
        }
    }

    void Recycle(SpatialCell cell) => cellPool.Push(cell);

    void DropRun(SpatialCell cell, int r)
    {
        entryArrays.Return(cell.runs[r].items);
        cell.runCount--;
        cell.runs[r] = cell.runs[cell.runCount];
        cell.runs[cell.runCount] = default;
    }
}
