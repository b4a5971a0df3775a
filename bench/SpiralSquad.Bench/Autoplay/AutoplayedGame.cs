/*
 * Builds one headless scene in the constructor; each Frame call then feeds the autoplayer, ticks
 * the scene by a fixed 1/60 s and lets the watch append finished levels to Results, which callers
 * poll to know when to stop.
 */
using SpiralSquad.Game.Autoplay;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Bench.Autoplay;

/// <summary>The real game from content playing itself headless, as --headless --autoplay runs it, on a fresh temporary data folder.</summary>
public sealed class AutoplayedGame : IDisposable
{
    public const float Step = 1f / 60f;

    readonly Autoplayer player;
    readonly LevelWatch watch;

    public AutoplayedGame(int seed = 1)
    {
        Directory.CreateDirectory(DataPath);
        var content = GameSceneFactory.LoadContent().Require();
        Scene = GameSceneFactory.Create(content, PlatformServices.ForDataPath(DataPath, NullAudioOutput.InMemory), seed, rethrowExceptions: true);
        // Navigation builds in step with the tick, so frames do not depend on thread timing.
        Scene.Navigation.BuildInBackground = false;
        player = new Autoplayer(Scene);
        watch = new LevelWatch(Scene) { LevelFinished = Results.Add };
    }

    public string DataPath { get; } = Path.Combine(Path.GetTempPath(), "spiral-squad-bench", Guid.NewGuid().ToString("N"));
    public Scene Scene { get; }
    public List<LevelResult> Results { get; } = new();

    public void Frame()
    {
        player.Feed();
        Scene.Tick(Step);
        watch.Observe();
    }

    public void Dispose()
    {
        // Pending saves are written out first, so none lands in the folder while it is being
        // deleted.
        SaveWriter.Shared.Flush();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
