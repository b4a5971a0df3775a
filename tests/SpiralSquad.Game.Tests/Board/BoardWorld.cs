using SpiralSquad.Game.Board;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Board;

/// <summary>
/// The real game scene from the real content, in a fresh data folder, run to the open merge phase;
/// with helpers to set the board up and to drag through the camera as a finger would.
/// </summary>
public sealed class BoardWorld : IDisposable
{
    readonly GameRig rig;

    BoardWorld(string progress, string? boardSave)
    {
        rig = new GameRig(data =>
        {
            data.WriteProgress(progress);
            if (boardSave is null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(data.BoardFile)!);
            File.WriteAllText(data.BoardFile, boardSave);
        });
        RunUntil(() => Input is { IsTouchActive: true }, "the merge phase opens");
    }

    public Scene Scene => rig.Scene;

    /// <summary>A game on <paramref name="level"/> with the given record values and, optionally, a board save file.</summary>
    public static BoardWorld Start(int level = 3, int money = 0, int price = 10, bool freeBuy = false, bool handMerge = true,
        bool sound = true, bool vibration = true, string? boardSave = null)
    {
        var progress = $$"""
            {"dataVersion":0,"level":{{level}},"questionIndex":0,"questionIndexObstacle":0,"zone":1,"bestScore":0,"attempt":1,"money":{{money}},"sound":{{Json(sound)}},"vibration":{{Json(vibration)}},"countShown":1,"levelNumPrefab":0,"price":{{price}},"freeBuy":{{Json(freeBuy)}},"handMerge":{{Json(handMerge)}}}
            """;
        return new BoardWorld(progress, boardSave);
    }

    static string Json(bool value) => value ? "true" : "false";

    public GameManager Manager => GameManager.Instance!;
    public BoardSetting Board => Manager.BoardSetting!;
    public PlayerController Controller => Manager.PlayerController!;
    public GameUI Ui => GameUI.Instance!;
    public GameInput? Input => GameInput.Instance;
    public UserData Record => GameData.Instance!.userData;
    public string BoardFile => rig.Data.BoardFile;
    public IReadOnlyList<HapticPattern> Haptics => Scene.Services.Haptics.Played;

    public Cell Cell(int x, int z) => BoardSetting.cellsBoard[x, z] ?? throw new ArgumentException($"No cell {x}.{z} on this board.");

    public void Tick(int frames = 1) => rig.Frames(frames);

    public void RunUntil(Func<bool> condition, string what, int frameLimit = 600) => rig.RunUntil(condition, what, frameLimit);

    /// <summary>Empties the board, then puts a fresh bot of each given rank on the given cell.</summary>
    public void SetBoard(params (int x, int z, int rank)[] bots)
    {
        foreach (var bot in Board.PlayerBotsList.ToArray())
        {
            bot.currentCell?.GetChessPiece();
            Board.RemovePlayerPieceList(bot);
            Scene.Destroy(bot.gameObject);
        }
        foreach (var (x, z, rank) in bots)
        {
            var bot = Scene.Instantiate(Manager.PlayerBotsPrefab[rank]);
            Board.AddNewPlayerPieceList(bot);
            Cell(x, z).SetChessPieceToCell(bot);
        }
        // New ranks open their cards; the tests want the board, so the cards are put away.
        if (Ui.Buttons[GameUI.PanelCardPopUp]!.ActiveSelf) Ui.ClosePopUp();
        Tick();
    }

    /// <summary>Marks every card as reached, so merges open no pop-up.</summary>
    public void UnlockAllCards()
    {
        foreach (var card in Ui.CardSetting!._cardBotsSaves) card.isActive = true;
    }

    public int? RankAt(int x, int z) => Cell(x, z).playerBot is { } bot && bot.Exists() ? bot.rank : null;

    public Vector2 ScreenPoint(Cell cell) => ScreenPoint(cell.transform.position);

    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, slides through the points in a few frames each, releases at the last.</summary>
    public void Drag(Vector2 from, params Vector2[] through)
    {
        Scene.Pointer.Set(from, true);
        Tick();
        var last = from;
        foreach (var point in through)
        {
            for (var k = 1; k <= 4; k++)
            {
                Scene.Pointer.Set(Vector2.Lerp(last, point, k / 4f), true);
                Tick();
            }
            last = point;
        }
        Scene.Pointer.Set(last, false);
        Tick();
    }

    public void Drag(Cell from, Cell to) => Drag(ScreenPoint(from), ScreenPoint(to));

    public void Press(Vector2 at)
    {
        Scene.Pointer.Set(at, true);
        Tick();
    }

    public void MoveHeld(Vector2 to)
    {
        Scene.Pointer.Set(to, true);
        Tick();
    }

    public void Release()
    {
        Scene.Pointer.Set(Scene.Pointer.position, false);
        Tick();
    }

    public JsonSave ReadBoardFile()
    {
        var read = JsonRecord.ReadFile<JsonSave>(BoardFile);
        Assert.True(read.Ok, read.Error);
        return read.Value!;
    }

    public static string Entries(JsonSave save) =>
        string.Join(" ", save._PlayerComponent.Select(static e => $"{e.XPosition}.{e.ZPosition}:{e.RankPiece}"));

    /// <summary>
    /// Replaces the level's board with one of the given size where the camera looks, built from the
    /// content's cell template, restored from <paramref name="save"/> (none: no file, no initial bots).
    /// </summary>
    public BoardSetting AddFixtureBoard(int size, string? save = null)
    {
        File.Delete(BoardFile);
        if (save is not null) File.WriteAllText(BoardFile, save);
        var cellTemplate = Board.cellPrefab!;
        var at = Board.transform.position;
        Board.gameObject.SetActive(false);
        foreach (var bot in Board.PlayerBotsList) Scene.Destroy(bot.gameObject);
        var root = new GameObject("Fixture Board");
        root.transform.localPosition = at;
        var board = root.AddComponent<BoardSetting>();
        board.sizeX = board.sizeZ = size;
        board.cellPrefab = cellTemplate;
        Scene.Add(root);
        Tick();
        Assert.Same(board, Manager.BoardSetting);
        return board;
    }

    public void Dispose() => rig.Dispose();
}
