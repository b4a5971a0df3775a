/*
 * Builds a playable game for a test and gives short access to its main objects. The parsed content
 * is loaded once and shared by every rig, so tests must not change its templates, while the data
 * folder and the scene are new for each rig.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Content;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Tests.Core;

/// <summary>The real game scene from the real content, saving into a fresh data folder, stepped at 1/60 s.</summary>
public sealed class GameRig : IDisposable
{
    public const float Step = 1f / 60f;

    static readonly Lazy<ContentLibrary> content = new(static () => GameSceneFactory.LoadContent().Require());

    public GameRig(Action<TestDataFolder>? beforeStart = null, int seed = 1)
    {
        // Runs before the scene exists, so save files written here are already there when the game
        // starts. Data is set by its initializer, ahead of the constructor body.
        beforeStart?.Invoke(Data);
        Scene = GameSceneFactory.Create(content.Value, new PlatformServices(Data.Root, new ServiceSettings(), NullAudioOutput.InMemory), seed, rethrowExceptions: true);
    }

    public static ContentLibrary Content => content.Value;
    public TestDataFolder Data { get; } = new();
    public Scene Scene { get; }
    public GameData Store => GameData.Instance!;
    public GameCore Core => GameCore.Instance!;
    public GameManager Manager => GameManager.Instance!;
    public GameUI Hud => GameUI.Instance!;

    public void Frames(int count) => Scene.Frames(count);

    public void RunUntil(Func<bool> condition, string what, int frameLimit = 600) => Scene.RunUntil(condition, what, frameLimit);

    /// <summary>
    /// A missing button entry counts as not shown instead of throwing.
    /// </summary>
    public bool PanelShown(int index) => Hud.Buttons[index].Exists() && Hud.Buttons[index]!.ActiveSelf;

    public void Dispose() => Data.Dispose();
}
