namespace SpiralSquad.Bench.Navigation;

/// <summary>
/// 250 agents each setting its destination every frame: the goal runs round a loop at 2 u/s while the nav
/// box follows it and is rebuilt every 3 units, and one agent in ten is sent into a closed pen.
/// </summary>
public sealed class NavChaseScenario : IScenario
{
    public string Name => "nav-chase";

    public void Run() =>
        new NavChase(agentCount: 250, tiles: 3, loopRadius: 5f, angularSpeed: 0.4f, onlyOnMesh: false, spread: 0f)
            .Measure(Name, warmupFrames: 300, frames: 1200);
}
