/*
 * Writes two save files into a fresh data folder, starts the game on them in a window, and checks
 * that the saved level and bots come back. The script gives no input and only waits for the merge
 * phase, so what is on screen comes from the saves. Bots are checked by colour, at the pixel where
 * each body's centre projects.
 */
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Desktop.Tests.EndToEnd;

public class SavedGameWindowTests
{
    /// <summary>
    /// Level 2 is the value the test later expects in the HUD's level label.
    /// </summary>
    const string Progress = """
        {"dataVersion":0,"level":2,"questionIndex":0,"questionIndexObstacle":0,"zone":1,"bestScore":0,"attempt":2,"money":30,"sound":true,"vibration":true,"countShown":1,"levelNumPrefab":1,"price":12,"freeBuy":false,"handMerge":false}
        """;

    /// <summary>
    /// Puts a rank 1 bot on cell 0.1 and a rank 2 bot on cell 1.1. Cards for ranks 0 to 2 are
    /// already active, in keeping with the check that no pop-up opens.
    /// </summary>
    const string Board = """
        {"_PlayerComponent":[{"XPosition":0,"ZPosition":1,"RankPiece":1},{"XPosition":1,"ZPosition":1,"RankPiece":2}],
         "_CardComponents":[{"rankBot":0,"isActiveCard":true},{"rankBot":1,"isActiveCard":true},{"rankBot":2,"isActiveCard":true}]}
        """;

    [Fact]
    public void A_saved_game_reopens_in_the_window_with_each_bot_drawn_on_its_cell_in_its_rank_colour_and_no_pop_up()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        // Writing a file does not create its folder, so both must exist first.
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        Directory.CreateDirectory(Path.Combine(dir, "playerData"));
        File.WriteAllText(Path.Combine(dir, "data", "USER_DATA.json"), Progress);
        File.WriteAllText(Path.Combine(dir, "playerData", "PLAYER_COMPONENT.json"), Board);
        var shot = Path.Combine(dir, "shot.png");

        var code = WindowFixture.Play(GameSceneLoader.From(), dir, shot, run => run.RunUntil(GameInWindow.MergePhaseOpen, "merge phase open"));

        Assert.Equal(ExitCodes.Ok, code);
        Assert.False(GameUI.Instance!.IsPopUpOpen);
        Assert.Equal("2", GameUI.Instance.lvlNumS!.text);
        var pixels = WindowFixture.ReadPng(shot);
        var orange = BodyPixel(pixels, 0, 1);
        Assert.True(orange.R > orange.G + 40 && orange.R > orange.B + 60, $"the rank-1 bot's body is drawn {orange}");
        var green = BodyPixel(pixels, 1, 1);
        Assert.True(green.G > green.R + 40 && green.G > green.B + 40, $"the rank-2 bot's body is drawn {green}");
    }

    /// <summary>The pixel at the centre of the body (the first part) of the bot on a cell.</summary>
    static Raylib_cs.Color BodyPixel(Raylib_cs.Color[,] pixels, int x, int z)
    {
        var bot = BoardSetting.cellsBoard[x, z]?.playerBot;
        // Checked before the body is read, so an empty cell fails with its coordinates.
        Assert.True(bot.Exists(), $"no bot on cell {x}.{z}");
        var body = bot!.gameObject.GetComponentsInChildren<Renderer>()[0];
        return WindowFixture.At(pixels, Camera.main!.WorldToScreenPoint(body.transform.position));
    }
}
