using SpiralSquad.Desktop.Hosting;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Bench.Render;

/// <summary>
/// Whole window frames of the real game scene from content (input, tick, world, HUD), in the portrait
/// window the game opens: time and bytes allocated per frame. Needs a display (xvfb-run).
/// </summary>
public sealed class RenderGameScenario : IScenario
{
    public string Name => "render-game";

    public bool OpensWindow => true;

    public void Run()
    {
        if (!BenchWindow.Open(Name)) return;
        try
        {
            var options = new HostOptions(NoAudio: true, Seed: 1);
            var load = GameSceneLoader.Create(options, PlatformServices.InMemory());
            if (load.Scene is null) throw new InvalidOperationException("content refused: " + string.Join("; ", load.Errors));
            using var loop = new WindowLoop(load, options, dataPath: null);
            // Frame-rate caps off: measure the work, not the wait.
            loop.Frame();
            load.Scene.Clock.targetFrameRate = -1;
            load.Scene.Clock.vSyncCount = 0;
            FrameStats.Measure(Name, 120, 300, () => loop.Frame());
            Console.WriteLine($"{Name}: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, {loop.World.LastInstanceCount} instances in {loop.World.LastBatchCount} instanced draws");
        }
        finally
        {
            Rl.CloseWindow();
        }
    }
}
