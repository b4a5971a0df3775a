namespace SpiralSquad.Platform;

/// <summary>
/// Moves its object over the walkable grid: to a destination along a smoothed A* path, or by relative
/// moves that slide along walls. It turns towards where it goes and eases apart from agents it overlaps.
/// Moves in its Update by the scaled frame time; a disabled agent does nothing. Path searches share one
/// budget per frame (<see cref="NavigationWorld.AgentPlansPerFrame"/>): an agent whose turn has not come
/// follows its old path meanwhile. An agent the grid has left behind (the build box moved on) walks
/// straight along its path until it stands on the grid again.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How far the goal may wander from the end of the current path before a new plan is made.</summary>
    const float KeepPathDistance = 1.5f;
    const float ArriveDistance = 0.01f;
    const float CornerReach = 0.1f;
    const int StuckFramesBeforeReplan = 10;
    /// <summary>How far an agent off the grid looks for walkable ground to step back onto.</summary>
    const float SnapBackDistance = 1f;
    /// <summary>How far an agent on blocked ground inside a grid's box looks for walkable ground.</summary>
    const float InsideSnapDistance = 3f;

    public float speed = 3.5f;
    /// <summary>Turning speed, degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>Units per second squared; 0 reaches full speed at once and stops dead.</summary>
    public float acceleration = 8f;
    public float radius = 0.5f;
    public float height = 2f;
    public float stoppingDistance;
    /// <summary>Slow down before the end of a path so the agent does not overshoot.</summary>
    public bool autoBraking = true;
    /// <summary>Height of the object's origin above the walkable surface.</summary>
    public float baseOffset;
    public int agentTypeID;
    public bool updatePosition = true;
    public bool updateRotation = true;

    internal int crowdSlot = -1;
    Vector3[] corners = new Vector3[32];
    int cornerCount;
    int cornerIndex;
    Vector3 destinationPoint;
    /// <summary>The point asked for, which may lie out of reach; <see cref="destinationPoint"/> is where the agent heads.</summary>
    Vector3 askedTarget;
    bool hasDestination;
    bool stopped;
    Vector3 currentVelocity;
    float currentSpeed;
    long plannedGridId;
    int plannedGoalCell = -1;
    bool plannedComplete;
    int stuckFrames;
    bool replan;
    internal bool planQueued;
    GoalMemo goalMemo;

    /// <summary>True while the agent follows a path or waits for its search (so resetting it also cancels the wait).</summary>
    public bool hasPath => cornerCount > 0 || planQueued;
    /// <summary>True while the agent waits for its turn to search.</summary>
    public bool pathPending => planQueued;
    /// <summary>True when the path reaches the destination itself, not only the nearest point to it.</summary>
    public bool hasCompletePath => cornerCount > 0 && plannedComplete;

    public bool isStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value)
            {
                currentVelocity = Vector3.Zero;
                currentSpeed = 0f;
            }
        }
    }

    /// <summary>The world velocity of the last frame's move.</summary>
    public Vector3 velocity => currentVelocity;

    /// <summary>The point the agent heads for (on walkable ground); its own position when it has none.</summary>
    public Vector3 destination
    {
        get => hasDestination ? destinationPoint : transform.position;
        set => SetDestination(value);
    }

    /// <summary>True when the agent is enabled and stands on (or within reach of) walkable ground of its type.</summary>
    public bool isOnNavMesh => isActiveAndEnabled && Locate(out _, out _, snap: false);

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (cornerCount == 0) return 0f;
            return Remaining(transform.position);
        }
    }

    /// <summary>The path's corners still ahead, nearest first; returns how many were written.</summary>
    public int GetPathCorners(Span<Vector3> buffer)
    {
        var n = Math.Min(buffer.Length, cornerCount - cornerIndex);
        for (var i = 0; i < n; i++) buffer[i] = corners[cornerIndex + i];
        return n;
    }

    NavigationWorld? World => gameObject.scene?.Navigation;

    /// <summary>
    /// Heads for <paramref name="target"/>, or, when it cannot be reached, for the reachable point nearest it.
    /// While the goal stays near the end of the current path, or in plain sight of its last leg, the path is
    /// kept and only its end moves; otherwise a search is asked for. False when the agent is disabled or off
    /// walkable ground.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || !Locate(out var grid, out var cell, snap: true)) return false;
        var world = World!;
        world.ResolveGoal(grid, target, cell, ref goalMemo, out var goal, out var goalCell, out var reachable);
        destinationPoint = goal;
        askedTarget = target;
        hasDestination = true;
        if (!replan && (cornerCount > 0 ? TryKeepPath(grid, goal, goalCell, reachable) : TryStartWithoutSearch(grid, goal, goalCell, reachable))) return true;
        world.RequestPlan(this);
        return true;
    }

    bool TryKeepPath(NavGrid grid, Vector3 goal, int goalCell, bool reachable)
    {
        var last = cornerCount - 1;
        var anchor = last > cornerIndex ? corners[last - 1] : transform.position;
        if (grid.id == plannedGridId && goalCell == plannedGoalCell)
        {
            // Same goal cell: the old end is close enough unless the exact goal is in sight.
            if (plannedComplete && grid.LineWalkable(anchor, goal)) corners[last] = goal;
            return true;
        }
        if (grid.LineWalkable(anchor, goal))
        {
            corners[last] = goal;
            Remember(grid, goalCell, reachable);
            return true;
        }
        var end = corners[last];
        if (cornerCount < corners.Length && Vector3.DistanceSquared(end, goal) <= KeepPathDistance * KeepPathDistance && grid.LineWalkable(end, goal))
        {
            corners[cornerCount++] = goal;
            Remember(grid, goalCell, reachable);
            return true;
        }
        return false;
    }

    /// <summary>An agent without a path needs no search for a goal in plain sight, nor for the same unreachable goal it already stopped short of.</summary>
    bool TryStartWithoutSearch(NavGrid grid, Vector3 goal, int goalCell, bool reachable)
    {
        if (!reachable && grid.id == plannedGridId && goalCell == plannedGoalCell) return true;
        if (!grid.LineWalkable(transform.position, goal)) return false;
        corners[0] = goal;
        cornerCount = 1;
        cornerIndex = 0;
        stuckFrames = 0;
        Remember(grid, goalCell, reachable);
        return true;
    }

    /// <summary>Its turn to search has come: plans towards the destination from where it stands now.</summary>
    internal void Replan()
    {
        if (!hasDestination || !isActiveAndEnabled || !Locate(out var grid, out var cell, snap: true)) return;
        var world = World!;
        world.ResolveGoal(grid, askedTarget, cell, ref goalMemo, out var goal, out var goalCell, out var reachable);
        destinationPoint = goal;
        var start = transform.position;
        int n;
        while ((n = world.Pathfinder.FindPath(grid, start, cell, goal, goalCell, corners)) < 0)
            corners = new Vector3[corners.Length * 2];
        cornerCount = n;
        cornerIndex = 0;
        stuckFrames = 0;
        replan = false;
        Remember(grid, goalCell, reachable);
    }

    void Remember(NavGrid grid, int goalCell, bool complete)
    {
        plannedGridId = grid.id;
        plannedGoalCell = goalCell;
        plannedComplete = complete;
    }

    /// <summary>Drops the path (and a search it waits for); the agent stands where it is.</summary>
    public void ResetPath()
    {
        cornerCount = 0;
        cornerIndex = 0;
        hasDestination = false;
        planQueued = false;
        plannedGridId = 0;
        plannedGoalCell = -1;
        currentVelocity = Vector3.Zero;
        currentSpeed = 0f;
        stuckFrames = 0;
        replan = false;
    }

    /// <summary>Moves by a horizontal offset now, staying on walkable ground: a move into a wall slides along it.</summary>
    public void Move(Vector3 offset)
    {
        if (!isActiveAndEnabled || !Locate(out var grid, out _, snap: true)) return;
        var to = grid.Slide(transform.position, offset);
        transform.position = to + new Vector3(0f, baseOffset, 0f);
    }

    /// <summary>Puts the agent at <paramref name="position"/> (snapped onto walkable ground when near it) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        transform.position = position;
        return isActiveAndEnabled && Locate(out _, out _, snap: true);
    }

    protected override void OnEnable()
    {
        _ = Locate(out _, out _, snap: true);
    }

    protected override void OnDisable() => ResetPath();

    internal override void JoinSystem(Scene scene) => scene.Navigation.Register(this);
    internal override void LeaveSystem(Scene scene) => scene.Navigation.Unregister(this);

    /// <summary>
    /// Finds the grid under the agent. An agent just off the walkable cells (within its radius) still counts
    /// as on them, and with <paramref name="snap"/> is put back onto the nearest one.
    /// </summary>
    bool Locate(out NavGrid grid, out int cell, bool snap)
    {
        grid = null!;
        cell = -1;
        var world = World;
        if (world is null) return false;
        var p = transform.position - new Vector3(0f, baseOffset, 0f);
        // A chasing enemy asks up to three times a frame from the same spot (is it on the grid, the new goal, the move).
        if (located.version == world.GridsVersion && located.agentTypeID == agentTypeID && SameBits(located.point, p))
        {
            grid = located.grid!;
            cell = located.cell;
            return true;
        }
        var found = world.GridAt(p, agentTypeID, out cell);
        if (found is not null)
        {
            located = new Located { point = p, agentTypeID = agentTypeID, version = world.GridsVersion, grid = found, cell = cell };
            grid = found;
            return true;
        }
        found = world.NearestCell(p, MathF.Max(radius, 0.01f), agentTypeID, out cell);
        if (found is null) return false;
        grid = found;
        var onCell = found.ClosestPointInCell(cell, p);
        if (MathF.Abs(onCell.Y - p.Y) > found.VerticalReach) return false;
        if (snap && updatePosition) transform.position = onCell + new Vector3(0f, baseOffset, 0f);
        return true;
    }

    /// <summary>Where the agent last stood on a grid's walkable cell, found while the world's grids were as <see cref="version"/> says.</summary>
    struct Located
    {
        public Vector3 point;
        public int agentTypeID;
        public long version;
        public NavGrid? grid;
        public int cell;
    }

    Located located = new() { version = -1 };

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) &&
        BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y) &&
        BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z);

    float Remaining(Vector3 from)
    {
        var total = 0f;
        var p = from;
        for (var i = cornerIndex; i < cornerCount; i++)
        {
            total += Flat(corners[i] - p).Length();
            p = corners[i];
        }
        return total;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void Update()
    {
        PrefetchFrame();
        var clock = gameObject.scene!.Clock;
        var dt = clock.deltaTime;
        if (dt <= 0f) return;
        if (cornerCount == 0 || stopped || !updatePosition)
        {
            currentVelocity = Vector3.Zero;
            return;
        }
        var world = World!;
        if (!Locate(out var grid, out _, snap: true) && !SnapBack(out grid))
        {
            WalkOffGrid(dt);
            return;
        }
        var start = transform.position;
        var p = start - new Vector3(0f, baseOffset, 0f);
        while (cornerIndex < cornerCount - 1 && Flat(corners[cornerIndex] - p).LengthSquared() < CornerReach * CornerReach) cornerIndex++;

        var remaining = Remaining(p);
        var intended = Vector3.Zero;
        if (remaining <= ArriveDistance)
        {
            cornerCount = 0;
            currentSpeed = 0f;
        }
        else if (remaining <= stoppingDistance)
        {
            currentSpeed = 0f;
        }
        else
        {
            var travelLeft = remaining - stoppingDistance;
            var target = speed;
            if (autoBraking && acceleration > 0f) target = MathF.Min(target, MathF.Sqrt(2f * acceleration * travelLeft));
            currentSpeed = acceleration > 0f ? MathX.MoveTowards(currentSpeed, target, acceleration * dt) : target;
            var step = MathF.Min(currentSpeed * dt, travelLeft);
            intended = Walk(p, step) - p;
            intended.Y = 0f;
        }

        world.Crowd.EnsureBuilt(world.Agents, clock.frameCount);
        var push = world.Crowd.Push(this);
        if (push != Vector3.Zero)
        {
            push *= MathF.Min(1f, 8f * dt);
            var cap = MathF.Max(speed, 1f) * dt;
            if (push.LengthSquared() > cap * cap) push = Vector3.Normalize(push) * cap;
        }

        if (push != Vector3.Zero)
        {
            var against = Vector3.Dot(push, intended);
            if (against < 0f)
            {
                if (remaining <= stoppingDistance + 2f * radius && against < -0.5f * intended.LengthSquared())
                {
                    // Close to the end and the crowd holds the spot: wait here rather than shove in.
                    intended = Vector3.Zero;
                    currentSpeed = 0f;
                }
                else
                {
                    // Do not walk into the agents ahead; keep only the part of the step that goes round them.
                    intended -= push * (against / push.LengthSquared());
                }
            }
        }

        var moved = grid.Slide(p, intended + push);
        var wanted = intended.Length();
        if (wanted > 1e-4f && Flat(moved - p - intended - push).LengthSquared() > 0.25f * wanted * wanted)
        {
            // Walking into a wall the plan did not see (the grid was rebuilt, or the crowd pushed it off its path): plan again soon.
            if (++stuckFrames >= StuckFramesBeforeReplan) replan = true;
        }
        else stuckFrames = 0;

        // Turned before it is moved: reading the rotation of a moved object would rebuild its pose and mark its hierarchy stale twice.
        if (updateRotation && wanted > 1e-5f) Turn(intended, dt);
        transform.position = moved + new Vector3(0f, baseOffset, 0f);
        currentVelocity = (transform.position - start) / dt;
        if (replan && hasDestination) SetDestination(askedTarget);
    }

    /// <summary>
    /// Starts loading, all at once, what a move reads past the agent's first bytes (which the update walk asks
    /// for): the rest of its fields, its path and its transform, which a crowd's agents hold scattered over the heap.
    /// </summary>
    void PrefetchFrame()
    {
        CacheHint.Prefetch(ref located);
        CacheHint.Prefetch(ref cornerCount);
        CacheHint.Prefetch(ref currentVelocity);
        CacheHint.Prefetch(corners);
        // Tested so the hint is not preceded by a null check, which would itself wait for the transform's memory.
        if (transform is { } t) t.PrefetchPose();
    }

    /// <summary>Puts an agent just off the grid back onto the nearest walkable cell, if one is close enough.</summary>
    /// <remarks>
    /// Inside a grid's box on blocked ground (walls built under it, or walked into them from outside) it looks
    /// further. Either way it takes only ground it reaches without passing over a wall, so it never lands in a
    /// closed pen.
    /// </remarks>
    bool SnapBack(out NavGrid grid)
    {
        var p = transform.position - new Vector3(0f, baseOffset, 0f);
        var world = World!;
        int cell;
        grid = world.GridAround(p, agentTypeID)!;
        if (grid is not null)
        {
            cell = grid.NearestWalkableCell(p, InsideSnapDistance, overGround: true);
            if (cell < 0) return false;
        }
        else
        {
            grid = world.NearestCell(p, MathF.Max(radius, SnapBackDistance), agentTypeID, out cell, overGround: true)!;
            if (grid is null) return false;
        }
        var onCell = grid.ClosestPointInCell(cell, p);
        if (MathF.Abs(onCell.Y - p.Y) > grid.VerticalReach) return false;
        transform.position = onCell + new Vector3(0f, baseOffset, 0f);
        return true;
    }

    /// <summary>
    /// No grid under the agent: it walks straight along its path, which leads back to where the grid is (the
    /// box follows the squad the agents chase). It never walks into a wall the grid knows of; there, as at
    /// the path's end, it stops and drops the path, so nothing waits on it.
    /// </summary>
    void WalkOffGrid(float dt)
    {
        var start = transform.position;
        var p = start - new Vector3(0f, baseOffset, 0f);
        currentSpeed = acceleration > 0f ? MathX.MoveTowards(currentSpeed, speed, acceleration * dt) : speed;
        var to = Walk(p, currentSpeed * dt);
        to.Y = p.Y;
        var grid = World!.GridAround(to, agentTypeID);
        if (grid is not null && grid.StandsAbove(to, p.Y))
        {
            to = p;
            cornerCount = 0;
            currentSpeed = 0f;
        }
        else if (cornerIndex >= cornerCount - 1 && Flat(corners[cornerCount - 1] - to).LengthSquared() <= ArriveDistance * ArriveDistance)
        {
            cornerCount = 0;
            currentSpeed = 0f;
        }
        var moved = to - p;
        if (updateRotation && moved.LengthSquared() > 1e-10f) Turn(moved, dt);
        transform.position = to + new Vector3(0f, baseOffset, 0f);
        currentVelocity = (transform.position - start) / dt;
    }

    /// <summary>The point <paramref name="distance"/> further along the path, consuming the corners it passes.</summary>
    Vector3 Walk(Vector3 from, float distance)
    {
        var p = from;
        var left = distance;
        while (true)
        {
            var seg = Flat(corners[cornerIndex] - p);
            var len = seg.Length();
            if (len >= left)
            {
                return len > 1e-6f ? p + seg * (left / len) : p;
            }
            p = new Vector3(corners[cornerIndex].X, p.Y, corners[cornerIndex].Z);
            left -= len;
            if (cornerIndex >= cornerCount - 1) return p;
            cornerIndex++;
        }
    }

    void Turn(Vector3 direction, float dt)
    {
        var look = MathX.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        transform.rotation = angularSpeed > 0f ? MathX.RotateTowards(transform.rotation, look, angularSpeed * dt) : look;
    }
}
