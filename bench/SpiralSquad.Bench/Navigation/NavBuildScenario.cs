namespace SpiralSquad.Bench.Navigation;

/// <summary>Collecting the arena's sources and building its walkable grid at once, as a first nav-mesh build does.</summary>
public sealed class NavBuildScenario : IScenario
{
    public string Name => "nav-build";

    public void Run()
    {
        var arena = new NavArena(wall: false);
        arena.Scene.Tick(1f / 60f);
        OpStats.Measure(Name, warmup: 20, count: 200, arena.Build);
        if (arena.Sources.Count != 9 + NavArena.ObstacleCount) throw new InvalidOperationException($"{arena.Sources.Count} sources collected.");
        Console.WriteLine($"  {arena.Data.walkableCellCount} walkable cells of {(int)(20f / arena.Settings.cellSize) * (int)(20f / arena.Settings.cellSize)} at cell size {arena.Settings.cellSize}");
    }
}
