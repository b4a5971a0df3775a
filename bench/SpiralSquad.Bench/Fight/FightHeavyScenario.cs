namespace SpiralSquad.Bench.Fight;

/// <summary>The heavy fight (<see cref="HeavyFight"/>) headless, through the scene's own tick.</summary>
public sealed class FightHeavyScenario : IScenario
{
    public string Name => "fight-heavy";

    public void Run()
    {
        using var fight = HeavyFight.StartHeadless();
        FrameStats.Measure(Name, warmupFrames: 120, frames: 1200, fight.Tick);
        fight.CheckSquadWhole();
    }
}
