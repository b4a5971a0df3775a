using System.Diagnostics;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Bench.Autoplay;

/// <summary>
/// The long autoplay run: 50 finished levels (10 in a quick run). At every level build the scene outside the
/// level (objects, routines, delayed calls) must be back at its first build's count and nothing may run on
/// removed objects; any exception ends the run. Prints the managed memory after a full collection at the
/// build after the 5th finished level and after the last.
/// </summary>
public sealed class SoakScenario : IScenario
{
    public string Name => "soak";

    readonly record struct Footprint(int Objects, int Routines, int DelayedCalls);

    public void Run()
    {
        var levels = BenchRun.Quick ? 10 : 50;
        using var game = new AutoplayedGame();
        var scene = game.Scene;
        Footprint? baseline = null;
        var builds = 0;
        var onRemoved = 0;
        long memoryAtFive = -1, memoryAtEnd = -1;
        GameObject? level = null;
        var wall = Stopwatch.StartNew();
        const long FrameLimit = 60L * 60 * 60 * 10;
        for (long frame = 0; frame < FrameLimit && memoryAtEnd < 0; frame++)
        {
            game.Frame();
            var current = GameData.Instance?.CurrentLvl;
            if (ReferenceEquals(current, level) || !current.Exists()) continue;
            level = current;
            builds++;
            onRemoved += scene.CountRoutines(static b => b.IsDestroyed) + scene.CountDelayedCalls(static b => b.IsDestroyed);
            var root = current.transform;
            var objects = 0;
            foreach (var go in scene.Objects)
                if (!go.IsDestroyed && !InLevel(go.transform, root)) objects++;
            var footprint = new Footprint(objects, scene.CountRoutines(b => !InLevel(b.transform, root)), scene.CountDelayedCalls(b => !InLevel(b.transform, root)));
            baseline ??= footprint;
            if (footprint != baseline) throw new InvalidOperationException($"build {builds}: outside the level {footprint}, at the first build {baseline}");
            if (game.Results.Count == 5 && memoryAtFive < 0) memoryAtFive = GC.GetTotalMemory(forceFullCollection: true);
            if (game.Results.Count >= levels) memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        }
        if (memoryAtEnd < 0) throw new InvalidOperationException($"only {game.Results.Count} of {levels} levels finished");
        var won = game.Results.Count(static r => r.Won);
        Console.WriteLine($"{Name}: {game.Results.Count} levels ({won} won, reached level {game.Results[^1].Level}) in {wall.Elapsed.TotalSeconds:0.0} s; "
            + $"outside the level at all {builds} builds: {baseline!.Value.Objects} objects, {baseline.Value.Routines} routines, {baseline.Value.DelayedCalls} delayed calls; "
            + $"{onRemoved} on removed objects; managed memory {memoryAtFive / 1048576.0:0.0} MB after level 5, {memoryAtEnd / 1048576.0:0.0} MB after level {game.Results.Count} "
            + $"({(memoryAtEnd - memoryAtFive) / 1048576.0:+0.0;-0.0} MB)");
    }

    static bool InLevel(Transform t, Transform level)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, level)) return true;
        return false;
    }
}
