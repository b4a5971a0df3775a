using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>
/// Uniform grid of cubic cells keyed by their integer coordinates. A collider sits in every cell its bounds
/// touch; one spanning more than <see cref="MaxCellsPerCollider"/> cells (a floor, a wall) goes to a short list
/// every query walks instead. Emptied cell lists go back to a pool, so a steady scene allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxCellsPerCollider = 64;
    /// <summary>Room a new cell starts with: cells are emptied and refilled all the time, and growing a pooled list allocates.</summary>
    const int CellCapacity = 32;

    readonly Dictionary<long, List<CellEntry>> cells = new(1024);
    readonly Stack<List<CellEntry>> pool = new();
    readonly List<Collider> large = new();
    float inverseCell;

    public SpatialHash(float cellSize)
    {
        CellSize = cellSize;
        inverseCell = 1f / cellSize;
    }

    public float CellSize { get; private set; }
    public List<Collider> Large => large;

    /// <summary>Changing the cell size re-files every collider it holds.</summary>
    public void Resize(float cellSize, List<Collider> members)
    {
        foreach (var list in cells.Values)
        {
            list.Clear();
            pool.Push(list);
        }
        cells.Clear();
        large.Clear();
        CellSize = cellSize;
        inverseCell = 1f / cellSize;
        foreach (var c in members)
        {
            c.filed = false;
            Update(c);
        }
    }

    /// <summary>Cell index of a coordinate; far-off or broken values are held to the grid's range.</summary>
    public int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * inverseCell), -1_000_000f, 1_000_000f);

    public static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public ReadOnlySpan<CellEntry> At(int x, int y, int z) =>
        cells.TryGetValue(Key(x, y, z), out var list) ? CollectionsMarshal.AsSpan(list) : default;

    /// <summary>Files the collider under its current bounds (<see cref="Collider.boundsMin"/>/<see cref="Collider.boundsMax"/>).</summary>
    public void Update(Collider c)
    {
        var x0 = Cell(c.boundsMin.X);
        var y0 = Cell(c.boundsMin.Y);
        var z0 = Cell(c.boundsMin.Z);
        var x1 = Cell(c.boundsMax.X);
        var y1 = Cell(c.boundsMax.Y);
        var z1 = Cell(c.boundsMax.Z);
        var isLarge = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (c.filed)
        {
            if (isLarge && c.inLarge) return;
            if (!isLarge && !c.inLarge && x0 == c.cellMin.x && y0 == c.cellMin.y && z0 == c.cellMin.z && x1 == c.cellMax.x && y1 == c.cellMax.y && z1 == c.cellMax.z)
            {
                if (c.boundsMin != c.filedMin || c.boundsMax != c.filedMax) RefreshEntries(c);
                return;
            }
            Remove(c);
        }
        c.filed = true;
        c.inLarge = isLarge;
        if (isLarge)
        {
            large.Add(c);
            return;
        }
        c.cellMin = (x0, y0, z0);
        c.cellMax = (x1, y1, z1);
        c.filedMin = c.boundsMin;
        c.filedMax = c.boundsMax;
        var entry = new CellEntry { collider = c, min = c.boundsMin, max = c.boundsMax };
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list))
                    {
                        list = pool.Count > 0 ? pool.Pop() : new List<CellEntry>(CellCapacity);
                        cells.Add(key, list);
                    }
                    list.Add(entry);
                }
            }
        }
    }

    /// <summary>Same cells, new bounds: the copies in the cells follow.</summary>
    void RefreshEntries(Collider c)
    {
        c.filedMin = c.boundsMin;
        c.filedMax = c.boundsMax;
        for (var x = c.cellMin.x; x <= c.cellMax.x; x++)
        {
            for (var y = c.cellMin.y; y <= c.cellMax.y; y++)
            {
                for (var z = c.cellMin.z; z <= c.cellMax.z; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    var span = CollectionsMarshal.AsSpan(list);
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
        if (c.inLarge)
        {
            large.Remove(c);
            return;
        }
        for (var x = c.cellMin.x; x <= c.cellMax.x; x++)
        {
            for (var y = c.cellMin.y; y <= c.cellMax.y; y++)
            {
                for (var z = c.cellMin.z; z <= c.cellMax.z; z++)
                {
                    var key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list)) continue;
                    var span = CollectionsMarshal.AsSpan(list);
                    var i = 0;
                    while (i < span.Length && span[i].collider != c) i++;
                    if (i == span.Length) continue;
                    var last = span.Length - 1;
                    span[i] = span[last];
                    list.RemoveAt(last);
                    if (last == 0)
                    {
                        cells.Remove(key);
                        pool.Push(list);
                    }
                }
            }
        }
    }
}
