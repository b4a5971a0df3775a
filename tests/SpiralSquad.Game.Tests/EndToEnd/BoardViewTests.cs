/*
 * Opens a level from a written progress file and projects its board cells through the main camera
 * to screen points. Corners outside the screen and centres where the UI's hit test finds a control
 * are gathered as faults, so one failure reports them together.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.EndToEnd;

/// <summary>What the player sees of each level's board in the portrait screen.</summary>
public class BoardViewTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Every_cell_of_the_level_board_is_on_screen_and_clear_of_the_controls(int level)
    {
        using var data = new TestDataFolder();
        // The file must be on disk before PlayedGame is constructed, because its constructor
        // starts the game on this folder.
        data.WriteProgress($$"""
            {"dataVersion":0,"level":{{level}},"questionIndex":0,"questionIndexObstacle":0,"zone":1,"bestScore":0,"attempt":1,"money":0,"sound":true,"vibration":true,"countShown":1,"levelNumPrefab":{{level - 1}},"price":10,"freeBuy":false,"handMerge":false}
            """);
        using var game = new PlayedGame(data);
        if (game.Hud.IsPopUpOpen) game.Click(game.Control("CardPopUp", "CloseButton"));
        var screen = game.Scene.Ui.screenSize;
        var camera = Camera.main!;
        var faults = new List<string>();
        foreach (var cell in BoardSetting.cellsBoard)
        {
            if (cell is null) continue;
            var centre = cell.transform.position;
            // Half the world scale gives the corner offsets, which lie level with the cell's
            // centre.
            var half = cell.transform.lossyScale * 0.5f;
            foreach (var corner in (Vector3[])[new(-half.X, 0f, -half.Z), new(half.X, 0f, -half.Z), new(-half.X, 0f, half.Z), new(half.X, 0f, half.Z)])
            {
                var p = camera.WorldToScreenPoint(centre + corner);
                if (p.X < 0f || p.X > screen.X || p.Y < 0f || p.Y > screen.Y)
                {
                    faults.Add($"cell {cell.indexPosX}.{cell.indexPosZ} leaves the screen at ({p.X:0}, {p.Y:0})");
                    // One corner outside is enough; stopping here keeps a cell to one screen
                    // fault.
                    break;
                }
            }
            var c = camera.WorldToScreenPoint(centre);
            // HandlerAt names what a press would reach here, so a control found over the centre
            // would take the cell's clicks.
            if (game.Scene.Ui.HandlerAt(new Vector2(c.X, c.Y)) is Behaviour control)
                faults.Add($"cell {cell.indexPosX}.{cell.indexPosZ} lies under {control.gameObject.name}");
        }
        Assert.True(faults.Count == 0, $"level {level} ({screen.X}x{screen.Y}): {string.Join("; ", faults)}");
    }
}
