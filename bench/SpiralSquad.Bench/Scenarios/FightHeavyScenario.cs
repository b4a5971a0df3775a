namespace SpiralSquad.Bench.Scenarios;

/// <summary>The heavy fight of <see cref="FightHeavyScene"/>, measured frame by frame.</summary>
public sealed class FightHeavyScenario : IScenario
{
    public string Name => "fight-heavy";

    public void Run()
    {
        using var fight = FightHeavyScene.Build();
        FrameStats.Measure(Name, warmupFrames: 120, frames: 1200, fight.CirclingFrame, fight.Scene);
        fight.CheckSquadWhole();
    }
}
