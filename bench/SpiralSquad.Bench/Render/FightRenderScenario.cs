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
            long instances = 0, vertices = 0, triangles = 0, batches = 0, shadows = 0;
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
                instances += loop.World.LastInstanceCount;
                vertices += loop.World.LastVertexCount;
                triangles += loop.World.LastTriangleCount;
                batches += loop.World.LastBatchCount;
                shadows += loop.World.LastShadowCount;
            });
            fight.CheckSquadWhole();
            // The last moment again, as drawn and at the finest detail everywhere, to be looked at side by side.
            var picture = Path.Combine(Path.GetTempPath(), "fight-render.png");
            var finest = Path.Combine(Path.GetTempPath(), "fight-render-finest.png");
            loop.Frame(tick: false, capture: picture);
            loop.World.FitDetailToSize = false;
            loop.Frame(tick: false, capture: finest);
            loop.World.FitDetailToSize = true;
            // The tick runs with the real frame time, so a slow frame makes the next tick heavier: both parts, apart.
            Console.WriteLine($"{Name}: tick {Percentiles.Of([.. ticks], 0.5):0.00} ms median, drawing {Percentiles.Of([.. draws], 0.5):0.00} ms median (HUD {Percentiles.Of([.. huds], 0.5):0.00} ms of it); {cpu}");
            Console.WriteLine($"{Name}: HUD {loop.Hud.LastBatchCount} batches, {loop.Hud.LastVertexCount} vertices of its own, {loop.Hud.LastCulledCount} bars off screen skipped");
            // The crowd moves, so one frame's counts say little: the mean over the measured frames.
            var frames = Math.Max(ticks.Count, 1);
            Console.WriteLine($"{Name}: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, per frame on average {instances / frames} instances in {batches / frames} instanced draws, {vertices / frames} vertices, {triangles / frames} triangles, {shadows / frames} shadows; {loop.World.LastParticleCount} particles in the last");
            Console.WriteLine($"{Name}: last frame written to {picture}, at the finest detail to {finest}");
        }
        finally
        {
            Rl.CloseWindow();
        }
    }
}
