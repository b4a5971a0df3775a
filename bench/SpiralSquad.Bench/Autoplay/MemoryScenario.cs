/*
 * Runs the game as a child process, polls its peak resident memory until it exits, then prints the
 * highest reading with the number of level lines it wrote.
 */
using System.Diagnostics;

namespace SpiralSquad.Bench.Autoplay;

/// <summary>Peak resident memory of the game process over a 10-level headless autoplay (Linux only: read from /proc).</summary>
public sealed class MemoryScenario : IScenario
{
    public string Name => "memory";

    public void Run()
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine($"{Name}: skipped, reads /proc (Linux only)");
            return;
        }
        const int Levels = 10;
        var info = ChildGame.Start($"--headless --autoplay --levels {Levels} --seed 1", out _);
        using var game = Process.Start(info) ?? throw new InvalidOperationException("the game could not be started");
        // Both pipes are drained while the child runs: a full one would block its writes, and the
        // wait below would never end.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        // The kernel's peak only rises, so polling every 20 ms can miss just the last moments; a
        // failed read's -1 loses to Max.
        long peak = 0;
        while (!game.WaitForExit(20)) peak = Math.Max(peak, ChildGame.PeakResidentBytes(game));
        if (game.ExitCode != 0) throw new InvalidOperationException($"the game exited with {game.ExitCode}: {stderr.Result}");
        var lines = stdout.Result.Split('\n').Count(static l => l.StartsWith("level ", StringComparison.Ordinal));
        Console.WriteLine($"{Name}: {peak / 1048576.0:0} MB peak resident over {lines} autoplayed levels");
    }
}
