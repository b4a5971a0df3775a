using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>
/// The scene's navigation: the added navigation data, the active modifiers, the agents and the builds.
/// Asynchronous builds run on the thread pool from copied sources; their grids are swapped in at the start
/// of the next frame, so game code never sees half-built data.
/// </summary>
public sealed class NavigationWorld
{
    readonly Scene scene;
    readonly List<NavMeshData> datas = new(4);
    readonly List<NavMeshModifier> modifiers = new(16);
    readonly List<NavMeshAgent> agents = new(256);
    readonly ConcurrentQueue<NavMeshBuildOperation> finished = new();
    readonly NavSourceCollector collector;
    int epoch;
    int inFlight;

    internal NavigationWorld(Scene scene)
    {
        this.scene = scene;
        collector = new NavSourceCollector(scene);
        Crowd = new AgentCrowd();
    }

    internal GridPathfinder Pathfinder { get; } = new();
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

    /// <summary>Asynchronous builds started and not yet swapped in.</summary>
    public int PendingBuilds => Volatile.Read(ref inFlight);

    // ---- data ----

    public void AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.world == this) return;
        if (data.world is not null) throw new InvalidOperationException("This navigation data is already added to another scene.");
        data.world = this;
        datas.Add(data);
    }

    public void RemoveNavMeshData(NavMeshData data)
    {
        if (data?.world != this) return;
        data.world = null;
        datas.Remove(data);
    }

    /// <summary>Removes every navigation data object; builds still in flight are dropped when they finish.</summary>
    public void RemoveAllNavMeshData()
    {
        foreach (var d in datas) d.world = null;
        datas.Clear();
        epoch++;
    }

    // ---- builds ----

    /// <summary>Builds <paramref name="data"/> from the sources inside <paramref name="box"/> now.</summary>
    public void Build(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds box)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        var grid = NavGridBuilder.Build(settings, CollectionsMarshal.AsSpan(sources), box);
        var ticket = ++data.requestedBuilds;
        data.grid = grid;
        data.appliedBuild = ticket;
    }

    /// <summary>
    /// Builds on the thread pool from a copy of <paramref name="sources"/> (the list may be reused at once).
    /// The grid is swapped in and <paramref name="completed"/> runs on the main thread at the start of a later
    /// frame. A result older than one already in use is not swapped in, but still completes.
    /// </summary>
    public NavMeshBuildOperation BuildAsync(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds box,
        Action<NavMeshBuildOperation>? completed = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        NavGridBuilder.Validate(settings, box);
        var snapshot = sources.ToArray();
        var op = new NavMeshBuildOperation(data, box, ++data.requestedBuilds, epoch, completed);
        Interlocked.Increment(ref inFlight);
        if (!BuildInBackground)
        {
            Work((this, op, settings, snapshot));
            return op;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static state => Work(state), (this, op, settings, snapshot), preferLocal: false);
        return op;
    }

    static void Work((NavigationWorld world, NavMeshBuildOperation operation, NavMeshBuildSettings settings, NavMeshBuildSource[] sources) job)
    {
        try
        {
            job.operation.result = NavGridBuilder.Build(job.settings, job.sources, job.operation.box);
        }
        catch (Exception e)
        {
            job.operation.failure = e;
        }
        job.world.finished.Enqueue(job.operation);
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
    internal void ApplyCompletedBuilds()
    {
        while (finished.TryDequeue(out var op))
        {
            Interlocked.Decrement(ref inFlight);
            if (op.epoch != epoch) continue;
            if (op.failure is not null)
            {
                Log.Error($"Navigation build failed: {op.failure}");
                continue;
            }
            var data = op.data;
            if (op.ticket > data.appliedBuild)
            {
                data.grid = op.result;
                data.appliedBuild = op.ticket;
            }
            op.result = null;
            op.isDone = true;
            if (op.completed is null) continue;
            try
            {
                op.completed(op);
            }
            catch (Exception e)
            {
                scene.Report(e, null);
            }
        }
    }

    // ---- sources ----

    /// <summary>Replaces <paramref name="results"/> with the geometry under <paramref name="root"/>'s hierarchy.</summary>
    public void CollectSources(Transform root, int layerMask, NavMeshCollectGeometry geometry, int defaultArea,
        IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results)
    {
        ArgumentNullException.ThrowIfNull(root);
        collector.Collect(root, null, layerMask, geometry, defaultArea, markups, results);
    }

    /// <summary>Replaces <paramref name="results"/> with the scene geometry that reaches into <paramref name="box"/>.</summary>
    public void CollectSources(Bounds box, int layerMask, NavMeshCollectGeometry geometry, int defaultArea,
        IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results) =>
        collector.Collect(null, box, layerMask, geometry, defaultArea, markups, results);

    // ---- queries ----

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

    /// <summary>The walkable grid cell nearest the point within <paramref name="maxDistance"/>, over every grid of the agent type.</summary>
    internal NavGrid? NearestCell(Vector3 point, float maxDistance, int agentTypeID, out int cell)
    {
        NavGrid? best = null;
        cell = -1;
        var bestSq = float.PositiveInfinity;
        for (var i = 0; i < datas.Count; i++)
        {
            var grid = datas[i].grid;
            if (grid is null || grid.settings.agentTypeID != agentTypeID) continue;
            var c = grid.NearestWalkableCell(point, maxDistance);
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
        if (!ResolveGoal(grid, to, out var goal, out var goalCell)) return false;
        var buffer = pathBuffer;
        int n;
        while ((n = Pathfinder.FindPath(grid, from, startCell, goal, goalCell, buffer, out _)) < 0)
            buffer = pathBuffer = new Vector3[buffer.Length * 2];
        for (var i = 0; i < n; i++) corners.Add(buffer[i]);
        return true;
    }

    Vector3[] pathBuffer = new Vector3[64];

    /// <summary>Full path searches agents may start in one frame once they have a path to follow meanwhile.</summary>
    public const int AgentPlansPerFrame = 4;
    int planFrame = -1;
    int plansLeft;

    /// <summary>Takes one of this frame's agent searches; false when they are used up.</summary>
    internal bool TakePlanBudget()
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

    /// <summary>The walkable point of the grid to head for when asked for <paramref name="target"/>.</summary>
    internal static bool ResolveGoal(NavGrid grid, Vector3 target, out Vector3 goal, out int goalCell)
    {
        goalCell = grid.WalkableCellAt(target);
        if (goalCell >= 0)
        {
            goal = new Vector3(target.X, grid.heights[goalCell], target.Z);
            return true;
        }
        var span = grid.bounds.size;
        goalCell = grid.NearestWalkableCell(target, MathF.Max(span.X, span.Z) * 2f + Vector3.Distance(target, grid.bounds.center));
        goal = goalCell >= 0 ? grid.ClosestPointInCell(goalCell, target) : target;
        return goalCell >= 0;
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
