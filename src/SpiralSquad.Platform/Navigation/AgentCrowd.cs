namespace SpiralSquad.Platform;

/// <summary>
/// Where the agents stood at the start of the frame, in a spatial hash, so each agent finds the ones it
/// overlaps without looking at all of them. Rebuilt once per frame by the first agent that moves.
/// </summary>
internal sealed class AgentCrowd
{
    const int MaxScanned = 64;

    Vector3[] positions = new Vector3[256];
    float[] radii = new float[256];
    float[] halfHeights = new float[256];
    int[] seen = new int[256];
    bool[] settled = new bool[256];
    int[] bucketStart = new int[513];
    int[] bucketFill = new int[512];
    int[] entries = new int[1024];
    int count;
    int mask = 511;
    float cellSize = 1f;
    int builtFrame = -1;
    int queryStamp;

    public void EnsureBuilt(List<NavMeshAgent> agents, int frame)
    {
        if (builtFrame == frame) return;
        builtFrame = frame;
        count = agents.Count;
        if (positions.Length < count)
        {
            var size = Math.Max(count, positions.Length * 2);
            positions = new Vector3[size];
            radii = new float[size];
            halfHeights = new float[size];
            seen = new int[size];
            settled = new bool[size];
        }
        var radiusSum = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = agents[i];
            positions[i] = a.transform.position;
            var r = MathF.Max(a.radius, 0f);
            radii[i] = a.isActiveAndEnabled ? r : -1f;
            settled[i] = !a.hasPath;
            halfHeights[i] = MathF.Max(a.height, 0f) * 0.5f;
            radiusSum += r;
        }
        cellSize = count == 0 ? 1f : MathX.Clamp(2f * radiusSum / count, 0.5f, 4f);
        var buckets = 64;
        while (buckets < count * 2) buckets <<= 1;
        if (bucketFill.Length < buckets)
        {
            bucketFill = new int[buckets];
            bucketStart = new int[buckets + 1];
        }
        mask = buckets - 1;
        Array.Clear(bucketFill, 0, buckets);

        var total = 0;
        for (var i = 0; i < count; i++)
        {
            if (radii[i] < 0f) continue;
            Range(i, out var x0, out var x1, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++) { bucketFill[Hash(x, z)]++; total++; }
        }
        if (entries.Length < total) entries = new int[Math.Max(total, entries.Length * 2)];
        var run = 0;
        for (var b = 0; b < buckets; b++)
        {
            bucketStart[b] = run;
            run += bucketFill[b];
            bucketFill[b] = bucketStart[b];
        }
        bucketStart[buckets] = run;
        for (var i = 0; i < count; i++)
        {
            if (radii[i] < 0f) continue;
            Range(i, out var x0, out var x1, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++) entries[bucketFill[Hash(x, z)]++] = i;
        }
    }

    /// <summary>How far the agent in <paramref name="slot"/> should move to undo its overlaps, from the start-of-frame positions.</summary>
    public Vector3 Push(int slot)
    {
        if (slot < 0 || slot >= count || radii[slot] < 0f) return Vector3.Zero;
        if (++queryStamp == int.MaxValue)
        {
            Array.Clear(seen);
            queryStamp = 1;
        }
        seen[slot] = queryStamp;
        var p = positions[slot];
        var r = radii[slot];
        var push = Vector3.Zero;
        var scanned = 0;
        Range(slot, out var x0, out var x1, out var z0, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var b = Hash(x, z);
                for (var e = bucketStart[b]; e < bucketStart[b + 1]; e++)
                {
                    // A heap of agents spawned on one spot must not make every query scan all of them.
                    if (++scanned > MaxScanned) return push;
                    var j = entries[e];
                    if (seen[j] == queryStamp) continue;
                    seen[j] = queryStamp;
                    var dx = p.X - positions[j].X;
                    var dz = p.Z - positions[j].Z;
                    var reach = r + radii[j];
                    var sq = dx * dx + dz * dz;
                    if (sq >= reach * reach || MathF.Abs(p.Y - positions[j].Y) >= halfHeights[slot] + halfHeights[j]) continue;
                    if (sq < 1e-8f)
                    {
                        // Stacked exactly: part them along a direction fixed by their slots.
                        var angle = (slot * 2.39996f) - (j * 1.1f);
                        push += new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (reach * 0.5f);
                        continue;
                    }
                    // Each of two moving agents undoes half the overlap; one that stands still gives way to nobody.
                    var d = MathF.Sqrt(sq);
                    var share = settled[j] ? 1f : 0.5f;
                    push += new Vector3(dx, 0f, dz) * ((reach - d) * share / d);
                }
            }
        }
        return push;
    }

    void Range(int i, out int x0, out int x1, out int z0, out int z1)
    {
        var p = positions[i];
        var r = radii[i];
        x0 = (int)MathF.Floor((p.X - r) / cellSize);
        x1 = (int)MathF.Floor((p.X + r) / cellSize);
        z0 = (int)MathF.Floor((p.Z - r) / cellSize);
        z1 = (int)MathF.Floor((p.Z + r) / cellSize);
    }

    int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & mask;
}
