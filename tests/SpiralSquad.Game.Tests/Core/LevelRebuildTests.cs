/*
 * Follows state across level changes, where leftovers of the old level could spoil the next one.
 * Each test writes its progress, and if needed a board file, before the rig starts, then plays
 * through the managers and compares what the next board, label or fight shows. The board text is
 * written by hand in the save format, so Board must be kept in step with JsonSave.
 */
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Tests.Core;

/// <summary>What a level carries over into the next build: the saved bots, the price label, the bots' size.</summary>
public sealed class LevelRebuildTests
{
    /// <summary>
    /// Creates the folder first, because this runs before the game starts and nothing may have been
    /// saved there yet.
    /// </summary>
    static void WriteBoard(TestDataFolder data, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(data.BoardFile)!);
        File.WriteAllText(data.BoardFile, text);
    }

    /// <summary>
    /// Writes one entry per bot and an empty card list. The tuple (2, 3, 1) becomes
    /// {"XPosition":2,"ZPosition":3,"RankPiece":1}.
    /// </summary>
    static string Board(params (int x, int z, int rank)[] bots) =>
        "{\"_PlayerComponent\":[" + string.Join(",", bots.Select(static b => $"{{\"XPosition\":{b.x},\"ZPosition\":{b.z},\"RankPiece\":{b.rank}}}")) + "],\"_CardComponents\":[]}";

    [Fact]
    public void Wrapping_past_the_last_template_builds_the_first_board_that_holds_every_saved_bot()
    {
        (int, int, int)[] saved = [(2, 3, 1), (4, 3, 1), (3, 2, 2), (3, 4, 2), (0, 3, 12), (1, 2, 11), (1, 3, 10), (1, 4, 9)];
        using var game = new GameRig(data =>
        {
            data.WriteProgress("""{"level":5,"attempt":9,"levelNumPrefab":4,"freeBuy":false,"handMerge":false}""");
            WriteBoard(data, Board(saved));
        });
        game.Frames(2);
        Assert.Equal("Level 5", game.Store.CurrentLvl!.name);

        game.Core.GameOver(false);
        game.Core.NextLevel();
        game.Frames(2);

        var board = game.Manager.BoardSetting!;
        Assert.True(board.CellCount() >= saved.Length, $"a {board.sizeX} x {board.sizeZ} board cannot hold {saved.Length} bots");
        // Compares sorted ranks and not cells: the bots may be placed elsewhere on the new board,
        // but none may be lost, doubled or changed in rank.
        Assert.Equal(saved.Select(static b => b.Item3).Order(), board.PlayerBotsList.Select(static b => b.rank).Order());
        // Reads the saved board back as well, since a bot missing there would be gone at the next
        // build even if it stands on the board now.
        var file = JsonRecord.ReadFile<JsonSave>(game.Data.BoardFile).Value!;
        Assert.Equal(saved.Length, file._PlayerComponent.Count);
        Assert.Equal(6, game.Store.Level);
    }

    [Fact]
    public void A_free_purchase_left_unused_on_level_2_does_not_make_level_3_read_free()
    {
        using var game = new GameRig(static data => data.WriteProgress("""{"level":2,"levelNumPrefab":1,"money":0,"price":10,"freeBuy":true}"""));
        // Waits until the label really says Free, so that there is an old text which could be
        // carried over to level 3.
        game.RunUntil(() => game.Hud.priceText!.text == "Free", "level 2 offers the free purchase");

        game.Manager.Fight();
        game.Core.GameOver(false);
        game.Core.NextLevel();
        game.Frames(2);

        Assert.Equal(3, game.Store.Level);
        // The offer was never used, so the price is still the 10 from the progress file.
        Assert.Equal("10", game.Hud.priceText!.text);
    }

    [Fact]
    public void A_bot_bought_just_before_the_fight_ends_its_pop_in_at_full_size()
    {
        using var game = new GameRig(static data => data.WriteProgress("""{"level":2,"levelNumPrefab":1,"money":100,"freeBuy":false}"""));
        game.Frames(2);
        var board = game.Manager.BoardSetting!;
        // Taken from a bot that was on the board before the purchase, as the size the new one has
        // to reach.
        var fullSize = board.PlayerBotsList[0].transform.localScale;

        game.Manager.BuyBot();
        game.Frames(3);
        var bought = board.PlayerBotsList[^1];
        // Confirms the setup: after three frames, 0.05 s, the new bot must still be small, or the
        // final check would pass without testing anything.
        Assert.True(bought.transform.localScale.X < fullSize.X, "the pop-in is still growing");
        game.Manager.Fight();

        // No frame runs after Fight, so the call itself has to bring the bot to full size and
        // can't leave that to the animation.
        Assert.Equal(fullSize, bought.transform.localScale);
    }
}
