namespace SpiralSquad.Bench.Navigation;

/// <summary>
/// Collecting the arena's sources and building its walkable grid at once, as a first nav-mesh build does
/// ("nav-build"), and the main thread's share of a background rebuild: collecting and handing the copy over
/// ("nav-build-async-request").
/// </summary>
public sealed class NavBuildScenario : IScenario
{
    public string Name => "nav-build";

    public void Run()
    {
        var arena = new NavArena(wall: false);
        arena.Scene.Tick(1f / 60f);
        OpStats.Measure(Name, warmup: 20, count: 200, arena.Build);
        if (arena.Sources.Count != 9 + NavArena.ObstacleCount) throw new InvalidOperationException($"{arena.Sources.Count} sources collected.");
        var side = (int)MathF.Ceiling(NavArena.Box.size.X / arena.Settings.cellSize);
        Console.WriteLine($"  {arena.Data.walkableCellCount} walkable cells of {side * side} at cell size {arena.Settings.cellSize}");

        var nav = arena.Scene.Navigation;
        var completed = 0;
        void Completed(NavMeshBuildOperation op) => completed++;
        Action<NavMeshBuildOperation> onCompleted = Completed;
        var requests = 0;
        OpStats.Measure(Name + "-async-request", warmup: 20, count: 200, () =>
        {
            nav.CollectSources(NavArena.Box, ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, arena.Sources);
            nav.BuildAsync(arena.Data, arena.Settings, arena.Sources, NavArena.Box, onCompleted);
            requests++;
            // Keep the queue short, as a rebuild every few units of movement would.
            if (requests % 4 == 0)
            {
                nav.WaitForPendingBuilds(TimeSpan.FromSeconds(10));
                arena.Scene.Tick(1f / 60f);
            }
        });
        nav.WaitForPendingBuilds(TimeSpan.FromSeconds(10));
        arena.Scene.Tick(1f / 60f);
        if (completed != requests) throw new InvalidOperationException($"{completed} of {requests} background builds completed.");
    }
}
