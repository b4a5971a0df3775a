using System.Diagnostics;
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
            var ticks = new List<double>();
            var draws = new List<double>();
            var huds = new List<double>();
            using var cpu = new ProcessCpu();
            FrameStats.Measure(Name, 60, 300, () =>
            {
                var start = Stopwatch.GetTimestamp();
                loop.Frame();
                var frame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var tick = loop.LastTickTime.TotalMilliseconds;
                ticks.Add(tick);
                draws.Add(frame - tick);
                huds.Add(loop.LastHudTime.TotalMilliseconds);
                cpu.Frame();
            });
            fight.CheckSquadWhole();
            // The tick runs with the real frame time, so a slow frame makes the next tick heavier: both parts, apart.
            Console.WriteLine($"{Name}: tick {Percentiles.Of([.. ticks], 0.5):0.00} ms median, drawing {Percentiles.Of([.. draws], 0.5):0.00} ms median (HUD {Percentiles.Of([.. huds], 0.5):0.00} ms of it); {cpu}");
            Console.WriteLine($"{Name}: HUD {loop.Hud.LastBatchCount} batches, {loop.Hud.LastVertexCount} vertices of its own, {loop.Hud.LastCulledCount} bars off screen skipped");
            Console.WriteLine($"{Name}: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, {loop.World.LastInstanceCount} instances in {loop.World.LastBatchCount} instanced draws, {loop.World.LastVertexCount} vertices, {loop.World.LastTriangleCount} triangles, {loop.World.LastShadowCount} shadows, {loop.World.LastParticleCount} particles");
        }
        finally
        {
            Rl.CloseWindow();
        }
    }
}
