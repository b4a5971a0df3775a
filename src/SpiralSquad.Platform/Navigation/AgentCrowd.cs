using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
            if (bySlot[i].radius >= 0f) byCell[table[cellOfSlot[i]].fill++] = bySlot[i];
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
                for (var e = cell.start; e < end; e++)
                {
                    ref readonly var other = ref byCell[e];
                    var j = other.slot;
                    if (j == slot) continue;
                    // A heap of agents spawned on one spot must not make every query scan all of them.
                    if (++scanned > MaxScanned) return push;
                    var dx = me.x - other.x;
                    var dz = me.z - other.z;
                    var sum = me.radius + other.radius;
                    var sq = dx * dx + dz * dz;
                    if (sq >= sum * sum || MathF.Abs(me.y - other.y) >= me.halfHeight + other.halfHeight) continue;
                    if (sq < 1e-8f)
                    {
                        // Stacked exactly: part them along a direction fixed by their slots.
                        var angle = (slot * 2.39996f) - (j * 1.1f);
                        push += new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (sum * 0.5f);
                        continue;
                    }
                    // Each of two moving agents undoes half the overlap; one that stands still gives way to nobody.
                    var d = MathF.Sqrt(sq);
                    var share = other.settled ? 1f : 0.5f;
                    push += new Vector3(dx, 0f, dz) * ((sum - d) * share / d);
                }
            }
        }
        return push;
    }
}
