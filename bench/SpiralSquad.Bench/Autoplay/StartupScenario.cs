using System.Diagnostics;
using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Bench.Autoplay;

/// <summary>
/// Start-up: the game's process started on a fresh data folder until it has drawn its first frame and
/// exited (--frames 1), median of a few starts. Needs a display (xvfb-run).
/// </summary>
public sealed class StartupScenario : IScenario
{
    public string Name => "startup";

    public void Run()
    {
        if (!DesktopWindow.HasDisplay(out var why))
        {
            Console.WriteLine($"{Name}: skipped, {why} (run under xvfb-run)");
            return;
        }
        var starts = BenchRun.Quick ? 3 : 7;
        var times = new double[starts];
        for (var i = 0; i < starts; i++)
        {
            var info = ChildGame.Start("--frames 1 --no-audio --seed 1", out _);
            var clock = Stopwatch.StartNew();
            using var game = Process.Start(info) ?? throw new InvalidOperationException("the game could not be started");
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            game.WaitForExit();
            times[i] = clock.Elapsed.TotalMilliseconds;
            if (game.ExitCode != 0) throw new InvalidOperationException($"the game exited with {game.ExitCode}: {stderr.Result}");
        }
        Console.WriteLine($"{Name}: {Percentiles.Of(times, 0.5):0} ms median, {times.Max():0} ms slowest of {starts} starts (process start to exit after the first drawn frame)");
    }
}
