using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>
/// The scene's navigation: the added navigation data, the active modifiers, the agents and the builds.
/// Asynchronous builds run on the thread pool from copied sources; their grids are swapped in at the start
/// of the next frame, so game code never sees half-built data. Grids, source copies and operations are
/// pooled, so rebuilding around a moving squad allocates nothing once warm.
/// </summary>
public sealed class NavigationWorld
{
    readonly Scene scene;
    readonly List<NavMeshData> datas = new(4);
    readonly List<NavMeshModifier> modifiers = new(16);
    readonly List<NavMeshAgent> agents = new(256);
    readonly ConcurrentQueue<NavMeshBuildOperation> finished = new();
    readonly ConcurrentQueue<NavGrid> spareGrids = new();
    readonly ConcurrentQueue<NavGridBuilder.Scratch> spareScratch = new();
    readonly Stack<NavMeshBuildOperation> spareOperations = new(8);
    // Copies of source lists handed to background builds (main thread only: taken at the request, given back at the swap).
    readonly Stack<NavMeshBuildSource[]> spareSourceCopies = new(8);
    readonly Queue<NavMeshAgent> planQueue = new(256);
    readonly NavSourceCollector collector;
    int epoch;
    int inFlight;
    static long lastGridsVersion;

    internal NavigationWorld(Scene scene)
    {
        this.scene = scene;
        collector = new NavSourceCollector(scene);
        Crowd = new AgentCrowd();
    }

    internal GridPathfinder Pathfinder { get; } = new();

    /// <summary>
    /// Changes (to a value no world had before) whenever data is added or removed or a grid swapped in, so an
    /// answer worked out from the grids can be kept while this stays the same.
    /// </summary>
    internal long GridsVersion { get; private set; } = Interlocked.Increment(ref lastGridsVersion);

    void GridsChanged() => GridsVersion = Interlocked.Increment(ref lastGridsVersion);
    internal AgentCrowd Crowd { get; }
    internal List<NavMeshAgent> Agents => agents;
    internal Scene Scene => scene;

    public IReadOnlyList<NavMeshData> NavMeshDatas => datas;

    /// <summary>Modifiers that are enabled on active objects, in the order they became so.</summary>
    public IReadOnlyList<NavMeshModifier> ActiveModifiers => modifiers;

    /// <summary>
    /// When false, asynchronous builds are worked out at once on the calling thread; they are still swapped in
    /// only at the start of the next frame. Headless runs use it so that a seeded run repeats exactly.
    /// </summary>
    public bool BuildInBackground { get; set; } = true;

    /// <summary>Asynchronous builds started and not yet swapped in (or dropped).</summary>
    public int PendingBuilds => Volatile.Read(ref inFlight);

    // ---- data ----

    public void AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.world == this) return;
        if (data.world is not null) throw new InvalidOperationException("This navigation data is already added to another scene.");
        data.world = this;
        data.membership++;
        datas.Add(data);
        GridsChanged();
    }

    public void RemoveNavMeshData(NavMeshData data)
    {
        if (data?.world != this) return;
        data.world = null;
        data.membership++;
        datas.Remove(data);
        GridsChanged();
    }

    /// <summary>Removes every navigation data object; builds still in flight are dropped when they finish.</summary>
    public void RemoveAllNavMeshData()
    {
        foreach (var d in datas)
        {
            d.world = null;
            d.membership++;
        }
        datas.Clear();
        epoch++;
        GridsChanged();
    }

    // ---- builds ----

    /// <summary>Builds <paramref name="data"/> from the sources inside <paramref name="box"/> now.</summary>
    public void Build(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds box)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        NavGridBuilder.Validate(settings, box);
        var scratch = TakeScratch();
        var grid = NavGridBuilder.Build(settings, CollectionsMarshal.AsSpan(sources), box, TakeGrid(), scratch);
        spareScratch.Enqueue(scratch);
        var ticket = ++data.requestedBuilds;
        Swap(data, grid, ticket);
    }

    /// <summary>
    /// Builds on the thread pool from a copy of <paramref name="sources"/> (the list may be reused at once).
    /// The grid is swapped in and <paramref name="completed"/> runs on the main thread at the start of a later
    /// frame. A result older than one already in use is not swapped in, but still completes. A build whose
    /// data is not added to this scene when it finishes, or was removed in between (a level built anew,
    /// all navigation removed), is dropped: no swap, no completion.
    /// </summary>
    public NavMeshBuildOperation BuildAsync(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds box,
        Action<NavMeshBuildOperation>? completed = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        NavGridBuilder.Validate(settings, box);
        var op = spareOperations.Count > 0 ? spareOperations.Pop() : new NavMeshBuildOperation();
        op.world = this;
        op.data = data;
        op.box = box;
        op.ticket = ++data.requestedBuilds;
        op.epoch = epoch;
        op.membership = data.membership;
        op.completed = completed;
        op.settings = settings;
        op.isDone = false;
        op.sources = TakeSourceCopy(sources.Count);
        op.sourceCount = sources.Count;
        sources.CopyTo(op.sources);
        op.result = TakeGrid();
        Interlocked.Increment(ref inFlight);
        if (!BuildInBackground) Work(op);
        else ThreadPool.UnsafeQueueUserWorkItem(op, preferLocal: false);
        return op;
    }

    internal void Work(NavMeshBuildOperation op)
    {
        // Working arrays come from the world, not the thread: the pool's threads come and go.
        var scratch = TakeScratch();
        try
        {
            NavGridBuilder.Build(op.settings, op.sources.AsSpan(0, op.sourceCount), op.box, op.result!, scratch);
        }
        catch (Exception e)
        {
            op.failure = e;
        }
        spareScratch.Enqueue(scratch);
        finished.Enqueue(op);
    }

    /// <summary>Blocks until every build in flight has finished in the background (they still swap in at the next frame).</summary>
    public bool WaitForPendingBuilds(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (finished.Count < Volatile.Read(ref inFlight))
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Swaps in finished builds and runs their completions. Called by the scene at the start of a frame.</summary>
    void ApplyCompletedBuilds()
    {
        while (finished.TryDequeue(out var op))
        {
            Interlocked.Decrement(ref inFlight);
            spareSourceCopies.Push(op.sources);
            op.sources = [];
            var data = op.data;
            var grid = op.result!;
            op.result = null;
            var current = op.epoch == epoch && data.world == this && data.membership == op.membership;
            if (!current || op.failure is not null)
            {
                if (current) Log.Error($"Navigation build failed: {op.failure}");
                spareGrids.Enqueue(grid);
                Recycle(op);
                continue;
            }
            if (op.ticket > data.appliedBuild) Swap(data, grid, op.ticket);
            else spareGrids.Enqueue(grid);
            op.isDone = true;
            if (op.completed is not null)
            {
                try
                {
                    op.completed(op);
                }
                catch (Exception e)
                {
                    scene.Report(e, null);
                }
            }
            Recycle(op);
        }
    }

    void Swap(NavMeshData data, NavGrid grid, long ticket)
    {
        // The main thread is the only reader of grids: once replaced, one can be refilled by a later build.
        if (data.grid is { } old) spareGrids.Enqueue(old);
        data.grid = grid;
        data.appliedBuild = ticket;
        GridsChanged();
    }

    NavMeshBuildSource[] TakeSourceCopy(int count)
    {
        if (spareSourceCopies.Count > 0)
        {
            var spare = spareSourceCopies.Pop();
            if (spare.Length >= count) return spare;
        }
        return new NavMeshBuildSource[Math.Max(count, 16) * 2];
    }

    NavGrid TakeGrid() => spareGrids.TryDequeue(out var grid) ? grid : new NavGrid();

    NavGridBuilder.Scratch TakeScratch() => spareScratch.TryDequeue(out var scratch) ? scratch : new NavGridBuilder.Scratch();

    void Recycle(NavMeshBuildOperation op)
    {
        op.completed = null;
        op.failure = null;
        op.world = null;
        spareOperations.Push(op);
    }

    // ---- sources ----

    /// <summary>
    /// Replaces <paramref name="results"/> with the static geometry under <paramref name="root"/>'s hierarchy;
    /// given <paramref name="tags"/>, only what carries one of them or hangs under what does.
    /// </summary>
    public void CollectSources(Transform root, int layerMask, NavMeshCollectGeometry geometry, int defaultArea,
        IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results, IReadOnlyList<string>? tags = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        collector.Collect(root, null, layerMask, geometry, defaultArea, markups, tags, results);
    }

    /// <summary>
    /// Replaces <paramref name="results"/> with the static scene geometry that reaches into <paramref name="box"/>;
    /// given <paramref name="tags"/>, only what carries one of them or hangs under what does.
    /// </summary>
    public void CollectSources(Bounds box, int layerMask, NavMeshCollectGeometry geometry, int defaultArea,
        IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results, IReadOnlyList<string>? tags = null) =>
        collector.Collect(null, box, layerMask, geometry, defaultArea, markups, tags, results);

    // ---- queries ----

    /// <summary>The first added grid of the agent type whose box holds the point (seen from above), walkable or not.</summary>
    internal NavGrid? GridAround(Vector3 point, int agentTypeID)
    {
        for (var i = 0; i < datas.Count; i++)
        {
            var grid = datas[i].grid;
            if (grid is null || grid.settings.agentTypeID != agentTypeID) continue;
            if (grid.InGrid(grid.CellX(point.X), grid.CellZ(point.Z))) return grid;
        }
        return null;
    }

    /// <summary>The first added grid of the agent type with a walkable cell under the point.</summary>
    internal NavGrid? GridAt(Vector3 point, int agentTypeID, out int cell)
    {
        for (var i = 0; i < datas.Count; i++)
        {
            var grid = datas[i].grid;
            if (grid is null || grid.settings.agentTypeID != agentTypeID) continue;
            cell = grid.WalkableCellAt(point);
            if (cell >= 0) return grid;
        }
        cell = -1;
        return null;
    }

    /// <summary>
    /// The walkable grid cell nearest the point within <paramref name="maxDistance"/>, over every grid of the agent type;
    /// with <paramref name="overGround"/> only one reached without passing over a wall.
    /// </summary>
    internal NavGrid? NearestCell(Vector3 point, float maxDistance, int agentTypeID, out int cell, bool overGround = false)
    {
        NavGrid? best = null;
        cell = -1;
        var bestSq = float.PositiveInfinity;
        for (var i = 0; i < datas.Count; i++)
        {
            var grid = datas[i].grid;
            if (grid is null || grid.settings.agentTypeID != agentTypeID) continue;
            // Agents the grid has left far behind ask every frame: a glance at its box spares them the cell search.
            var lo = grid.bounds.min;
            var hi = grid.bounds.max;
            var dx = MathF.Max(0f, MathF.Max(lo.X - point.X, point.X - hi.X));
            var dz = MathF.Max(0f, MathF.Max(lo.Z - point.Z, point.Z - hi.Z));
            if (dx * dx + dz * dz > maxDistance * maxDistance) continue;
            var c = grid.NearestWalkableCell(point, maxDistance, overGround: overGround);
            if (c < 0) continue;
            var sq = Vector3.DistanceSquared(grid.ClosestPointInCell(c, point), point);
            if (sq >= bestSq) continue;
            bestSq = sq;
            best = grid;
            cell = c;
        }
        return best;
    }

    /// <summary>True when the point stands on walkable ground of the agent type.</summary>
    public bool IsOnNavMesh(Vector3 point, int agentTypeID = 0) => GridAt(point, agentTypeID, out _) is not null;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (horizontally) of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 hit, float maxDistance, int agentTypeID = 0)
    {
        var grid = GridAt(point, agentTypeID, out var cell);
        if (grid is not null)
        {
            hit = new Vector3(point.X, grid.heights[cell], point.Z);
            return true;
        }
        grid = NearestCell(point, maxDistance, agentTypeID, out cell);
        hit = grid is null ? point : grid.ClosestPointInCell(cell, point);
        return grid is not null;
    }

    /// <summary>
    /// Writes the corners of a smoothed path (ending with the reachable point nearest <paramref name="to"/>)
    /// into <paramref name="corners"/>. False when <paramref name="from"/> is not on walkable ground.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, int agentTypeID = 0)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var grid = GridAt(from, agentTypeID, out var startCell);
        if (grid is null) return false;
        var memo = default(GoalMemo);
        ResolveGoal(grid, to, startCell, ref memo, out var goal, out var goalCell, out _);
        var buffer = pathBuffer;
        int n;
        while ((n = Pathfinder.FindPath(grid, from, startCell, goal, goalCell, buffer)) < 0)
            buffer = pathBuffer = new Vector3[buffer.Length * 2];
        for (var i = 0; i < n; i++) corners.Add(buffer[i]);
        return true;
    }

    Vector3[] pathBuffer = new Vector3[64];

    // ---- agents' searches ----

    /// <summary>Path searches agents may run in one frame, first plans and replans alike; the others wait their turn, first come first served.</summary>
    public const int AgentPlansPerFrame = 4;
    int planFrame = -1;
    int plansLeft;

    /// <summary>Agents waiting for a search.</summary>
    public int WaitingPlans => planQueue.Count;

    /// <summary>Searches for the agent now if this frame's budget allows and nobody waits before it; otherwise it waits its turn.</summary>
    internal void RequestPlan(NavMeshAgent agent)
    {
        if (agent.planQueued) return;
        if (planQueue.Count == 0 && TakePlanBudget())
        {
            agent.Replan();
            return;
        }
        agent.planQueued = true;
        planQueue.Enqueue(agent);
    }

    /// <summary>Start of a frame: swaps in finished builds, then serves the agents waiting for a search, as far as the budget goes.</summary>
    internal void BeginFrame()
    {
        ApplyCompletedBuilds();
        while (planQueue.Count > 0)
        {
            // An agent that reset its path or went away since it asked has given up its turn.
            if (!planQueue.Peek().planQueued)
            {
                planQueue.Dequeue();
                continue;
            }
            if (!TakePlanBudget()) return;
            var agent = planQueue.Dequeue();
            agent.planQueued = false;
            agent.Replan();
        }
    }

    bool TakePlanBudget()
    {
        var frame = scene.Clock.frameCount;
        if (planFrame != frame)
        {
            planFrame = frame;
            plansLeft = AgentPlansPerFrame;
        }
        if (plansLeft <= 0) return false;
        plansLeft--;
        return true;
    }

    // ---- goals ----

    const int GoalCacheSize = 64;
    /// <summary>How far a target may move before an agent looks again for the nearest point it can reach.</summary>
    const float MemoReach = 0.5f;
    readonly GoalCacheEntry[] goalCache = new GoalCacheEntry[GoalCacheSize];

    struct GoalCacheEntry
    {
        public long gridId;
        public int x, z, region, cell;
    }

    /// <summary>
    /// The walkable point of the grid to head for when asked for <paramref name="target"/> from
    /// <paramref name="startCell"/>: the target itself when it stands on ground reachable from there, otherwise
    /// the nearest point that is (<paramref name="reachable"/> false). A crowd chasing one target asks the
    /// same question many times a frame, so recent answers are kept.
    /// </summary>
    internal void ResolveGoal(NavGrid grid, Vector3 target, int startCell, ref GoalMemo memo, out Vector3 goal, out int goalCell, out bool reachable)
    {
        var region = grid.regions[startCell];
        goalCell = grid.WalkableCellAt(target);
        if (goalCell >= 0 && grid.regions[goalCell] == region)
        {
            goal = new Vector3(target.X, grid.heights[goalCell], target.Z);
            reachable = true;
            return;
        }
        reachable = false;
        var x = grid.CellX(target.X);
        var z = grid.CellZ(target.Z);
        ref var e = ref goalCache[(int)((uint)HashCode.Combine(grid.id, x, z, region) % GoalCacheSize)];
        if (memo.gridId == grid.id && memo.region == region && Vector3.DistanceSquared(memo.target, target) < MemoReach * MemoReach) goalCell = memo.cell;
        else if (e.gridId == grid.id && e.x == x && e.z == z && e.region == region) goalCell = e.cell;
        else
        {
            // The start's own cell is a candidate, so nothing farther than it needs looking at.
            var start = grid.CellCenter(startCell);
            var reach = MathF.Sqrt((start.X - target.X) * (start.X - target.X) + (start.Z - target.Z) * (start.Z - target.Z)) + grid.cellSize;
            goalCell = grid.NearestWalkableCell(target, reach, region);
            if (goalCell < 0) goalCell = startCell;
            e = new GoalCacheEntry { gridId = grid.id, x = x, z = z, region = region, cell = goalCell };
        }
        memo = new GoalMemo { gridId = grid.id, region = region, target = target, cell = goalCell };
        goal = grid.ClosestPointInCell(goalCell, target);
    }

    // ---- registrations ----

    internal void Register(NavMeshModifier modifier)
    {
        if (!modifiers.Contains(modifier)) modifiers.Add(modifier);
    }

    internal void Unregister(NavMeshModifier modifier) => modifiers.Remove(modifier);

    internal void Register(NavMeshAgent agent)
    {
        if (agent.crowdSlot >= 0) return;
        agent.crowdSlot = agents.Count;
        agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        var slot = agent.crowdSlot;
        if (slot < 0 || slot >= agents.Count || agents[slot] != agent) return;
        var last = agents.Count - 1;
        agents[slot] = agents[last];
        agents[slot].crowdSlot = slot;
        agents.RemoveAt(last);
        agent.crowdSlot = -1;
    }
}
