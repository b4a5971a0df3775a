using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.EndToEnd;

/// <summary>
/// The real game on a data folder, played only through the pointer as a mouse would: controls are found
/// where the UI's own hit test puts them, bots where the camera shows them. <see cref="Reopen"/> quits and
/// starts the game again on the same folder.
/// </summary>
public sealed class PlayedGame : IDisposable
{
    const int ScanStep = 24;

    readonly TestDataFolder data;
    readonly bool ownsData;

    public PlayedGame(TestDataFolder? folder = null)
    {
        ownsData = folder is null;
        data = folder ?? new TestDataFolder();
        Scene = Start();
    }

    public Scene Scene { get; private set; }
    public TestDataFolder Data => data;
    public GameUI Hud => GameUI.Instance!;
    public GameCore Core => GameCore.Instance!;
    public BoardSetting Board => GameManager.Instance!.BoardSetting!;
    public UserData Record => GameData.Instance!.userData;
    public bool TouchActive => GameInput.Instance is { IsTouchActive: true };

    Scene Start()
    {
        var scene = GameSceneFactory.Create(GameRig.Content, new PlatformServices(data.Root, new ServiceSettings(), NullAudioOutput.InMemory), seed: 1, rethrowExceptions: true);
        Scene = scene;
        // A board placed fresh may reach a card and open its pop-up first.
        RunUntil(() => TouchActive || GameUI.Instance is { IsPopUpOpen: true }, "the merge phase opens");
        return scene;
    }

    /// <summary>Quits (the scene is dropped, nothing more is written) and starts the game again on the same data folder.</summary>
    public void Reopen() => Start();

    public void Frames(int count) => Scene.Frames(count);

    public void RunUntil(Func<bool> condition, string what, int frameLimit = 600) => Scene.RunUntil(condition, what, frameLimit);

    /// <summary>The control named <paramref name="name"/> inside the object named <paramref name="parent"/>, shown or not.</summary>
    public Button Control(string parent, string name)
    {
        foreach (var button in Hud.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.gameObject.name == name && button.transform.parent?.gameObject.name == parent) return button;
        throw new ArgumentException($"The HUD has no control {parent}/{name}.");
    }

    /// <summary>A screen point where a press would go to <paramref name="button"/>, or null when it is hidden or covered everywhere.</summary>
    public Vector2? PointOn(Button button)
    {
        var screen = Scene.Ui.screenSize;
        for (var y = ScanStep / 2f; y < screen.Y; y += ScanStep)
            for (var x = ScanStep / 2f; x < screen.X; x += ScanStep)
            {
                var at = new Vector2(x, y);
                if (ReferenceEquals(Scene.Ui.HandlerAt(at), button)) return at;
            }
        return null;
    }

    /// <summary>Clicks the control like a mouse: press on it, hold a few frames, release.</summary>
    public void Click(Button button)
    {
        var at = PointOn(button) ?? throw new InvalidOperationException($"{button.gameObject.name} cannot be clicked: it is hidden or covered.");
        ClickAt(at);
    }

    public void ClickAt(Vector2 at)
    {
        Scene.Pointer.Set(at, true);
        Frames(3);
        Scene.Pointer.Set(at, false);
        Frames(2);
    }

    public Cell Cell(int x, int z) => BoardSetting.cellsBoard[x, z] ?? throw new ArgumentException($"No cell {x}.{z} on this board.");

    public Vector2 ScreenPoint(Cell cell)
    {
        var p = Camera.main!.WorldToScreenPoint(cell.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on one cell, glides to the other over a dozen frames and releases there.</summary>
    public void Drag(Cell from, Cell to)
    {
        var a = ScreenPoint(from);
        var b = ScreenPoint(to);
        Scene.Pointer.Set(a, true);
        Frames(2);
        for (var k = 1; k <= 12; k++)
        {
            Scene.Pointer.Set(Vector2.Lerp(a, b, k / 12f), true);
            Frames(1);
        }
        Scene.Pointer.Set(b, false);
        Frames(2);
    }

    public int? RankAt(int x, int z) => Cell(x, z).playerBot is { } bot && bot.Exists() ? bot.rank : null;

    /// <summary>The live board as "x.z:rank" in cell order, for comparing two sessions.</summary>
    public string BoardText()
    {
        var parts = new List<string>();
        var cells = BoardSetting.cellsBoard;
        for (var z = 0; z < cells.GetLength(1); z++)
            for (var x = 0; x < cells.GetLength(0); x++)
                if (cells[x, z] is { } cell && RankAt(x, z) is int rank) parts.Add($"{cell.indexPosX}.{cell.indexPosZ}:{rank}");
        return string.Join(" ", parts);
    }

    public string UnlockedCards()
    {
        var cards = Hud.CardSetting!;
        var parts = new List<int>();
        for (var r = 0; r < cards._cardBotsSaves.Length; r++)
            if (cards.IsUnlocked(r)) parts.Add(r);
        return string.Join(",", parts);
    }

    public bool PanelShown(int index) => Hud.Buttons[index] is { } panel && panel.Exists() && panel.activeInHierarchy;

    /// <summary>Merges the two level-1 bots, closes their new card, wins the level and opens level 2.</summary>
    public void WinLevelOneByMerging()
    {
        Drag(Cell(0, 1), Cell(2, 1));
        Click(Control("CardPopUp", "CloseButton"));
        Core.GameOver(false);
        Click(Control("WonPanel", "NextButton"));
        RunUntil(() => TouchActive, "level 2 opens");
    }

    public void Dispose()
    {
        if (ownsData) data.Dispose();
    }
}
