using System.Diagnostics;
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Bench.Fight;

/// <summary>
/// The first level on a fresh data folder played by the game's own autoplayer, as `--headless --autoplay`
/// runs it (fixed 1/60 s frames, nav builds in step): the figure is game seconds simulated per wall-clock
/// second from the Fight press to the end panel.
/// </summary>
public sealed class LevelHeadlessScenario : IScenario
{
    const int MaxFrames = 60 * 60 * 30;

    public string Name => "level-headless";

    public void Run()
    {
        // The first play warms the JIT, as the other benchmarks' warm-up frames do; the second is measured.
        PlayOnce();
        var (seconds, wall, result) = PlayOnce();
        Console.WriteLine($"{Name}: {seconds / wall:0}");
        Console.WriteLine($"{Name}: {result}; {seconds:0.0} game s in {wall:0.000} s");
    }

    /// <summary>One level from a fresh folder: the game seconds from the Fight press to the end, the wall seconds they took, and the level line.</summary>
    static (double seconds, double wall, string result) PlayOnce()
    {
        var folder = Path.Combine(Path.GetTempPath(), "spiral-squad-bench", Guid.NewGuid().ToString("N"));
        try
        {
            var options = new HostOptions(Headless: true, NoAudio: true, Seed: 1, Autoplay: true, Levels: 1);
            var load = GameSceneLoader.Create(options, new PlatformServices(folder, new ServiceSettings(), NullAudioOutput.InMemory));
            var scene = load.Scene ?? throw new InvalidOperationException("content refused: " + string.Join("; ", load.Errors));
            var play = load.Play ?? throw new InvalidOperationException("the game scene cannot play itself");
            scene.Navigation.BuildInBackground = false;
            var autoplayer = play.MakeAutoplayer();
            string? result = null;
            var watch = play.MakeLevelWatch(line => result = line);
            void Frame()
            {
                autoplayer();
                scene.Tick(GameHost.HeadlessStep);
                watch();
            }

            var frames = 0;
            while (GameManager.Instance is not { isFight: true } && result is null && frames++ < MaxFrames) Frame();
            if (GameManager.Instance is not { isFight: true }) throw new InvalidOperationException("The autoplayer never pressed Fight.");
            var fightFrames = 0;
            var clock = Stopwatch.StartNew();
            while (result is null && fightFrames < MaxFrames)
            {
                Frame();
                fightFrames++;
            }
            clock.Stop();
            if (result is null) throw new InvalidOperationException($"The level did not end within {MaxFrames} frames of fighting.");
            return (fightFrames * (double)GameHost.HeadlessStep, clock.Elapsed.TotalSeconds, result);
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
