using System.Diagnostics;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Bench.Autoplay;

/// <summary>
/// Autoplayed fights headless, from the Fight press to the end panel: simulated seconds per wall second
/// (the goal is over 100). The full run plays three levels' fights, the quick one the first.
/// </summary>
public sealed class LevelHeadlessScenario : IScenario
{
    public string Name => "level-headless";

    public void Run()
    {
        using var game = new AutoplayedGame();
        var fights = BenchRun.Quick ? 1 : 3;
        long fightFrames = 0;
        var wall = new Stopwatch();
        const int FrameLimit = 60 * 60 * 30;
        for (var frame = 0; frame < FrameLimit && game.Results.Count < fights; frame++)
        {
            var fighting = GameManager.Instance is { isFight: true } && GameCore.Instance is { isGameOver: false };
            if (fighting) wall.Start();
            else wall.Stop();
            game.Frame();
            if (fighting) fightFrames++;
        }
        wall.Stop();
        if (game.Results.Count < fights) throw new InvalidOperationException($"only {game.Results.Count} of {fights} levels ended in 30 game minutes");
        var simulated = fightFrames * (double)AutoplayedGame.Step;
        Console.WriteLine($"{Name}: {simulated / wall.Elapsed.TotalSeconds:0}");
        Console.WriteLine($"{Name}: {fights} fight(s), {simulated:0.0} simulated s in {wall.Elapsed.TotalSeconds:0.00} wall s; {string.Join("; ", game.Results)}");
    }
}
