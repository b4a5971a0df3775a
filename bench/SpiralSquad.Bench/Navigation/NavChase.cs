namespace SpiralSquad.Bench.Navigation;

/// <summary>
/// A crowd of agents chasing a goal that runs round a loop, while the 20-unit nav box follows the goal and
/// is rebuilt in the background every time the goal has moved 3 units from the last build, as the squad's
/// rebuilder does. Every tenth agent is sent into the closed pen instead: a goal it can never reach.
/// </summary>
internal sealed class NavChase
{
    const float RebuildDistance = 3f;
    const int UnreachableEvery = 10;

    public readonly NavArena Arena;
    readonly NavMeshAgent[] agents;
    readonly Vector3[] offsets;
    readonly float loopRadius;
    readonly float angularSpeed;
    readonly bool onlyOnMesh;
    readonly Action<NavMeshBuildOperation> rebuilt;
    Vector3 anchor;
    int frame;

    public int Rebuilds { get; private set; }

    /// <param name="onlyOnMesh">Agents set their destination only while they stand on the grid, as the game's enemies do.</param>
    /// <param name="spread">Agents chase points this far about the goal (a squad's bots), not the goal itself.</param>
    public NavChase(int agentCount, int tiles, float loopRadius, float angularSpeed, bool onlyOnMesh, float spread)
    {
        Arena = new NavArena(wall: false, tiles, pen: true);
        this.loopRadius = loopRadius;
        this.angularSpeed = angularSpeed;
        this.onlyOnMesh = onlyOnMesh;
        rebuilt = _ => Rebuilds++;
        var scene = Arena.Scene;
        scene.Tick(1f / 60f);
        anchor = Goal(0);
        Arena.Build(Box(anchor));
        var nav = scene.Navigation;
        var rng = scene.Random;
        agents = new NavMeshAgent[agentCount];
        offsets = new Vector3[agentCount];
        for (var i = 0; i < agentCount; i++)
        {
            Vector3 at;
            do at = anchor + new Vector3(rng.Range(-9f, 9f), 0f, rng.Range(-9f, 9f));
            while (!nav.IsOnNavMesh(at) || InPen(at, margin: 0.5f));
            var go = scene.CreateObject("enemy");
            go.transform.position = at;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = rng.Range(2.5f, 4f);
            agent.radius = 0.4f;
            agent.stoppingDistance = 1.5f;
            agents[i] = agent;
            var angle = i * 2.39996f;
            offsets[i] = spread * MathF.Sqrt((i % 25) / 25f) * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
        scene.Tick(1f / 60f);
    }

    Vector3 Goal(int atFrame)
    {
        var t = atFrame / 60f * angularSpeed;
        return new Vector3(loopRadius * MathF.Cos(t), 0f, loopRadius * MathF.Sin(t));
    }

    static Bounds Box(Vector3 center) => new(center, NavArena.Box.size);

    /// <summary>Inside the pen's walls (<paramref name="margin"/> 0) or on them (0.5).</summary>
    static bool InPen(Vector3 p, float margin = 0f) =>
        MathF.Abs(p.X - NavArena.PenCenter.X) < 1.25f + margin && MathF.Abs(p.Z - NavArena.PenCenter.Z) < 1.25f + margin;

    public void Frame()
    {
        var scene = Arena.Scene;
        var nav = scene.Navigation;
        var goal = Goal(frame++);
        if (Vector3.Distance(anchor, goal) > RebuildDistance)
        {
            anchor = goal;
            nav.CollectSources(Box(anchor), ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, Arena.Sources);
            nav.BuildAsync(Arena.Data, Arena.Settings, Arena.Sources, Box(anchor), rebuilt);
        }
        for (var i = 0; i < agents.Length; i++)
        {
            var agent = agents[i];
            if (onlyOnMesh && !agent.isOnNavMesh) continue;
            agent.SetDestination(i % UnreachableEvery == 0 ? NavArena.PenCenter : goal + offsets[i]);
        }
        scene.Tick(1f / 60f);
    }

    /// <summary>Measures, then prints what the crowd did and fails when it froze or the rebuilds stopped.</summary>
    public void Measure(string name, int warmupFrames, int frames)
    {
        var nav = Arena.Scene.Navigation;
        var searchesBefore = nav.Pathfinder.Searches;
        var framesBefore = frame;
        var rebuildsBefore = Rebuilds;
        FrameStats.Measure(name, warmupFrames, frames, Frame);
        var measured = frame - framesBefore;
        int onMesh = 0, frozen = 0, inPen = 0;
        foreach (var agent in agents)
        {
            if (agent.isOnNavMesh) onMesh++;
            else if (agent.hasPath && agent.velocity == Vector3.Zero) frozen++;
            if (InPen(agent.transform.position)) inPen++;
        }
        Console.WriteLine($"  {onMesh} of {agents.Length} agents on the grid, {frozen} frozen off it, {inPen} inside the pen; " +
                          $"{(nav.Pathfinder.Searches - searchesBefore) / (double)measured:0.00} searches a frame, {(Rebuilds - rebuildsBefore) * 60.0 / measured:0.00} rebuilds a second");
        if (frozen > 0 || inPen > 0 || Rebuilds == rebuildsBefore) throw new InvalidOperationException($"{name}: {frozen} agents froze, {inPen} got into the pen, {Rebuilds - rebuildsBefore} rebuilds.");
    }
}
