using System.Runtime.CompilerServices;

namespace SpiralSquad.Platform;

/// <summary>
/// Turns build sources into a walkable grid. Works only on the copied sources, so it runs on any thread.
/// Each cell column gathers the solid spans of the sources over its centre; spans closer together than
/// the agent's height fuse; the top of the lowest fused span with head room above it is the cell's surface,
/// walkable unless its area says otherwise. Steps higher than the climb block the higher cell, and every
/// walkable cell keeps the agent radius from blocked cells and the box edge.
/// </summary>
internal static class NavGridBuilder
{
    /// <summary>Largest grid built, in cells: a guard against a tiny cell size over a huge box.</summary>
    public const int MaxCells = 4_000_000;
    const int MaxSpansPerCell = 32;

    public static void Validate(NavMeshBuildSettings settings, Bounds box)
    {
        settings.Validate();
        if (!float.IsFinite(box.center.X) || !float.IsFinite(box.center.Y) || !float.IsFinite(box.center.Z) ||
            !(box.size.X > 0f) || !(box.size.Z > 0f) || !(box.size.Y >= 0f) || !float.IsFinite(box.size.X) || !float.IsFinite(box.size.Z) || !float.IsFinite(box.size.Y))
            throw new ArgumentException($"Navigation build box must be finite with a positive width and depth, got {box}.");
        var cells = (double)MathF.Ceiling(box.size.X / settings.cellSize) * MathF.Ceiling(box.size.Z / settings.cellSize);
        if (cells > MaxCells)
            throw new ArgumentException($"Navigation build box {box} at cell size {settings.cellSize} needs {cells:0} cells; the limit is {MaxCells}.");
    }

    /// <summary>
    /// Builds into <paramref name="grid"/> (a fresh one or one back from use), reusing its arrays when they fit,
    /// with <paramref name="scratch"/>'s working arrays (one build at a time).
    /// </summary>
    public static NavGrid Build(NavMeshBuildSettings settings, ReadOnlySpan<NavMeshBuildSource> sources, Bounds box, NavGrid grid, Scratch scratch)
    {
        Validate(settings, box);
        var cs = settings.cellSize;
        var width = Math.Max(1, (int)MathF.Ceiling(box.size.X / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling(box.size.Z / cs));
        var cells = width * depth;
        var lo = box.min;
        var hi = box.max;

        scratch.Reset(cells);
        var spans = scratch.spans;
        foreach (var source in sources) Rasterize(source, spans, lo, hi, cs, width, depth);

        grid.Reset(settings, box, width, depth);
        var heights = grid.heights;
        var hasSurface = scratch.hasSurface;
        var open = scratch.open;
        Span<float> spanLo = stackalloc float[MaxSpansPerCell];
        Span<float> spanHi = stackalloc float[MaxSpansPerCell];
        Span<int> spanArea = stackalloc int[MaxSpansPerCell];
        for (var c = 0; c < cells; c++)
        {
            var n = spans.Gather(c, spanLo, spanHi, spanArea);
            if (n == 0) continue;
            ResolveSurface(n, spanLo, spanHi, spanArea, settings.agentHeight, out heights[c], out var area);
            hasSurface[c] = true;
            open[c] = area != NavMeshAreas.NotWalkable;
        }

        var blocked = scratch.blocked;
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = z * width + x;
                if (!open[c])
                {
                    blocked[c] = true;
                    continue;
                }
                // The higher side of a step too tall to climb (or of a drop) is blocked.
                var h = heights[c] - settings.agentClimb;
                blocked[c] = (x > 0 && (!hasSurface[c - 1] || heights[c - 1] < h)) ||
                             (x < width - 1 && (!hasSurface[c + 1] || heights[c + 1] < h)) ||
                             (z > 0 && (!hasSurface[c - width] || heights[c - width] < h)) ||
                             (z < depth - 1 && (!hasSurface[c + width] || heights[c + width] < h));
            }
        }

        Erode(blocked, scratch.distance, width, depth, cs, settings.agentRadius, grid.walkable);
        grid.walkableCount = LabelRegions(grid.walkable, grid.regions, scratch.stack, width, depth);
        return grid;
    }

    /// <summary>
    /// Numbers the connected walkable regions (side by side counts; the search never cuts a corner, so a
    /// diagonal step always has a side cell to pass) and returns the walkable cell count.
    /// </summary>
    // A headless build runs on the game thread: its long loops are compiled optimised at once, not recompiled midway.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int LabelRegions(bool[] walkable, int[] regions, int[] stack, int width, int depth)
    {
        var cells = width * depth;
        Array.Fill(regions, -1, 0, cells);
        var next = 0;
        var count = 0;
        for (var seed = 0; seed < cells; seed++)
        {
            if (!walkable[seed] || regions[seed] >= 0) continue;
            var region = next++;
            var top = 0;
            regions[seed] = region;
            stack[top++] = seed;
            while (top > 0)
            {
                var c = stack[--top];
                count++;
                var x = c % width;
                if (x > 0 && walkable[c - 1] && regions[c - 1] < 0) { regions[c - 1] = region; stack[top++] = c - 1; }
                if (x < width - 1 && walkable[c + 1] && regions[c + 1] < 0) { regions[c + 1] = region; stack[top++] = c + 1; }
                if (c >= width && walkable[c - width] && regions[c - width] < 0) { regions[c - width] = region; stack[top++] = c - width; }
                if (c + width < cells && walkable[c + width] && regions[c + width] < 0) { regions[c + width] = region; stack[top++] = c + width; }
            }
        }
        return count;
    }

    /// <summary>Fuses spans without head room between them and returns the lowest surface an agent fits on.</summary>
    static void ResolveSurface(int n, Span<float> spanLo, Span<float> spanHi, Span<int> spanArea, float headRoom, out float height, out int area)
    {
        for (var i = 1; i < n; i++)
        {
            var l = spanLo[i];
            var h = spanHi[i];
            var a = spanArea[i];
            var j = i - 1;
            while (j >= 0 && spanLo[j] > l)
            {
                spanLo[j + 1] = spanLo[j];
                spanHi[j + 1] = spanHi[j];
                spanArea[j + 1] = spanArea[j];
                j--;
            }
            spanLo[j + 1] = l;
            spanHi[j + 1] = h;
            spanArea[j + 1] = a;
        }
        var top = spanHi[0];
        area = spanArea[0];
        for (var i = 1; i < n; i++)
        {
            if (spanLo[i] - top >= headRoom) break;
            if (spanHi[i] > top)
            {
                top = spanHi[i];
                area = spanArea[i];
            }
            else if (spanHi[i] == top && spanArea[i] == NavMeshAreas.NotWalkable)
            {
                area = NavMeshAreas.NotWalkable;
            }
        }
        height = top;
    }

    static void Rasterize(in NavMeshBuildSource source, SpanPool spans, Vector3 lo, Vector3 hi, float cs, int width, int depth)
    {
        var flat = source.shape == NavMeshBuildSourceShape.Plane;
        var m = source.transform;
        if (flat)
        {
            // A plane has no thickness of its own; give its local y axis a unit length so the matrix inverts.
            var up = Vector3.Normalize(Vector3.Cross(new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M11, m.M12, m.M13)));
            if (!float.IsFinite(up.X)) return;
            m.M21 = up.X;
            m.M22 = up.Y;
            m.M23 = up.Z;
        }
        if (!Matrix4x4.Invert(m, out var inv)) return;
        var wb = source.WorldBounds;
        var bMin = wb.min;
        var bMax = wb.max;
        if (bMax.Y < lo.Y || bMin.Y > hi.Y) return;
        var x0 = Math.Max(0, (int)MathF.Floor((bMin.X - lo.X) / cs - 0.5f));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling((bMax.X - lo.X) / cs - 0.5f));
        var z0 = Math.Max(0, (int)MathF.Floor((bMin.Z - lo.Z) / cs - 0.5f));
        var z1 = Math.Min(depth - 1, (int)MathF.Ceiling((bMax.Z - lo.Z) / cs - 0.5f));
        if (x0 > x1 || z0 > z1) return;

        // The vertical line through a cell centre, in the shape's own space: origin + t * dir, where t is world y.
        var dir = new Vector3(inv.M21, inv.M22, inv.M23);
        for (var z = z0; z <= z1; z++)
        {
            var wz = lo.Z + (z + 0.5f) * cs;
            for (var x = x0; x <= x1; x++)
            {
                var wx = lo.X + (x + 0.5f) * cs;
                var origin = new Vector3(
                    wx * inv.M11 + wz * inv.M31 + inv.M41,
                    wx * inv.M12 + wz * inv.M32 + inv.M42,
                    wx * inv.M13 + wz * inv.M33 + inv.M43);
                if (!Clip(source.shape, origin, dir, out var t0, out var t1)) continue;
                if (t1 < lo.Y || t0 > hi.Y) continue;
                spans.Add(z * width + x, MathF.Max(t0, lo.Y), MathF.Min(t1, hi.Y), source.area);
            }
        }
    }

    /// <summary>The parameter range where the line lies inside the unit shape.</summary>
    static bool Clip(NavMeshBuildSourceShape shape, Vector3 o, Vector3 d, out float t0, out float t1)
    {
        t0 = float.NegativeInfinity;
        t1 = float.PositiveInfinity;
        switch (shape)
        {
            case NavMeshBuildSourceShape.Box:
                return Slab(o.X, d.X, -0.5f, 0.5f, ref t0, ref t1) && Slab(o.Y, d.Y, -0.5f, 0.5f, ref t0, ref t1) && Slab(o.Z, d.Z, -0.5f, 0.5f, ref t0, ref t1);
            case NavMeshBuildSourceShape.Plane:
                return Slab(o.X, d.X, -0.5f, 0.5f, ref t0, ref t1) && Slab(o.Z, d.Z, -0.5f, 0.5f, ref t0, ref t1) && Slab(o.Y, d.Y, 0f, 0f, ref t0, ref t1);
            case NavMeshBuildSourceShape.Sphere:
                return Quadratic(d.LengthSquared(), 2f * Vector3.Dot(o, d), o.LengthSquared() - 0.25f, ref t0, ref t1);
            default:
                // Cylinders and capsules: the round column about local y, cut by the unit slab.
                if (!Slab(o.Y, d.Y, -0.5f, 0.5f, ref t0, ref t1)) return false;
                var a = d.X * d.X + d.Z * d.Z;
                var c = o.X * o.X + o.Z * o.Z - 0.25f;
                if (a < 1e-12f) return c <= 0f;
                return Quadratic(a, 2f * (o.X * d.X + o.Z * d.Z), c, ref t0, ref t1);
        }
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var a = (min - o) / d;
        var b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    static bool Quadratic(float a, float b, float c, ref float t0, ref float t1)
    {
        var disc = b * b - 4f * a * c;
        if (disc < 0f || a <= 0f) return false;
        var root = MathF.Sqrt(disc);
        var r0 = (-b - root) / (2f * a);
        var r1 = (-b + root) / (2f * a);
        if (r0 > t0) t0 = r0;
        if (r1 < t1) t1 = r1;
        return t0 <= t1;
    }

    /// <summary>Open cells at least radius + half a cell from every blocked cell centre and from outside the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Erode(bool[] blocked, float[] dist, int width, int depth, float cs, float radius, bool[] walkable)
    {
        var cells = width * depth;
        for (var z = 0; z < depth; z++)
        {
            var edgeZ = Math.Min(z + 1, depth - z);
            for (var x = 0; x < width; x++)
            {
                var c = z * width + x;
                dist[c] = blocked[c] ? 0f : Math.Min(edgeZ, Math.Min(x + 1, width - x)) * cs;
            }
        }
        var diag = cs * MathF.Sqrt(2f);
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = z * width + x;
                var d = dist[c];
                if (d == 0f) continue;
                if (x > 0) d = MathF.Min(d, dist[c - 1] + cs);
                if (z > 0)
                {
                    d = MathF.Min(d, dist[c - width] + cs);
                    if (x > 0) d = MathF.Min(d, dist[c - width - 1] + diag);
                    if (x < width - 1) d = MathF.Min(d, dist[c - width + 1] + diag);
                }
                dist[c] = d;
            }
        }
        for (var z = depth - 1; z >= 0; z--)
        {
            for (var x = width - 1; x >= 0; x--)
            {
                var c = z * width + x;
                var d = dist[c];
                if (d == 0f) continue;
                if (x < width - 1) d = MathF.Min(d, dist[c + 1] + cs);
                if (z < depth - 1)
                {
                    d = MathF.Min(d, dist[c + width] + cs);
                    if (x < width - 1) d = MathF.Min(d, dist[c + width + 1] + diag);
                    if (x > 0) d = MathF.Min(d, dist[c + width - 1] + diag);
                }
                dist[c] = d;
            }
        }
        var need = radius + cs * 0.5f - cs * 1e-3f;
        for (var c = 0; c < cells; c++) walkable[c] = !blocked[c] && dist[c] >= need;
    }

    /// <summary>Working arrays of a build, kept for the next one.</summary>
    internal sealed class Scratch
    {
        public readonly SpanPool spans = new();
        public bool[] hasSurface = [];
        public bool[] open = [];
        public bool[] blocked = [];
        public float[] distance = [];
        public int[] stack = [];

        public void Reset(int cells)
        {
            spans.Reset(cells);
            if (hasSurface.Length < cells)
            {
                hasSurface = new bool[cells];
                open = new bool[cells];
                blocked = new bool[cells];
                distance = new float[cells];
                stack = new int[cells];
            }
            else
            {
                Array.Clear(hasSurface, 0, cells);
                Array.Clear(open, 0, cells);
            }
        }
    }

    /// <summary>Per-cell linked lists of solid spans in flat arrays.</summary>
    internal sealed class SpanPool
    {
        int[] head = [];
        float[] lo = new float[1024];
        float[] hi = new float[1024];
        int[] area = new int[1024];
        int[] next = new int[1024];
        int count;

        public void Reset(int cells)
        {
            if (head.Length < cells) head = new int[cells];
            Array.Fill(head, -1, 0, cells);
            count = 0;
        }

        public void Add(int cell, float low, float high, int spanArea)
        {
            if (count == lo.Length)
            {
                var size = lo.Length * 2;
                Array.Resize(ref lo, size);
                Array.Resize(ref hi, size);
                Array.Resize(ref area, size);
                Array.Resize(ref next, size);
            }
            lo[count] = low;
            hi[count] = high;
            area[count] = spanArea;
            next[count] = head[cell];
            head[cell] = count;
            count++;
        }

        /// <summary>Copies a cell's spans out; past the buffer's size the highest-reaching ones are kept.</summary>
        public int Gather(int cell, Span<float> outLo, Span<float> outHi, Span<int> outArea)
        {
            var n = 0;
            for (var s = head[cell]; s >= 0; s = next[s])
            {
                if (n < outLo.Length)
                {
                    outLo[n] = lo[s];
                    outHi[n] = hi[s];
                    outArea[n] = area[s];
                    n++;
                    continue;
                }
                var lowest = 0;
                for (var k = 1; k < n; k++)
                    if (outHi[k] < outHi[lowest]) lowest = k;
                if (hi[s] <= outHi[lowest]) continue;
                outLo[lowest] = lo[s];
                outHi[lowest] = hi[s];
                outArea[lowest] = area[s];
            }
            return n;
        }
    }
}
