namespace SpiralSquad.Platform;

/// <summary>
/// A* with jump points over a walkable grid (8 neighbours, no cutting past blocked corners) followed by
/// line-of-sight smoothing. Its scratch arrays are kept and stamped per search, so a search allocates nothing once warm.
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

    /// <summary>Searches run so far (for measurements).</summary>
    public long Searches { get; private set; }

    /// <summary>
    /// Most jump points one search expands. Goals are chosen inside the start's region, so a search ends at its
    /// goal long before this; it only bounds a search gone wrong, which then ends at the nearest cell it met.
    /// </summary>
    public const int MaxExpanded = 4096;

    /// <summary>
    /// Finds a smoothed path from <paramref name="start"/> to <paramref name="goal"/> (both on walkable cells of
    /// one region) and writes its corners, ending with the goal itself, into <paramref name="corners"/>.
    /// Returns the corner count, or -1 when the buffer is too small.
    /// </summary>
    public int FindPath(NavGrid grid, Vector3 start, int startCell, Vector3 goal, int goalCell, Span<Vector3> corners)
    {
        if (corners.Length == 0) return -1;
        if (startCell == goalCell || grid.LineWalkable(start, goal))
        {
            corners[0] = goal;
            return 1;
        }
        var reached = Search(grid, startCell, goalCell);
        var end = reached == goalCell ? goal : grid.CellCenter(reached);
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

        // Greedy string pulling over the jump points: from each anchor, run to the last one still in plain sight.
        // Consecutive jump points always see each other; the exact start may not see the first, so then its cell centre leads.
        var count = 0;
        var anchor = start;
        if (!grid.LineWalkable(start, grid.CellCenter(cellPath[0])))
        {
            anchor = grid.CellCenter(startCell);
            corners[count++] = anchor;
        }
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

    /// <summary>
    /// Jump-point A* from start to goal: straight and diagonal runs are skipped over until a cell where the
    /// way forks, so only those cells enter the open list. Returns the goal, or the expanded cell nearest to
    /// it when the search ran out of cells or of its bound.
    /// </summary>
    int Search(NavGrid grid, int startCell, int goalCell)
    {
        Prepare(grid.CellCount);
        width = grid.width;
        depth = grid.depth;
        walkable = grid.walkable;
        var cs = grid.cellSize;
        var gx = goalCell % width;
        var gz = goalCell / width;

        Touch(startCell, 0f, startCell);
        Push(startCell, Heuristic(startCell % width, startCell / width, gx, gz, cs));
        var best = startCell;
        var bestH = float.PositiveInfinity;
        var expanded = 0;
        Span<int> next = stackalloc int[16];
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
            if (expanded > MaxExpanded) break;
            var cx = current % width;
            var cz = current / width;
            var h = Heuristic(cx, cz, gx, gz, cs);
            if (h < bestH)
            {
                bestH = h;
                best = current;
            }
            var count = Successors(current, cx, cz, next);
            var g = cost[current];
            for (var k = 0; k < count; k += 2)
            {
                var jumped = Jump(cx, cz, next[k], next[k + 1], gx, gz);
                if (jumped < 0) continue;
                var jx = jumped % width;
                var jz = jumped / width;
                var ng = g + Octile(Math.Abs(jx - cx), Math.Abs(jz - cz), cs);
                if (stamp[jumped] == generation && (closed[jumped] || ng >= cost[jumped])) continue;
                Touch(jumped, ng, current);
                Push(jumped, ng + Heuristic(jx, jz, gx, gz, cs));
            }
        }
        LastExpanded = expanded;
        Searches++;
        return best;
    }

    int width;
    int depth;
    bool[] walkable = [];

    bool Open(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x];

    /// <summary>The directions worth trying from a cell, pruned by the direction it was reached from.</summary>
    int Successors(int cell, int x, int z, Span<int> dirs)
    {
        var n = 0;
        var from = parent[cell];
        if (from == cell)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !Open(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && !(Open(x + dx, z) && Open(x, z + dz))) continue;
                    dirs[n++] = dx;
                    dirs[n++] = dz;
                }
            }
            return n;
        }
        var px = from % width;
        var pz = from / width;
        var sx = Math.Sign(x - px);
        var sz = Math.Sign(z - pz);
        if (sx != 0 && sz != 0)
        {
            var alongZ = Open(x, z + sz);
            var alongX = Open(x + sx, z);
            if (alongZ) { dirs[n++] = 0; dirs[n++] = sz; }
            if (alongX) { dirs[n++] = sx; dirs[n++] = 0; }
            if (alongZ && alongX) { dirs[n++] = sx; dirs[n++] = sz; }
        }
        else if (sx != 0)
        {
            var ahead = Open(x + sx, z);
            var up = Open(x, z + 1);
            var down = Open(x, z - 1);
            if (ahead)
            {
                dirs[n++] = sx; dirs[n++] = 0;
                if (up) { dirs[n++] = sx; dirs[n++] = 1; }
                if (down) { dirs[n++] = sx; dirs[n++] = -1; }
            }
            if (up) { dirs[n++] = 0; dirs[n++] = 1; }
            if (down) { dirs[n++] = 0; dirs[n++] = -1; }
        }
        else
        {
            var ahead = Open(x, z + sz);
            var right = Open(x + 1, z);
            var left = Open(x - 1, z);
            if (ahead)
            {
                dirs[n++] = 0; dirs[n++] = sz;
                if (right) { dirs[n++] = 1; dirs[n++] = sz; }
                if (left) { dirs[n++] = -1; dirs[n++] = sz; }
            }
            if (right) { dirs[n++] = 1; dirs[n++] = 0; }
            if (left) { dirs[n++] = -1; dirs[n++] = 0; }
        }
        return n;
    }

    /// <summary>Runs from (x, z) in direction (dx, dz) to the next cell where the way forks (or the goal); -1 at a dead end.</summary>
    int Jump(int x, int z, int dx, int dz, int gx, int gz)
    {
        if (dx == 0 || dz == 0) return JumpStraight(x + dx, z + dz, dx, dz, gx, gz);
        while (true)
        {
            // No cutting past blocked corners: a diagonal step needs both side cells open.
            if (!Open(x + dx, z) || !Open(x, z + dz)) return -1;
            x += dx;
            z += dz;
            if (!Open(x, z)) return -1;
            if (x == gx && z == gz) return z * width + x;
            if (JumpStraight(x + dx, z, dx, 0, gx, gz) >= 0 || JumpStraight(x, z + dz, 0, dz, gx, gz) >= 0) return z * width + x;
        }
    }

    int JumpStraight(int x, int z, int dx, int dz, int gx, int gz)
    {
        while (true)
        {
            if (!Open(x, z)) return -1;
            if (x == gx && z == gz) return z * width + x;
            if (dx != 0)
            {
                if ((Open(x, z - 1) && !Open(x - dx, z - 1)) || (Open(x, z + 1) && !Open(x - dx, z + 1))) return z * width + x;
                x += dx;
            }
            else
            {
                if ((Open(x - 1, z) && !Open(x - 1, z - dz)) || (Open(x + 1, z) && !Open(x + 1, z - dz))) return z * width + x;
                z += dz;
            }
        }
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

    /// <summary>Octile distance to the goal, nudged up a hair so ties favour cells nearer the goal.</summary>
    static float Heuristic(int x, int z, int gx, int gz, float cs) => Octile(Math.Abs(x - gx), Math.Abs(z - gz), cs) * 1.001f;

    static float Octile(int dx, int dz, float cs) => (Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz)) * cs;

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
