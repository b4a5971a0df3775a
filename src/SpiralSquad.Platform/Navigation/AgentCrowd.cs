using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace SpiralSquad.Platform;

/// <summary>
/// Where the agents stood at the start of the frame, sorted by cell of a grid over the crowd, so each agent
/// finds the ones it overlaps without looking at all of them. Rebuilt once per frame by the first agent that
/// moves. Each agent is filed once, in the cell of its centre, as a copy of what the push needs, so a search
/// reads the few cells around it in a row and never meets an agent twice. Only the cells agents stand in are
/// touched by a build (a cell is known by the build that last filed into it), so a crowd spread wide costs no
/// more than a tight one.
/// </summary>
internal sealed class AgentCrowd
{
    const int MaxScanned = 64;
    /// <summary>A crowd spread wide gets larger cells rather than more of them than this per agent.</summary>
    const int MaxCellsPerAgent = 16;
    /// <summary>How many agents ahead a build asks for each hop of the next agents' memory (agent, object, transform).</summary>
    const int PrefetchStride = 4;
    const int Lanes = 4;

    /// <summary>An agent as the push sees it: where it stood, its radius (negative when it takes no part), half its height and whether it stands still.</summary>
    struct Standing
    {
        public float x, y, z;
        public float radius;
        public float halfHeight;
        public bool settled;
        public int slot;
    }

    /// <summary>A cell's run of agents in <see cref="byCell"/>; a cell last filed into by an older build is empty, so nothing is cleared.</summary>
    struct Cell
    {
        public int build;
        public int start;
        public int count;
        public int fill;
    }

    Standing[] bySlot = new Standing[256];
    /// <summary>Who stood in each slot at the build: an agent removed since hands its slot to another, which must not take its place.</summary>
    NavMeshAgent?[] agentBySlot = new NavMeshAgent?[256];
    Standing[] byCell = new Standing[256];
    /// <summary>
    /// What the overlap test reads of <see cref="byCell"/>, one array per value, so a search tests four agents at once
    /// without a branch per agent; <see cref="Lanes"/> spare entries at the end let the last group load past a run.
    /// </summary>
    float[] cellX = new float[256 + Lanes], cellY = new float[256 + Lanes], cellZ = new float[256 + Lanes];
    float[] cellRadius = new float[256 + Lanes], cellHalfHeight = new float[256 + Lanes];
    /// <summary>Where each slot's agent stands in <see cref="byCell"/>, so a search knows which of a group is itself.</summary>
    int[] indexOfSlot = new int[256];
    int[] cellOfSlot = new int[256];
    Cell[] cellTable = new Cell[1024];
    /// <summary>The cells this build filed into, in the order first met.</summary>
    int[] usedCells = new int[256];
    int build;
    int count;
    int width, depth;
    float originX, originZ;
    float cellSize = 1f;
    float inverseCell = 1f;
    float largestRadius;
    int builtFrame = -1;

    // Compiled optimised at once, so its loops are not recompiled midway on the game thread (a hitch in the first fight).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void EnsureBuilt(List<NavMeshAgent> agents, int frame)
    {
        if (builtFrame == frame) return;
        builtFrame = frame;
        // Removed agents are not kept alive by the slots the crowd no longer fills.
        if (agents.Count < count) Array.Clear(agentBySlot, agents.Count, count - agents.Count);
        count = agents.Count;
        if (bySlot.Length < count)
        {
            var size = Math.Max(count, bySlot.Length * 2);
            bySlot = new Standing[size];
            agentBySlot = new NavMeshAgent?[size];
            byCell = new Standing[size];
            cellX = new float[size + Lanes];
            cellY = new float[size + Lanes];
            cellZ = new float[size + Lanes];
            cellRadius = new float[size + Lanes];
            cellHalfHeight = new float[size + Lanes];
            indexOfSlot = new int[size];
            cellOfSlot = new int[size];
            usedCells = new int[size];
        }
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        largestRadius = 0f;
        var filed = 0;
        var span = CollectionsMarshal.AsSpan(agents);
        for (var i = 0; i < count; i++)
        {
            PrefetchAhead(span, i);
            var a = span[i];
            if (!ReferenceEquals(agentBySlot[i], a)) agentBySlot[i] = a;
            var p = a.transform.position;
            var r = MathF.Max(a.radius, 0f);
            var takesPart = a.isActiveAndEnabled && float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(r);
            bySlot[i] = new Standing
            {
                x = p.X, y = p.Y, z = p.Z, radius = takesPart ? r : -1f, halfHeight = MathF.Max(a.height, 0f) * 0.5f, settled = !a.hasPath, slot = i,
            };
            if (!takesPart) continue;
            filed++;
            largestRadius = MathF.Max(largestRadius, r);
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (filed == 0)
        {
            width = depth = 0;
            return;
        }

        // Cells as wide as two of the largest agents, so a search covers at most two cells each way; wider if the crowd is spread thin.
        cellSize = MathF.Max(2f * largestRadius, 0.25f);
        var cellBudget = (long)MaxCellsPerAgent * filed + 64;
        while (Cells(maxX - minX) * Cells(maxZ - minZ) > cellBudget) cellSize *= 2f;
        inverseCell = 1f / cellSize;
        originX = minX;
        originZ = minZ;
        width = (int)Cells(maxX - minX);
        depth = (int)Cells(maxZ - minZ);
        var cells = width * depth;
        if (cellTable.Length < cells)
        {
            cellTable = new Cell[Math.Max(cells, cellTable.Length * 2)];
            build = 0;
        }
        build++;
        var table = cellTable;
        var used = 0;
        for (var i = 0; i < count; i++)
        {
            if (bySlot[i].radius < 0f) continue;
            var c = CellOf(bySlot[i]);
            cellOfSlot[i] = c;
            ref var cell = ref table[c];
            if (cell.build != build)
            {
                cell.build = build;
                cell.count = 0;
                usedCells[used++] = c;
            }
            cell.count++;
        }
        var run = 0;
        for (var u = 0; u < used; u++)
        {
            ref var cell = ref table[usedCells[u]];
            cell.start = run;
            cell.fill = run;
            run += cell.count;
        }
        // Filed in slot order, so each cell lists its agents in that order; where the cells lie in the table does not matter.
        for (var i = 0; i < count; i++)
        {
            ref readonly var s = ref bySlot[i];
            if (s.radius < 0f) continue;
            var at = table[cellOfSlot[i]].fill++;
            byCell[at] = s;
            cellX[at] = s.x;
            cellY[at] = s.y;
            cellZ[at] = s.z;
            cellRadius[at] = s.radius;
            cellHalfHeight[at] = s.halfHeight;
            indexOfSlot[i] = at;
        }
    }

    /// <summary>
    /// The agents lie scattered over the heap, each reached through its object to its transform: asking for each
    /// hop a few agents before it is needed lets those loads overlap instead of waiting one after another.
    /// </summary>
    static void PrefetchAhead(ReadOnlySpan<NavMeshAgent> agents, int i)
    {
        if (i + 3 * PrefetchStride < agents.Length) CacheHint.Prefetch(agents[i + 3 * PrefetchStride]);
        if (i + 2 * PrefetchStride < agents.Length) CacheHint.Prefetch(agents[i + 2 * PrefetchStride].gameObject);
        if (i + PrefetchStride < agents.Length) agents[i + PrefetchStride].transform.PrefetchPose();
    }

    long Cells(float extent) => (long)MathF.Min(extent / cellSize, 1e9f) + 1;

    int CellOf(in Standing s) => ColumnOf(s.z - originZ, depth) * width + ColumnOf(s.x - originX, width);

    int ColumnOf(float offset, int cells) => (int)Math.Clamp(offset * inverseCell, 0f, cells - 1);

    /// <summary>
    /// How far <paramref name="agent"/> should move to undo its overlaps, from the start-of-frame positions; nothing for
    /// an agent that was not in its slot then (joined since, or moved into the slot of one removed since).
    /// </summary>
    public Vector3 Push(NavMeshAgent agent)
    {
        var slot = agent.crowdSlot;
        if (slot < 0 || slot >= count || width == 0 || agentBySlot[slot] != agent) return Vector3.Zero;
        ref readonly var me = ref bySlot[slot];
        if (me.radius < 0f) return Vector3.Zero;
        var push = Vector3.Zero;
        var scanned = 0;
        var self = indexOfSlot[slot];
        var reach = me.radius + largestRadius;
        int x0 = ColumnOf(me.x - reach - originX, width), x1 = ColumnOf(me.x + reach - originX, width);
        int z0 = ColumnOf(me.z - reach - originZ, depth), z1 = ColumnOf(me.z + reach - originZ, depth);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                ref readonly var cell = ref cellTable[z * width + x];
                if (cell.build != build) continue;
                var end = cell.start + cell.count;
                for (var e = cell.start; e < end; e += Lanes)
                {
                    var lanes = Math.Min(Lanes, end - e);
                    var selfLane = (uint)(self - e) < (uint)lanes;
                    var others = selfLane ? lanes - 1 : lanes;
                    if (scanned + others > MaxScanned)
                    {
                        // The cap falls inside this group: the agents up to it, one by one, as far as it allows.
                        for (var k = e; k < e + lanes; k++)
                        {
                            if (k == self) continue;
                            if (++scanned > MaxScanned) return push;
                            if (Overlaps(me, k)) push += PartFrom(me, slot, k);
                        }
                        continue;
                    }
                    scanned += others;
                    var hits = OverlapLanes(me, e) & ((1u << lanes) - 1);
                    if (selfLane) hits &= ~(1u << (self - e));
                    while (hits != 0)
                    {
                        push += PartFrom(me, slot, e + BitOperations.TrailingZeroCount(hits));
                        hits &= hits - 1;
                    }
                }
            }
        }
        return push;
    }

    /// <summary>Which of the four agents from <paramref name="first"/> on overlap <paramref name="me"/>, as the low bits; the test <see cref="Overlaps"/> makes.</summary>
    uint OverlapLanes(in Standing me, int first)
    {
        var dx = Vector128.Create(me.x) - Vector128.LoadUnsafe(ref cellX[0], (nuint)first);
        var dz = Vector128.Create(me.z) - Vector128.LoadUnsafe(ref cellZ[0], (nuint)first);
        var sum = Vector128.Create(me.radius) + Vector128.LoadUnsafe(ref cellRadius[0], (nuint)first);
        var sq = dx * dx + dz * dz;
        var dy = Vector128.Abs(Vector128.Create(me.y) - Vector128.LoadUnsafe(ref cellY[0], (nuint)first));
        var height = Vector128.Create(me.halfHeight) + Vector128.LoadUnsafe(ref cellHalfHeight[0], (nuint)first);
        var apart = Vector128.GreaterThanOrEqual(sq, sum * sum) | Vector128.GreaterThanOrEqual(dy, height);
        return ~apart.ExtractMostSignificantBits() & 0xFu;
    }

    bool Overlaps(in Standing me, int index)
    {
        ref readonly var other = ref byCell[index];
        var dx = me.x - other.x;
        var dz = me.z - other.z;
        var sum = me.radius + other.radius;
        var sq = dx * dx + dz * dz;
        return !(sq >= sum * sum || MathF.Abs(me.y - other.y) >= me.halfHeight + other.halfHeight);
    }

    /// <summary>How far an overlapping agent pushes <paramref name="me"/> (in slot <paramref name="slot"/>).</summary>
    Vector3 PartFrom(in Standing me, int slot, int index)
    {
        ref readonly var other = ref byCell[index];
        var dx = me.x - other.x;
        var dz = me.z - other.z;
        var sum = me.radius + other.radius;
        var sq = dx * dx + dz * dz;
        if (sq < 1e-8f)
        {
            // Stacked exactly: part them along a direction fixed by their slots.
            var angle = (slot * 2.39996f) - (other.slot * 1.1f);
            return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (sum * 0.5f);
        }
        // Each of two moving agents undoes half the overlap; one that stands still gives way to nobody.
        var d = MathF.Sqrt(sq);
        var share = other.settled ? 1f : 0.5f;
        return new Vector3(dx, 0f, dz) * ((sum - d) * share / d);
    }
}
