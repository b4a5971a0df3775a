using SpiralSquad.Desktop.Hosting;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Bench.Fight;

/// <summary>
/// The heavy fight (<see cref="HeavyFight"/>) drawn in the window the game opens by default: whole window
/// frames (input, tick with the real frame time, world, HUD). Needs a display (xvfb-run).
/// </summary>
public sealed class FightRenderScenario : IScenario
{
    public string Name => "fight-render";

    public bool OpensWindow => true;

    public void Run()
    {
        if (!DesktopWindow.HasDisplay(out var why))
        {
            Console.WriteLine($"{Name}: skipped, {why} (run under xvfb-run)");
            return;
        }
        if (!DesktopWindow.TryOpen())
        {
            Console.WriteLine($"{Name}: skipped, no window could be opened");
            return;
        }
        try
        {
            var options = new HostOptions(NoAudio: true, Seed: 1);
            SceneLoad? load = null;
            using var fight = HeavyFight.Start(folder =>
            {
                load = GameSceneLoader.Create(options, new PlatformServices(folder, new ServiceSettings(), NullAudioOutput.InMemory));
                return load.Scene ?? throw new InvalidOperationException("content refused: " + string.Join("; ", load.Errors));
            });
            using var loop = new WindowLoop(load!, options, fight.Folder) { ScriptedInput = _ => fight.Steer() };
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
