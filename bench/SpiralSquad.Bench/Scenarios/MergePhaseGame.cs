using SpiralSquad.Game.Core;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>The real game scene from the real content, saving to a fresh data folder, stepped until its merge phase opens; removed with its folder.</summary>
sealed class MergePhaseGame : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "spiral-squad-bench", Guid.NewGuid().ToString("N"));

    public MergePhaseGame()
    {
        var content = GameSceneFactory.LoadContent().Require();
        Scene = GameSceneFactory.Create(content, new PlatformServices(folder, new ServiceSettings(), NullAudioOutput.InMemory), seed: 1);
        for (var i = 0; i < 5 && GameInput.Instance is not { IsTouchActive: true }; i++) Scene.Tick(1f / 60f);
    }

    public Scene Scene { get; }

    public void Dispose()
    {
        SaveWriter.Shared.Flush();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
