namespace SpiralSquad.Bench.Navigation;

/// <summary>250 agents chasing a goal that moves every frame, each setting its destination every frame, as enemies chase the squad.</summary>
public sealed class NavChaseScenario : IScenario
{
    const int AgentCount = 250;

    public string Name => "nav-chase";

    public void Run()
    {
        var arena = new NavArena(wall: false);
        arena.Scene.Tick(1f / 60f);
        arena.Build();
        var nav = arena.Scene.Navigation;
        var rng = arena.Scene.Random;
        var agents = new NavMeshAgent[AgentCount];
        for (var i = 0; i < AgentCount; i++)
        {
            Vector3 at;
            do at = new Vector3(rng.Range(-9f, 9f), 0f, rng.Range(-9f, 9f));
            while (!nav.IsOnNavMesh(at));
            var go = arena.Scene.CreateObject("enemy");
            go.transform.position = at;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = rng.Range(2.5f, 4f);
            agent.radius = 0.4f;
            agent.stoppingDistance = 1.5f;
            agents[i] = agent;
        }
        arena.Scene.Tick(1f / 60f);

        var frame = 0;
        void Chase()
        {
            // The squad drifts round a loop that passes between the obstacles.
            var t = frame++ / 60f;
            var goal = new Vector3(5f * MathF.Cos(t * 0.4f), 0f, 5f * MathF.Sin(t * 0.4f));
            nav.SamplePosition(goal, out goal, 3f);
            foreach (var agent in agents)
                if (agent.isOnNavMesh) agent.SetDestination(goal);
            arena.Scene.Tick(1f / 60f);
        }

        var searchesBefore = nav.Pathfinder.Searches;
        var framesBefore = frame;
        FrameStats.Measure(Name, warmupFrames: 300, frames: 1200, Chase);
        var onMesh = 0;
        foreach (var agent in agents)
            if (agent.isOnNavMesh) onMesh++;
        Console.WriteLine($"  {onMesh} of {AgentCount} agents on the grid after the run; {(nav.Pathfinder.Searches - searchesBefore) / (double)(frame - framesBefore):0.00} A* searches per frame");
    }
}
