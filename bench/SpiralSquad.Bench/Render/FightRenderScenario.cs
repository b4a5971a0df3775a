using System.Diagnostics;
using SpiralSquad.Bench.Scenarios;
using SpiralSquad.Desktop.Hosting;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Bench.Render;

/// <summary>
/// The heavy fight of <see cref="FightHeavyScene"/>, drawn in the window the game opens by default: whole window
/// frames (input, tick, world, HUD). Needs a display (xvfb-run).
/// </summary>
/// <remarks>
/// Every run measures the same frames, so runs and builds compare: the JIT is warmed on a fight of its own,
/// then a fresh fight is measured from its start, each tick a fixed 1/60 s (with the real frame time a slow
/// frame made the next tick longer and the crowd move otherwise), each nav rebuild swapped in at the tick
/// after it was asked for (on the pool it lands a frame sooner or later with the machine's load).
/// </remarks>
public sealed class FightRenderScenario : IScenario
{
    // Drawn before measuring: the measured fight's renderer builds its merged models as they come into view.
    const int WarmupFrames = 300;
    const int MeasuredFrames = 300;
    const int SettleFrames = 1200;
    const float Step = 1f / 60f;

    public string Name => "fight-render";

    public bool OpensWindow => true;

    public void Run()
    {
        if (!BenchWindow.Open(Name)) return;
        try
        {
            var options = new HostOptions(NoAudio: true, Seed: 1);
            using (var warm = FightHeavyScene.Build())
            using (var warmLoop = Loop(warm, options))
                BenchRun.WarmUp(BenchRun.Scale(WarmupFrames), () => warmLoop.Frame());
            using var fight = FightHeavyScene.Build();
            // Into the fight as far as the headless bench measures, where the level's pools are full.
            for (var i = 0; i < SettleFrames; i++)
            {
                AwaitNavBuilds(fight.Scene);
                fight.CirclingFrame();
            }
            using var loop = Loop(fight, options);
            var ticks = new List<double>();
            var draws = new List<double>();
            var huds = new List<double>();
            long instances = 0, vertices = 0, triangles = 0, batches = 0, shadows = 0, particles = 0;
            var warmup = BenchRun.Scale(WarmupFrames);
            var frame = 0;
            ProcessCpu? cpu = null;
            FrameStats.Measure(Name, WarmupFrames, MeasuredFrames, () =>
            {
                var measured = frame++ >= warmup;
                if (measured) cpu ??= new ProcessCpu();
                var start = Stopwatch.GetTimestamp();
                loop.Frame();
                var time = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!measured) return;
                var tick = loop.LastTickTime.TotalMilliseconds;
                ticks.Add(tick);
                draws.Add(time - tick);
                huds.Add(loop.LastHudTime.TotalMilliseconds);
                cpu!.Frame();
                instances += loop.World.LastInstanceCount;
                vertices += loop.World.LastVertexCount;
                triangles += loop.World.LastTriangleCount;
                batches += loop.World.LastBatchCount;
                shadows += loop.World.LastShadowCount;
                particles += loop.World.LastParticleCount;
            }, settleJit: false);
            fight.CheckSquadWhole();
            // The last moment again, as drawn and at the finest detail everywhere, to be looked at side by side.
            var picture = Path.Combine(Path.GetTempPath(), "fight-render.png");
            var finest = Path.Combine(Path.GetTempPath(), "fight-render-finest.png");
            loop.Frame(tick: false, capture: picture);
            loop.World.FitDetailToSize = false;
            loop.Frame(tick: false, capture: finest);
            loop.World.FitDetailToSize = true;
            Console.WriteLine($"{Name}: tick {Percentiles.Of([.. ticks], 0.5):0.00} ms median, drawing {Percentiles.Of([.. draws], 0.5):0.00} ms median (HUD {Percentiles.Of([.. huds], 0.5):0.00} ms of it); {cpu}");
            Console.WriteLine($"{Name}: HUD {loop.Hud.LastBatchCount} batches, {loop.Hud.LastVertexCount} vertices of its own, {loop.Hud.LastCulledCount} bars off screen skipped");
            var frames = Math.Max(ticks.Count, 1);
            Console.WriteLine($"{Name}: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, per frame on average {instances / frames} instances in {batches / frames} instanced draws, {vertices / frames} vertices, {triangles / frames} triangles, {shadows / frames} shadows, {particles / frames} particles");
            Console.WriteLine($"{Name}: last frame written to {picture}, at the finest detail to {finest}");
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    /// <summary>The window loop over a fight: the joystick circling, a fixed step, each nav rebuild in by the next tick.</summary>
    static WindowLoop Loop(FightHeavyScene fight, HostOptions options)
    {
        var loop = new WindowLoop(SceneLoad.Ready(fight.Scene), options, dataPath: null)
        {
            FixedStep = Step,
            ScriptedInput = scene =>
            {
                AwaitNavBuilds(scene);
                fight.Circle();
            },
        };
        // Frame-rate caps off: measure the work, not the wait.
        fight.Scene.Clock.targetFrameRate = -1;
        fight.Scene.Clock.vSyncCount = 0;
        return loop;
    }

    static void AwaitNavBuilds(Scene scene)
    {
        if (!scene.Navigation.WaitForPendingBuilds(TimeSpan.FromSeconds(10))) throw new TimeoutException("A nav rebuild did not finish in 10 s.");
    }
}
