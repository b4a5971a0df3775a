namespace SpiralSquad.Platform;

/// <summary>
/// A built walkable grid: one surface height per cell, whether an agent's centre may stand there, and
/// which connected region each walkable cell belongs to. Never changed while in use, so the main thread
/// can read it while the next one is built; once replaced it goes back to its world's pool and a later
/// build refills it, so <see cref="id"/>, not the object, tells one build from another.
/// Neighbouring walkable cells are always within climbing height of each other: the build blocks both
/// sides of every step that is too high, so walkability alone says where an agent can go.
/// </summary>
internal sealed class NavGrid
{
    static long lastId;

    public long id;
    public NavMeshBuildSettings settings;
    public Bounds bounds;
    public float originX;
    public float originZ;
    public float cellSize;
    public int width;
    public int depth;
    public float[] heights = [];
    public bool[] walkable = [];
    /// <summary>Per cell, the connected walkable region it belongs to; -1 for cells that are not walkable.</summary>
    public int[] regions = [];
    public int walkableCount;

    /// <summary>Takes a new build's shape, keeping the arrays when they fit; the builder fills them.</summary>
    public void Reset(NavMeshBuildSettings buildSettings, Bounds box, int cellsWide, int cellsDeep)
    {
        id = Interlocked.Increment(ref lastId);
        settings = buildSettings;
        bounds = box;
        cellSize = buildSettings.cellSize;
        originX = box.min.X;
        originZ = box.min.Z;
        width = cellsWide;
        depth = cellsDeep;
        var cells = cellsWide * cellsDeep;
        if (heights.Length != cells)
        {
            heights = new float[cells];
            walkable = new bool[cells];
            regions = new int[cells];
        }
        else Array.Clear(heights);
        walkableCount = 0;
    }

    public int CellCount => width * depth;

    public bool InGrid(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth;

    public bool IsWalkable(int x, int z) => InGrid(x, z) && walkable[z * width + x];

    public int CellX(float worldX) => (int)MathF.Floor((worldX - originX) / cellSize);
    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - originZ) / cellSize);

    public Vector3 CellCenter(int index)
    {
        var x = index % width;
        var z = index / width;
        return new Vector3(originX + (x + 0.5f) * cellSize, heights[index], originZ + (z + 0.5f) * cellSize);
    }

    /// <summary>The walkable cell under <paramref name="point"/>, within head-room height of its surface; -1 if none.</summary>
    public int WalkableCellAt(Vector3 point)
    {
        var x = CellX(point.X);
        var z = CellZ(point.Z);
        if (!InGrid(x, z)) return -1;
        var i = z * width + x;
        if (!walkable[i] || MathF.Abs(point.Y - heights[i]) > VerticalReach) return -1;
        return i;
    }

    /// <summary>How far above or below a surface a point may be and still count as standing on it.</summary>
    public float VerticalReach => MathF.Max(settings.agentHeight * 0.5f, MathF.Max(settings.agentClimb, 0.1f));

    /// <summary>
    /// The walkable cell nearest <paramref name="point"/> within <paramref name="maxDistance"/>, of the given
    /// <paramref name="region"/> unless it is -1, and with <paramref name="overGround"/> only one reached without
    /// crossing anything standing higher than a climb (a wall); -1 if none.
    /// </summary>
    public int NearestWalkableCell(Vector3 point, float maxDistance, int region = -1, bool overGround = false)
    {
        var cx = MathX.Clamp(CellX(point.X), 0, width - 1);
        var cz = MathX.Clamp(CellZ(point.Z), 0, depth - 1);
        var reach = VerticalReach;
        var best = -1;
        var bestSq = maxDistance * maxDistance;
        var maxRing = (int)MathF.Ceiling(maxDistance / cellSize) + 1;
        maxRing = Math.Min(maxRing, Math.Max(width, depth));
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Once a hit is found, rings further out than it cannot hold a nearer cell.
            var ringDistance = (ring - 1) * cellSize;
            if (best >= 0 && ringDistance * ringDistance > bestSq) break;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                if ((uint)z >= (uint)depth) continue;
                var edgeRow = z == cz - ring || z == cz + ring;
                var step = edgeRow ? 1 : 2 * ring;
                for (var x = cx - ring; x <= cx + ring; x += Math.Max(step, 1))
                {
                    if ((uint)x >= (uint)width) continue;
                    var i = z * width + x;
                    if (!walkable[i] || (region >= 0 && regions[i] != region)) continue;
                    var dy = point.Y - heights[i];
                    if (MathF.Abs(dy) > reach + maxDistance) continue;
                    var c = ClosestPointInCell(i, point);
                    var d = c - point;
                    d.Y = 0f;
                    var sq = d.LengthSquared();
                    if (sq <= bestSq && (!overGround || LevelLine(point, c)))
                    {
                        bestSq = sq;
                        best = i;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>The point of cell <paramref name="index"/> nearest <paramref name="point"/> on the horizontal plane, at the cell's height.</summary>
    public Vector3 ClosestPointInCell(int index, Vector3 point)
    {
        var x = index % width;
        var z = index / width;
        var inset = cellSize * 0.001f;
        var minX = originX + x * cellSize;
        var minZ = originZ + z * cellSize;
        return new Vector3(
            MathX.Clamp(point.X, minX + inset, minX + cellSize - inset),
            heights[index],
            MathX.Clamp(point.Z, minZ + inset, minZ + cellSize - inset));
    }

    /// <summary>True when the cell under <paramref name="point"/> stands more than a climb above <paramref name="height"/> (a wall).</summary>
    public bool StandsAbove(Vector3 point, float height)
    {
        var x = CellX(point.X);
        var z = CellZ(point.Z);
        return InGrid(x, z) && heights[z * width + x] > height + MathF.Max(settings.agentClimb, 0.1f);
    }

    /// <summary>
    /// True when no cell the straight segment from a to b crosses, past a's own, stands more than a climb above
    /// a's height (a's own may be the wall it was pushed into).
    /// </summary>
    bool LevelLine(Vector3 a, Vector3 b)
    {
        var ax = CellX(a.X);
        var az = CellZ(a.Z);
        var length = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (cellSize * 0.5f)));
        for (var s = 1; s <= steps; s++)
        {
            var at = Vector3.Lerp(a, b, s / (float)steps);
            if ((CellX(at.X) != ax || CellZ(at.Z) != az) && StandsAbove(at, a.Y)) return false;
        }
        return true;
    }

    /// <summary>True when every cell the straight segment from a to b crosses (on the horizontal plane) is walkable.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        var fx = (a.X - originX) / cellSize;
        var fz = (a.Z - originZ) / cellSize;
        var tx = (b.X - originX) / cellSize;
        var tz = (b.Z - originZ) / cellSize;
        var x = (int)MathF.Floor(fx);
        var z = (int)MathF.Floor(fz);
        var endX = (int)MathF.Floor(tx);
        var endZ = (int)MathF.Floor(tz);
        if (!IsWalkable(x, z) || !IsWalkable(endX, endZ)) return false;
        var dx = tx - fx;
        var dz = tz - fz;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = dx > 0 ? (x + 1 - fx) * tDeltaX : dx < 0 ? (fx - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = dz > 0 ? (z + 1 - fz) * tDeltaZ : dz < 0 ? (fz - z) * tDeltaZ : float.PositiveInfinity;
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be open, or the line would graze a wall.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves from a walkable point by a horizontal offset without leaving walkable cells: each axis is tried on
    /// its own, so a move into a wall slides along it and stops at the wall's edge. Returns the end point at
    /// the surface height.
    /// </summary>
    public Vector3 Slide(Vector3 from, Vector3 offset)
    {
        var px = from.X;
        var pz = from.Z;
        var length = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (cellSize * 0.5f)));
        steps = Math.Min(steps, 4 * (width + depth));
        var dx = offset.X / steps;
        var dz = offset.Z / steps;
        var inset = cellSize * 0.001f;
        var cx = CellX(px);
        var cz = CellZ(pz);
        for (var s = 0; s < steps; s++)
        {
            if (dx != 0f)
            {
                var nx = px + dx;
                var ncx = CellX(nx);
                if (ncx == cx || IsWalkable(ncx, cz))
                {
                    px = nx;
                    cx = ncx;
                }
                else
                {
                    var minX = originX + cx * cellSize;
                    px = MathX.Clamp(nx, minX + inset, minX + cellSize - inset);
                }
            }
            if (dz != 0f)
            {
                var nz = pz + dz;
                var ncz = CellZ(nz);
                if (ncz == cz || IsWalkable(cx, ncz))
                {
                    pz = nz;
                    cz = ncz;
                }
                else
                {
                    var minZ = originZ + cz * cellSize;
                    pz = MathX.Clamp(nz, minZ + inset, minZ + cellSize - inset);
                }
            }
        }
        var height = InGrid(cx, cz) ? heights[cz * width + cx] : from.Y;
        return new Vector3(px, height, pz);
    }
}
