namespace SpiralSquad.Bench.Navigation;

/// <summary>
/// The fight's navigation: 250 enemies on a 5 × 5 floor chasing the bots of a squad that runs at 5 u/s,
/// each setting its destination only while on the grid, the nav box following the squad and rebuilt in the
/// background every 3 units, and one enemy in ten after a goal it cannot reach.
/// </summary>
public sealed class NavFightScenario : IScenario
{
    public string Name => "nav-fight";

    public void Run() =>
        new NavChase(agentCount: 250, tiles: 5, loopRadius: 8f, angularSpeed: 5f / 8f, onlyOnMesh: true, spread: 2.5f)
            .Measure(Name, warmupFrames: 600, frames: 1800);
}
