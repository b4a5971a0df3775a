/*
 * Plays the first merge with a scripted mouse in the real window, then checks the board, the UI
 * state and the final picture. Each step waits for the state it needs before the next input,
 * because a control's position is looked up at the moment of the click and the lookup throws if
 * the control is hidden or covered.
 */
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using static SpiralSquad.Desktop.Tests.EndToEnd.GameInWindow;

namespace SpiralSquad.Desktop.Tests.EndToEnd;

public class FirstMergeWindowTests
{
    [Fact]
    public void In_the_window_a_scripted_mouse_merges_the_level_one_bots_closes_the_pop_up_and_Esc_closes_the_cards()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "merged.png");

        var code = WindowFixture.Play(GameSceneLoader.From(), dir, shot, run =>
        {
            run.RunUntil(MergePhaseOpen, "merge phase open");
            run.Drag(Cell(0, 1), Cell(2, 1));
            run.RunUntil(PopUpShown, "pop-up shown");
            run.Click(Control("CardPopUp", "CloseButton"));
            run.RunUntil(() => !PopUpShown(), "pop-up closed");
            run.Click(Control("MergePanel", "CardsButton"));
            run.RunUntil(CardsShown, "card collection shown");
            // Calls the loop's escape action directly instead of sending a key press.
            run.Loop.Escape();
            run.RunUntil(() => !CardsShown(), "card collection closed");
        });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.False(GameUI.Instance!.IsPopUpOpen);
        Assert.True(GameInput.Instance is { IsTouchActive: true });
        // The drag must empty the source cell and leave a bot of rank 1 on the target cell.
        Assert.Null(BoardSetting.cellsBoard[0, 1]!.playerBot);
        var merged = BoardSetting.cellsBoard[2, 1]!.playerBot;
        Assert.Equal(1, merged!.rank);

        // Nothing covers the board in the last frame: the merged bot's body is drawn in its own orange.
        var body = merged.gameObject.GetComponentsInChildren<Renderer>()[0];
        var pixel = WindowFixture.At(WindowFixture.ReadPng(shot), Camera.main!.WorldToScreenPoint(body.transform.position));
        Assert.True(pixel.R > pixel.G + 40 && pixel.R > pixel.B + 60, $"the rank-1 bot's body is drawn {pixel}");
    }
}
