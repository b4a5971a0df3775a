using SpiralSquad.Bench.Scenarios;
using SpiralSquad.Desktop.Hosting;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Bench.Render;

/// <summary>
/// The heavy fight of <see cref="FightHeavyScene"/>, drawn in the window the game opens by default: whole window
/// frames (input, tick with the real frame time, world, HUD). Needs a display (xvfb-run).
/// </summary>
public sealed class FightRenderScenario : IScenario
{
    public string Name => "fight-render";

    public bool OpensWindow => true;

    public void Run()
    {
        if (!BenchWindow.Open(Name)) return;
        try
        {
            var options = new HostOptions(NoAudio: true, Seed: 1);
            using var fight = FightHeavyScene.Build();
            using var loop = new WindowLoop(SceneLoad.Ready(fight.Scene), options, dataPath: null) { ScriptedInput = _ => fight.Circle() };
            // Frame-rate caps off: measure the work, not the wait.
            fight.Scene.Clock.targetFrameRate = -1;
            fight.Scene.Clock.vSyncCount = 0;
            FrameStats.Measure(Name, 60, 300, () => loop.Frame());
            fight.CheckSquadWhole();
            Console.WriteLine($"{Name}: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, {loop.World.LastInstanceCount} instances in {loop.World.LastBatchCount} instanced draws");
        }
        finally
        {
            Rl.CloseWindow();
        }
    }
}
