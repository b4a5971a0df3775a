/*
 * Checks the board file: what the game writes into it and how it restores bots and cards from it.
 * Most tests put a file in place in the GameRig callback, step two frames so that the board loads
 * and is saved again, and read the file back through ReadBoardFile. Bots and Cards turn the
 * records into tuples, so one comparison covers content and order. The last two tests call
 * SaveSetting.SaveComponent themselves, to save in a state that play alone would not readily
 * reach.
 */
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Save;

public sealed class BoardSaveTests
{
    const string Level2 = """{"level":2,"levelNumPrefab":1}""";

    static JsonSave ReadBoardFile(GameRig game) => JsonRecord.ReadFile<JsonSave>(game.Data.BoardFile).Value!;

    /// <summary>
    /// The tuple is x, z and rank.
    /// </summary>
    static (int, int, int)[] Bots(JsonSave save) => save._PlayerComponent.Select(static b => (b.XPosition, b.ZPosition, b.RankPiece)).ToArray();
    static (int, bool)[] Cards(JsonSave save) => save._CardComponents.Select(static c => (c.rankBot, c.isActiveCard)).ToArray();

    static void WriteBoard(TestDataFolder data, string text) => data.WriteBoard(text);

    [Fact]
    public void A_first_start_writes_the_initial_bots_and_the_card_states_indented()
    {
        using var game = new GameRig();
        game.Frames(2);

        var text = File.ReadAllText(game.Data.BoardFile);
        Assert.Contains('\n', text);
        var save = ReadBoardFile(game);
        Assert.Equal([(0, 1, 0), (2, 1, 0)], Bots(save));
        // Fourteen cards, ranks 0 to 13, of which only rank 0 starts active.
        Assert.Equal([(0, true), .. Enumerable.Range(1, 13).Select(static r => (r, false))], Cards(save));
    }

    [Fact]
    public void The_compact_form_is_read_back_and_rewritten_with_the_same_content()
    {
        using var game = new GameRig(data =>
        {
            data.WriteProgress(Level2);
            WriteBoard(data, """{"_PlayerComponent":[{"XPosition":1,"ZPosition":0,"RankPiece":0}],"_CardComponents":[{"rankBot":0,"isActiveCard":true},{"rankBot":1,"isActiveCard":false}]}""");
        });
        game.Frames(2);

        var bot = Assert.Single(game.Manager.BoardSetting!.PlayerBotsList);
        Assert.Equal((1, 0, 0), (bot.currentCell!.indexPosX, bot.currentCell.indexPosZ, bot.rank));
        var save = ReadBoardFile(game);
        Assert.Equal([(1, 0, 0)], Bots(save));
        // The file named two cards; the rewritten one holds all fourteen, with the missing ones
        // inactive.
        Assert.Equal([(0, true), .. Enumerable.Range(1, 13).Select(static r => (r, false))], Cards(save));
    }

    [Fact]
    public void An_unreadable_board_file_is_kept_aside_and_the_board_gets_its_initial_bots()
    {
        Log.ClearRecent();
        // Broken in two ways: text where a number belongs and no closing brace.
        using var game = new GameRig(data => WriteBoard(data, """{"_PlayerComponent":[{"XPosition":"one"}]"""));
        game.Frames(2);

        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(game.Data.BoardFile)!, "PLAYER_COMPONENT.json.corrupt-*"));
        Assert.Equal("""{"_PlayerComponent":[{"XPosition":"one"}]""", File.ReadAllText(aside));
        Assert.Single(Log.Recent, static l => l.Contains("board save file could not be read", StringComparison.Ordinal));
        // The new file replaces the damaged one under the old name, with the same two bots as a
        // first start.
        Assert.Equal([(0, 1, 0), (2, 1, 0)], Bots(ReadBoardFile(game)));
    }

    [Fact]
    public void Saved_entries_on_missing_cells_move_to_free_cells_and_ranks_without_a_template_are_skipped_and_logged()
    {
        Log.ClearRecent();
        using var game = new GameRig(data =>
        {
            data.WriteProgress(Level2);
            // Four cases in order: a cell the board lacks, a rank without a template, coordinates
            // off the board, and a valid entry.
            WriteBoard(data, """{"_PlayerComponent":[{"XPosition":0,"ZPosition":0,"RankPiece":0},{"XPosition":1,"ZPosition":0,"RankPiece":99},{"XPosition":9,"ZPosition":-1,"RankPiece":1},{"XPosition":1,"ZPosition":1,"RankPiece":2}],"_CardComponents":[]}""");
        });
        game.Frames(2);

        // Rank 99 is dropped, which leaves (1, 0) for the first bot. The third goes to (0, 1), and
        // the last keeps its saved cell (1, 1) although it is listed after the two that had to
        // move.
        Assert.Equal([(1, 0, 0), (0, 1, 1), (1, 1, 2)], Bots(ReadBoardFile(game)));
        Assert.Equal(1, Log.Recent.Count(static l => l.Contains("skipped", StringComparison.Ordinal)));
        Assert.Equal(2, Log.Recent.Count(static l => l.Contains("moved from", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_board_file_that_cannot_be_written_is_reported_and_play_goes_on()
    {
        using var game = new GameRig();
        game.Frames(2);
        File.Delete(game.Data.BoardFile);
        // A folder with the file's name makes the write fail.
        Directory.CreateDirectory(game.Data.BoardFile);
        Log.ClearRecent();

        SaveSetting.SaveComponent();
        // Flushed before the log is read, so that a queued write has been tried by then.
        SaveWriter.Shared.Flush();

        Assert.Single(Log.Recent, static l => l.StartsWith("The board could not be saved", StringComparison.Ordinal));
        // One more frame must run without an exception after the failed save.
        game.Frames(1);
    }

    [Fact]
    public void A_save_while_a_bot_is_lifted_records_it_at_the_cell_it_was_picked_from()
    {
        using var game = new GameRig();
        game.Frames(2);
        var controller = game.Manager.PlayerController!;
        var cell = SpiralSquad.Game.Board.BoardSetting.cellsBoard[2, 1]!;
        var bot = cell.playerBot!;
        // Sets by hand the two fields that describe a lifted bot: the cell it came from and the
        // bot taken off it.
        controller.selectFirstCell = cell;
        controller.selectPlayerBot = cell.GetChessPiece();

        SaveSetting.SaveComponent();

        // The bot has no cell of its own here, so the (2, 1) in the file cannot have come from
        // currentCell.
        Assert.Null(bot.currentCell);
        Assert.Equal([(0, 1, 0), (2, 1, 0)], Bots(ReadBoardFile(game)));
    }
}
