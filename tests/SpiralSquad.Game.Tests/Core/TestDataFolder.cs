namespace SpiralSquad.Game.Tests.Core;

/// <summary>A fresh data folder for one test, removed afterwards; scenes made from it save there.</summary>
public sealed class TestDataFolder : IDisposable
{
    public TestDataFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "spiral-squad-tests", Guid.NewGuid().ToString("N"));

    // The game saves off its thread: these paths are given once every save handed over so far is on disk,
    // so a test reads, deletes or replaces what the game last saved.
    public string ProgressFile => Settled(Path.Combine(Root, "data", "USER_DATA.json"));
    public string BoardFile => Settled(Path.Combine(Root, "playerData", "PLAYER_COMPONENT.json"));

    static string Settled(string path)
    {
        SaveWriter.Shared.Flush();
        return path;
    }

    /// <summary>A new current scene whose services keep their files in this folder.</summary>
    public Scene NewScene(ServiceSettings? settings = null)
    {
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        scene.Services = new PlatformServices(Root, settings ?? new ServiceSettings(), NullAudioOutput.InMemory);
        return scene;
    }

    public void WriteProgress(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ProgressFile)!);
        File.WriteAllText(ProgressFile, text);
    }

    public void WriteBoard(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(BoardFile)!);
        File.WriteAllText(BoardFile, text);
    }

    public void Dispose()
    {
        SaveWriter.Shared.Flush();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
