/*
 * Checks dragging bots over the board: merging, swapping, returning home, cell colours, and what
 * saves and purchases do while a bot is lifted. Drags go through screen points and the scene's
 * pointer, one frame per move, so the real camera and input path decide which cell is under the
 * finger. Tests set up a fixture board first, then unlock the cards, then place the bots. A full
 * Drag covers finished gestures, while Press, MoveHeld and Release let a test look at the state in
 * between.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Tests.Board;

public class DragMergeTests
{
    [Fact]
    public void Dragging_a_bot_onto_an_equal_one_merges_them_into_the_next_rank_and_saves()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        // Without this, a merge into a rank not reached before would open its card, and the board
        // would rest under the pop-up.
        world.UnlockAllCards();
        world.SetBoard((1, 0, 0), (1, 2, 0), (0, 1, 4));
        // Cleared last before the drag, so the list compared below holds just what the merge
        // played.
        world.Scene.Services.Haptics.ClearPlayed();

        world.Drag(world.Cell(1, 0), world.Cell(1, 2));

        Assert.Null(world.RankAt(1, 0));
        Assert.Equal(1, world.RankAt(1, 2));
        // Two bots leave the list and one joins it: 3 - 2 + 1 = 2. The rank 4 bystander comes
        // first in the file, the merged bot after it.
        Assert.Equal(2, world.Board.PlayerBotsList.Count);
        Assert.Equal("0.1:4 1.2:1", BoardWorld.Entries(world.ReadBoardFile()));
        Assert.Equal([HapticPattern.LightImpact], world.Haptics);
        Assert.True(world.Scene.Services.CameraShake.ActiveCount > 0);
        Assert.Null(world.Controller.selectPlayerBot);
    }

    [Fact]
    public void Dragging_onto_a_bot_of_another_rank_swaps_the_two()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        world.UnlockAllCards();
        world.SetBoard((1, 0, 2), (1, 2, 1));
        world.Drag(world.Cell(1, 0), world.Cell(1, 2));
        // The ranks trade cells and the count stays at 2, so both bots survive the drop.
        Assert.Equal((1, 2), (world.RankAt(1, 0), world.RankAt(1, 2)));
        Assert.Equal(2, world.Board.PlayerBotsList.Count);
    }

    [Fact]
    public void Two_highest_rank_bots_do_not_merge_and_no_cell_offers_a_merge_while_one_is_dragged()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        world.UnlockAllCards();
        // Ranks are indexes into the prefab array, so the last index is the highest rank and has
        // no next one to merge into.
        var highest = world.Manager.PlayerBotsPrefab.Length - 1;
        world.SetBoard((1, 0, highest), (1, 2, highest));

        world.Press(world.ScreenPoint(world.Cell(1, 0)));
        world.MoveHeld(world.ScreenPoint(world.Cell(1, 2)));
        // Checked while the bot is held over its equal, the moment when a lower rank would have
        // its merge targets lit.
        foreach (var cell in BoardSetting.cellsBoard)
            if (cell is not null) Assert.NotEqual(Cell.ColorMergeTarget, cell.ColorIndex);
        Assert.Equal(Cell.ColorHovered, world.Cell(1, 2).ColorIndex);
        Assert.Equal(Cell.ColorSource, world.Cell(1, 0).ColorIndex);
        world.Release();

        Assert.Equal((highest, highest), (world.RankAt(1, 0), world.RankAt(1, 2)));
        // Both cells hold the same rank whether the bots swap or stay, so the count of 2 is what
        // shows that neither was used up.
        Assert.Equal(2, world.Board.PlayerBotsList.Count);
        // Release must put every cell back to normal, the source and the hovered one included.
        foreach (var cell in BoardSetting.cellsBoard)
            if (cell is not null) Assert.Equal(Cell.ColorNormal, cell.ColorIndex);
    }

    [Fact]
    public void A_dragged_bot_lights_the_cells_of_its_rank_as_merge_targets()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        world.UnlockAllCards();
        world.SetBoard((1, 0, 3), (1, 2, 3), (0, 1, 5));
        world.Press(world.ScreenPoint(world.Cell(1, 0)));
        // The finger rests on the empty middle cell, so all four states show at once: source at
        // 1.0, hovered at 1.1, merge target at 1.2 with the same rank 3, and normal at 0.1 with
        // rank 5.
        world.MoveHeld(world.ScreenPoint(world.Cell(1, 1)));
        Assert.Equal(Cell.ColorMergeTarget, world.Cell(1, 2).ColorIndex);
        Assert.Equal(Cell.ColorNormal, world.Cell(0, 1).ColorIndex);
        var target = world.Cell(1, 2);
        // The colour has to reach both the mesh's second material and its color value; the index
        // alone would not show that it was applied.
        Assert.Equal(target.colors[Cell.ColorMergeTarget], target.mesh!.materials[1]);
        Assert.Equal(target.colors[Cell.ColorMergeTarget], target.mesh.color);
        Assert.Equal(world.Cell(1, 0).colors[Cell.ColorSource], world.Cell(1, 0).mesh!.color);
        Assert.Equal(world.Cell(1, 1).colors[Cell.ColorHovered], world.Cell(1, 1).mesh!.color);
        world.Release();
    }

    [Fact]
    public void Released_off_the_board_the_bot_lands_on_the_last_cell_the_finger_crossed()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        world.UnlockAllCards();
        world.SetBoard((1, 0, 0), (1, 2, 0));
        // A screen point away from the board, used as the place where the finger ends up with no
        // cell below it.
        var offBoard = new Vector2(20f, 20f);

        // Over an empty cell, then off the board: it moves to that cell.
        world.Drag(world.ScreenPoint(world.Cell(1, 0)), world.ScreenPoint(world.Cell(1, 1)), offBoard);
        Assert.Equal((null, 0), (world.RankAt(1, 0), world.RankAt(1, 1)));

        // Over an equal bot, then off the board: the merge still happens.
        world.Drag(world.ScreenPoint(world.Cell(1, 1)), world.ScreenPoint(world.Cell(1, 2)), offBoard);
        Assert.Equal((null, 1), (world.RankAt(1, 1), world.RankAt(1, 2)));

        // Off the board without crossing another cell: back home.
        world.Drag(world.ScreenPoint(world.Cell(1, 2)), offBoard);
        Assert.Equal(1, world.RankAt(1, 2));
        Assert.Single(world.Board.PlayerBotsList);
    }

    /// <summary>
    /// A bot is picked up by the press itself: sliding onto one later, from beside the board or
    /// from an empty cell, must not lift it.
    /// </summary>
    [Fact]
    public void A_press_beside_the_board_or_on_an_empty_cell_moves_nothing()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        world.UnlockAllCards();
        world.SetBoard((1, 0, 0));
        world.Drag(new Vector2(20f, 20f), world.ScreenPoint(world.Cell(1, 0)));
        world.Drag(world.Cell(1, 1), world.Cell(1, 0));
        Assert.Equal(0, world.RankAt(1, 0));
        Assert.Null(world.RankAt(1, 1));
    }

    [Fact]
    public void A_save_during_a_drag_records_the_lifted_bot_at_the_cell_it_came_from()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        world.UnlockAllCards();
        world.SetBoard((1, 0, 2), (1, 2, 5));
        world.Press(world.ScreenPoint(world.Cell(1, 0)));
        world.MoveHeld(world.ScreenPoint(world.Cell(1, 1)));
        Assert.NotNull(world.Controller.selectPlayerBot);

        SaveSetting.SaveComponent();
        // The finger is over 1.1, but the file must still say 1.0. A game closed in mid-drag then
        // restores the bot to a cell it really held, and 1.1 counts only after the release.
        Assert.Equal("1.0:2 1.2:5", BoardWorld.Entries(world.ReadBoardFile()));

        world.Release();
        Assert.Equal(2, world.RankAt(1, 1));
    }

    [Fact]
    public void Holding_a_drag_allocates_nothing_per_frame()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        world.UnlockAllCards();
        world.SetBoard((1, 0, 0), (1, 2, 0), (0, 1, 2), (2, 1, 2));
        var a = world.ScreenPoint(world.Cell(1, 0));
        var b = world.ScreenPoint(world.Cell(1, 2));
        world.Press(a);
        // These moves run the drag code before measuring starts, so one-time costs such as
        // compiling the methods stay out of the count.
        for (var i = 0; i < 30; i++) world.MoveHeld(Vector2.Lerp(a, b, i / 30f));

        // The counter covers this thread alone and includes the helper's own work, so MoveHeld and
        // the frame it runs must stay free of allocations too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) world.MoveHeld(Vector2.Lerp(b, a, i / 120f));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the bot was still held after the measured frames; otherwise a count of zero
        // could come from a drag that had ended.
        Assert.NotNull(world.Controller.selectPlayerBot);
        Assert.Equal(0, allocated);
        world.Release();
    }

    [Fact]
    public void A_purchase_during_a_drag_leaves_the_lifted_bot_its_home_cell()
    {
        using var world = BoardWorld.Start(money: 100);
        world.AddFixtureBoard(3);
        world.UnlockAllCards();
        world.SetBoard((1, 0, 4));
        world.Press(world.ScreenPoint(world.Cell(1, 0)));
        world.Manager.BuyBot();
        // Lifting empties cell 1.0, which comes first in filling order, yet the purchase must pass
        // over it and take 0.1. If it took 1.0, the lifted bot would have no home to return to.
        Assert.Equal(0, world.RankAt(0, 1));
        Assert.Null(world.Cell(1, 0).playerBot);
        // Off the board without crossing another cell, the release sends the rank 4 bot back to
        // 1.0, and the file then lists both bots at their own cells.
        world.MoveHeld(new Vector2(20f, 20f));
        world.Release();
        Assert.Equal((4, 0), (world.RankAt(1, 0), world.RankAt(0, 1)));
        Assert.Equal("1.0:4 0.1:0", BoardWorld.Entries(world.ReadBoardFile()));
    }
}
