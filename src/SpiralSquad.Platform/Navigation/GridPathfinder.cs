namespace SpiralSquad.Platform;

/// <summary>
/// A* over a walkable grid (8 neighbours, no cutting past blocked corners) followed by line-of-sight
/// smoothing. Its scratch arrays are kept and stamped per search, so a search allocates nothing once warm.
/// Main thread only.
/// </summary>
internal sealed class GridPathfinder
{
    static readonly float Sqrt2 = MathF.Sqrt(2f);

    float[] cost = [];
    int[] parent = [];
    int[] stamp = [];
    bool[] closed = [];
    int[] cellPath = [];
    int[] heapCell = [];
    float[] heapKey = [];
    int heapCount;
    int generation;

    /// <summary>Cells expanded by the last search (for measurements).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds a smoothed path from <paramref name="start"/> to <paramref name="goal"/> (both on walkable cells) and
    /// writes its corners, ending with the goal itself, into <paramref name="corners"/>. When the goal cannot be
    /// reached the path ends at the reachable cell nearest to it. Returns the corner count, or -1 when the
    /// buffer is too small.
    /// </summary>
    public int FindPath(NavGrid grid, Vector3 start, int startCell, Vector3 goal, int goalCell, Span<Vector3> corners, out bool complete)
    {
        complete = true;
        if (corners.Length == 0) return -1;
        if (startCell == goalCell || grid.LineWalkable(start, goal))
        {
            corners[0] = goal;
            return 1;
        }
        var reached = Search(grid, startCell, goalCell);
        complete = reached == goalCell;
        var end = complete ? goal : grid.CellCenter(reached);
        if (reached == startCell)
        {
            corners[0] = grid.ClosestPointInCell(startCell, start);
            return 1;
        }

        var n = 0;
        for (var c = reached; c != startCell; c = parent[c]) n++;
        if (cellPath.Length < n) cellPath = new int[Math.Max(n, grid.CellCount)];
        var k = n;
        for (var c = reached; c != startCell; c = parent[c]) cellPath[--k] = c;

        // Greedy string pulling: from each anchor, run to the last cell still in plain sight.
        var count = 0;
        var anchor = start;
        for (var i = 0; i < n - 1; i++)
        {
            var nextPoint = grid.CellCenter(cellPath[i + 1]);
            if (grid.LineWalkable(anchor, nextPoint)) continue;
            if (i + 1 == n - 1 && grid.LineWalkable(anchor, end)) break;
            if (count == corners.Length) return -1;
            anchor = grid.CellCenter(cellPath[i]);
            corners[count++] = anchor;
        }
        if (!grid.LineWalkable(anchor, end))
        {
            if (count == corners.Length) return -1;
            corners[count++] = grid.CellCenter(cellPath[n - 1]);
        }
        if (count == corners.Length) return -1;
        corners[count++] = end;
        return count;
    }

    /// <summary>A* from start to goal; returns the goal, or the expanded cell nearest to it when out of reach.</summary>
    int Search(NavGrid grid, int startCell, int goalCell)
    {
        Prepare(grid.CellCount);
        var width = grid.width;
        var depth = grid.depth;
        var cs = grid.cellSize;
        var walkable = grid.walkable;
        var gx = goalCell % width;
        var gz = goalCell / width;

        Touch(startCell, 0f, startCell);
        Push(startCell, Heuristic(startCell % width, startCell / width, gx, gz, cs));
        var best = startCell;
        var bestH = float.PositiveInfinity;
        var expanded = 0;
        while (heapCount > 0)
        {
            var current = Pop();
            if (closed[current]) continue;
            closed[current] = true;
            expanded++;
            if (current == goalCell)
            {
                best = current;
                break;
            }
            var cx = current % width;
            var cz = current / width;
            var h = Heuristic(cx, cz, gx, gz, cs);
            if (h < bestH)
            {
                bestH = h;
                best = current;
            }
            var g = cost[current];
            var westOpen = cx > 0 && walkable[current - 1];
            var eastOpen = cx < width - 1 && walkable[current + 1];
            var southOpen = cz > 0 && walkable[current - width];
            var northOpen = cz < depth - 1 && walkable[current + width];
            if (westOpen) Relax(current - 1, g + cs, cx - 1, cz, gx, gz, cs, current);
            if (eastOpen) Relax(current + 1, g + cs, cx + 1, cz, gx, gz, cs, current);
            if (southOpen) Relax(current - width, g + cs, cx, cz - 1, gx, gz, cs, current);
            if (northOpen) Relax(current + width, g + cs, cx, cz + 1, gx, gz, cs, current);
            var dg = g + cs * Sqrt2;
            if (westOpen && southOpen && walkable[current - width - 1]) Relax(current - width - 1, dg, cx - 1, cz - 1, gx, gz, cs, current);
            if (eastOpen && southOpen && walkable[current - width + 1]) Relax(current - width + 1, dg, cx + 1, cz - 1, gx, gz, cs, current);
            if (westOpen && northOpen && walkable[current + width - 1]) Relax(current + width - 1, dg, cx - 1, cz + 1, gx, gz, cs, current);
            if (eastOpen && northOpen && walkable[current + width + 1]) Relax(current + width + 1, dg, cx + 1, cz + 1, gx, gz, cs, current);
        }
        LastExpanded = expanded;
        return best;
    }

    void Relax(int cell, float g, int x, int z, int gx, int gz, float cs, int from)
    {
        if (stamp[cell] == generation && (closed[cell] || g >= cost[cell])) return;
        Touch(cell, g, from);
        Push(cell, g + Heuristic(x, z, gx, gz, cs));
    }

    void Touch(int cell, float g, int from)
    {
        if (stamp[cell] != generation)
        {
            stamp[cell] = generation;
            closed[cell] = false;
        }
        cost[cell] = g;
        parent[cell] = from;
    }

    /// <summary>Octile distance, nudged up a hair so ties favour cells nearer the goal.</summary>
    static float Heuristic(int x, int z, int gx, int gz, float cs)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * cs * 1.001f;
    }

    void Prepare(int cells)
    {
        if (cost.Length < cells)
        {
            cost = new float[cells];
            parent = new int[cells];
            stamp = new int[cells];
            closed = new bool[cells];
            heapCell = new int[Math.Max(64, cells)];
            heapKey = new float[heapCell.Length];
            generation = 0;
        }
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
        heapCount = 0;
    }

    void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapCell[i] = heapCell[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    int Pop()
    {
        var top = heapCell[0];
        var lastCell = heapCell[--heapCount];
        var lastKey = heapKey[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heapCell[i] = heapCell[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        heapCell[i] = lastCell;
        heapKey[i] = lastKey;
        return top;
    }
}
