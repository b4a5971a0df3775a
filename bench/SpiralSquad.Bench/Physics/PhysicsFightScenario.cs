namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// A fight's physics through the scene tick: a squad of 25 bots (trigger colliders without bodies, carried by
/// the moving squad object) fires five-bullet volleys every 0.25 s into 250 kinematic enemies that chase it
/// over a 5 × 5 tiled floor with scenery; 450 pooled dynamic bullets are in flight. Bullets never meet each
/// other or their own side, each bullet ignores every bot as it is fired, a hit or scenery puts it back in the
/// pool, and an enemy hit five times goes back to its pool and wakes on the far circle.
/// </summary>
public sealed class PhysicsFightScenario : IScenario
{
    public const int Bots = 25;
    public const int Enemies = 250;
    public const int Bullets = 450;
    const float Dt = 1f / 60f;

    public string Name => "physics-fight";

    public void Run()
    {
        var fight = FightArena.Build();
        // Long enough for the pools, the hash and the pair sets to reach the fight's high-water mark.
        FrameStats.Measure(Name, warmupFrames: 6_000, frames: 3_000, () => fight.Scene.Tick(Dt));
        fight.CheckBusy(9_000);
    }
}
