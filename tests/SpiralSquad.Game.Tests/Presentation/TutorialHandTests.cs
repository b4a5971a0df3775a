/*
 * Checks the hint for a possible merge: a hand that glides between two matching bots and an effect
 * on their cells. Tests lay out a small board with SetBoard, whose entries are x, z and rank, then
 * start the hint with ShowToMergeEffect or by releasing a drag. They read the hand's state from
 * the HUD and the effect from the cells. The glide test compares positions in canvas space, so
 * cell positions go through CanvasPoint first.
 */
using SpiralSquad.Game.Tests.Board;

namespace SpiralSquad.Game.Tests.Presentation;

public class TutorialHandTests
{
    [Fact]
    public void On_level_2_the_merge_hand_shows_until_the_first_pick_up_which_clears_handMerge_for_good()
    {
        using var world = BoardWorld.Start(level: 2, handMerge: true);
        world.AddFixtureBoard(3);
        // The rank 3 bot has no partner. Dragging it to a free cell is a pick-up without a merge,
        // so the rank 0 pair stays and its effect can still be checked.
        world.SetBoard((1, 0, 0), (1, 2, 0), (0, 1, 3));
        world.Controller.ShowToMergeEffect();
        Assert.True(world.Ui.IsHandRunning);
        Assert.True(world.Ui.HandPanel!.ActiveSelf);

        world.Drag(world.Cell(0, 1), world.Cell(2, 1));
        Assert.False(world.Record.handMerge);
        Assert.False(world.Ui.IsHandRunning);
        Assert.False(world.Ui.HandPanel.ActiveSelf);
        // The hint effect still marks the pair.
        Assert.True(world.Cell(1, 0).effectMergeTutor!.ActiveSelf);
    }

    [Fact]
    public void On_level_1_the_hand_comes_back_after_every_release_while_a_pair_exists()
    {
        using var world = BoardWorld.Start(level: 1);
        world.AddFixtureBoard(3);
        world.UnlockAllCards();
        world.SetBoard((1, 0, 0), (1, 2, 0), (0, 1, 5));
        // Moves one bot of the pair to a free cell; the hint must follow it to (1, 1).
        world.Drag(world.Cell(1, 0), world.Cell(1, 1));
        Assert.True(world.Ui.IsHandRunning);
        Assert.True(world.Cell(1, 1).effectMergeTutor!.ActiveSelf);

        // The merge leaves ranks 1 and 5: no pair, so neither hand nor hint.
        world.Drag(world.Cell(1, 1), world.Cell(1, 2));
        Assert.Equal(1, world.RankAt(1, 2));
        Assert.False(world.Ui.IsHandRunning);
        // The board array has null entries where there is no cell, hence the check inside the
        // loop.
        foreach (var cell in SpiralSquad.Game.Board.BoardSetting.cellsBoard)
            if (cell is not null) Assert.False(cell.effectMergeTutor!.ActiveSelf);
    }

    [Fact]
    public void The_hand_glides_from_the_first_hinted_cell_to_the_second_in_one_and_a_half_seconds()
    {
        using var world = BoardWorld.Start(level: 1);
        world.AddFixtureBoard(3);
        world.SetBoard((1, 0, 0), (1, 2, 0));
        world.Controller.ShowToMergeEffect();
        var hand = world.Ui.Hand!;
        var from = CanvasPoint(world, world.Cell(1, 0).transform.position);
        var to = CanvasPoint(world, world.Cell(1, 2).transform.position);
        var span = Vector2.Distance(from, to);
        // Guards the checks below: with the cells close together on screen, any hand position
        // would pass.
        Assert.True(span > 100f, "the two cells are not apart on screen");
        Assert.True(Vector2.Distance(from, Flat(hand.localPosition)) < span * 0.05f, "the hand does not start on the first cell");

        // Half of the glide at 60 frames a second: 45 frames are 0.75 s of 1.5 s.
        world.Tick(45);
        var midway = Flat(hand.localPosition);
        Assert.True(Vector2.Distance(midway, to) < Vector2.Distance(midway, from), "the hand is not gliding towards the second cell");
        // Up to 60 more frames reach 105 in all, past the 90 a 1.5 s glide takes; the next call
        // then watches the way back.
        Assert.True(ClosestApproach(world, hand, to, 60) < 1f, "the hand did not reach the second cell");
        Assert.True(ClosestApproach(world, hand, from, 100) < 1f, "the hand did not glide back to the first cell");
    }

    /// <summary>
    /// Steps all the frames given and keeps the smallest distance seen, so the hand need not be on
    /// the point in one exact frame. It does not stop early, so a following call starts that many
    /// frames later.
    /// </summary>
    static float ClosestApproach(BoardWorld world, RectTransform hand, Vector2 point, int frames)
    {
        var best = float.MaxValue;
        for (var i = 0; i < frames; i++)
        {
            world.Tick();
            best = Math.Min(best, Vector2.Distance(point, Flat(hand.localPosition)));
        }
        return best;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static Vector2 CanvasPoint(BoardWorld world, Vector3 position)
    {
        var camera = Camera.main!;
        var canvas = world.Ui.mCanvas!;
        var screen = camera.WorldToScreenPoint(position);
        // Scales pixels to canvas units and moves the origin from the corner to the centre, to
        // match the hand's localPosition. On a canvas whose rect and sizeDelta agree, the middle
        // of the screen becomes (0, 0).
        return new Vector2(
            screen.X * (canvas.rect.width / camera.pixelWidth) - canvas.sizeDelta.X * 0.5f,
            screen.Y * (canvas.rect.height / camera.pixelHeight) - canvas.sizeDelta.Y * 0.5f);
    }
}
