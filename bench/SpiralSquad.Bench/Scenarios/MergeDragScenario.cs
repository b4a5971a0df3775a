using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// The real game scene from the real content in its merge phase, a 7 × 7 board full of bots, and a finger
/// holding a bot and sweeping it across the board (pick ray, cell colouring, merge-target lighting), then
/// the cost of one merge (two bots off, the next rank instantiated, the board saved).
/// </summary>
public sealed class MergeDragScenario : IScenario
{
    public string Name => "merge-drag";

    public void Run()
    {
        using var game = new MergePhaseGame();
        var scene = game.Scene;
        var manager = GameManager.Instance!;
        var level = manager.BoardSetting!;
        var cellTemplate = level.cellPrefab!;
        level.gameObject.SetActive(false);
        var root = scene.CreateObject("Bench Board");
        root.transform.position = level.transform.position;
        var board = root.AddComponent<BoardSetting>();
        board.sizeX = board.sizeZ = 7;
        board.cellPrefab = cellTemplate;
        scene.Tick(1f / 60f);
        foreach (var card in GameUI.Instance!.CardSetting!._cardBotsSaves) card.isActive = true;
        var rank = 0;
        foreach (var cell in BoardSetting.cellsBoard)
        {
            if (cell is null) continue;
            var bot = scene.Instantiate(manager.PlayerBotsPrefab[rank++ % 6]);
            board.AddNewPlayerPieceList(bot);
            cell.SetChessPieceToCell(bot);
        }
        scene.Tick(1f / 60f);

        var camera = Camera.main!;
        Vector2 Screen(int x, int z)
        {
            var p = camera.WorldToScreenPoint(BoardSetting.cellsBoard[x, z]!.transform.position);
            return new Vector2(p.X, p.Y);
        }
        var from = Screen(3, 0);
        var to = Screen(3, 6);
        scene.Pointer.Set(from, true);
        scene.Tick(1f / 60f);
        var frame = 0;
        FrameStats.Measure(Name + " (held drag)", warmupFrames: 120, frames: 600, () =>
        {
            var t = (frame++ % 120) / 119f;
            scene.Pointer.Set(Vector2.Lerp(from, to, t), true);
            scene.Tick(1f / 60f);
        });
        if (manager.PlayerController!.selectPlayerBot is null) throw new InvalidOperationException("No bot was being dragged.");
        scene.Pointer.Set(from, false);
        scene.Tick(1f / 60f);

        // Each merge: two rank-0 bots side by side, one dragged onto the other.
        var controller = manager.PlayerController!;
        var a = BoardSetting.cellsBoard[3, 3]!;
        var b = BoardSetting.cellsBoard[3, 4]!;
        OpStats.Measure(Name + " (two bots placed, merged, board saved)", warmup: 20, count: 200, () =>
        {
            foreach (var cell in (Cell[])[a, b])
            {
                if (cell.playerBot is { } old)
                {
                    cell.GetChessPiece();
                    board.RemovePlayerPieceList(old);
                    scene.Destroy(old.gameObject);
                }
                var bot = scene.Instantiate(manager.PlayerBotsPrefab[0]);
                board.AddNewPlayerPieceList(bot);
                cell.SetChessPieceToCell(bot);
            }
            controller.selectFirstCell = a;
            controller.selectPlayerBot = a.GetChessPiece();
            controller.selectCurrentCell = b;
            controller.PlacePlayerBot();
            scene.Tick(1f / 60f);
            if (b.playerBot?.rank != 1) throw new InvalidOperationException("The merge did not happen.");
        });
    }
}
