/*
 * Checks how a board is built and filled: the diamond of cells, where purchases land and what they
 * cost, and how a saved board or the initial placement is restored. Each test starts its own
 * BoardWorld, which runs the real game to the open merge phase, and many then swap in a small
 * fixture board whose cells are known. Cells are read through the static BoardSetting.cellsBoard,
 * so a fixture board has to be added before its cells are looked up. Outcomes are read from the
 * record, the labels, the bots and the written board file.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Tests.Board;

public class BoardBuildTests
{
    [Fact]
    public void A_five_by_five_board_has_13_named_cells_centred_on_its_object()
    {
        using var world = BoardWorld.Start();
        var board = world.AddFixtureBoard(5);
        var names = new List<string>();
        for (var z = 0; z < 5; z++)
        for (var x = 0; x < 5; x++)
        {
            // The first index is x and the second z, while the loops run z outermost, so the names
            // are collected row by row.
            var cell = BoardSetting.cellsBoard[x, z];
            // A cell exists where its steps from the centre (2, 2) add up to at most 2. The rows
            // therefore hold 1, 3, 5, 3 and 1 cells, 13 in all: (1, 1) is 1 + 1 = 2 and inside,
            // (0, 1) is 2 + 1 = 3 and stays null.
            var inside = Math.Abs(x - 2) + Math.Abs(z - 2) <= 2;
            Assert.Equal(inside, cell is not null);
            if (cell is null) continue;
            Assert.Equal((x, z), (cell.indexPosX, cell.indexPosZ));
            Assert.Same(board.transform, cell.transform.parent);
            names.Add(cell.name);
        }
        Assert.Equal(
            ["Tile - 2.0", "Tile - 1.1", "Tile - 2.1", "Tile - 3.1", "Tile - 0.2", "Tile - 1.2", "Tile - 2.2", "Tile - 3.2", "Tile - 4.2", "Tile - 1.3", "Tile - 2.3", "Tile - 3.3", "Tile - 2.4"],
            names);
        Assert.Equal(Vector3.One, board.cellPrefab!.transform.localScale);
        Assert.Equal(board.transform.position, BoardSetting.cellsBoard[2, 2]!.transform.position);
        // Cell (1, 3) is one step left of the centre and one step up in z, so this offset fixes
        // the spacing at one unit on both axes.
        Assert.Equal(board.transform.position + new Vector3(-1f, 0f, 1f), BoardSetting.cellsBoard[1, 3]!.transform.position);
    }

    [Fact]
    public void Purchases_take_the_first_free_cell_row_by_row_and_a_full_board_takes_nothing_but_is_still_saved()
    {
        using var world = BoardWorld.Start(money: 1000, price: 10);
        world.AddFixtureBoard(3);
        (int, int)[] order = [(1, 0), (0, 1), (1, 1), (2, 1), (1, 2)];
        // After each purchase the newly filled cell is appended, so the list records the order of
        // filling and not just the final state.
        var filled = new List<(int, int)>();
        foreach (var _ in order)
        {
            world.Manager.BuyBot();
            world.Tick();
            foreach (var (x, z) in order)
                if (world.RankAt(x, z) == 0 && !filled.Contains((x, z))) filled.Add((x, z));
        }
        Assert.Equal(order, filled);
        var (money, price) = (world.Record.money, world.Record.price);
        // Each purchase costs the current price and then raises it by 2: five cost 10 + 12 + 14 +
        // 16 + 18 = 70, leaving 930 coins and a price of 20.
        Assert.Equal((1000 - 10 - 12 - 14 - 16 - 18, 20), (money, price));

        // With 930 coins against a price of 20, only the full board can stop the sixth purchase.
        // Deleting the file first means that reading it below proves the refused purchase wrote it
        // again.
        File.Delete(world.BoardFile);
        world.Manager.BuyBot();
        Assert.Equal((money, price), (world.Record.money, world.Record.price));
        Assert.Equal(5, world.Board.PlayerBotsList.Count);
        Assert.Equal("1.0:0 0.1:0 1.1:0 2.1:0 1.2:0", BoardWorld.Entries(world.ReadBoardFile()));
    }

    [Fact]
    public void On_level_2_the_free_purchase_reads_Free_and_then_prices_run_12_14_16()
    {
        using var world = BoardWorld.Start(level: 2, money: 100, price: 10, freeBuy: true);
        world.Tick(2);
        Assert.Equal("Free", world.Ui.priceText!.text);
        Assert.True(world.Ui.HandBuy!.ActiveSelf);

        var seen = new List<(int money, int price, string label)>();
        for (var i = 0; i < 3; i++)
        {
            world.Manager.BuyBot();
            seen.Add((world.Record.money, world.Record.price, world.Ui.priceText.text));
        }
        // The free purchase takes no coins but still raises the price from 10 to 12. The next two
        // cost 12 and 14: 100 - 12 = 88, then 88 - 14 = 74.
        Assert.Equal([(100, 12, "12"), (88, 14, "14"), (74, 16, "16")], seen);
        Assert.False(world.Ui.HandBuy.ActiveSelf);
        Assert.False(world.Record.freeBuy);
    }

    [Fact]
    public void A_free_purchase_left_over_from_level_2_is_still_free_on_level_3_but_the_label_shows_the_price()
    {
        // Zero coins make the flag the only way to get a bot: the first purchase succeeds without
        // payment, and the second is refused at price 12.
        using var world = BoardWorld.Start(level: 3, money: 0, price: 10, freeBuy: true);
        world.Tick(2);
        Assert.Equal("10", world.Ui.priceText!.text);
        Assert.False(world.Ui.HandBuy!.ActiveSelf);
        var bots = world.Board.PlayerBotsList.Count;
        world.Manager.BuyBot();
        Assert.Equal((0, 12, bots + 1), (world.Record.money, world.Record.price, world.Board.PlayerBotsList.Count));
        world.Manager.BuyBot();
        Assert.Equal(bots + 1, world.Board.PlayerBotsList.Count);
    }

    [Fact]
    public void A_bought_bot_grows_in_from_a_tenth_of_its_size_and_ends_facing_forward()
    {
        using var world = BoardWorld.Start(money: 100);
        world.AddFixtureBoard(3);
        world.Manager.BuyBot();
        var bot = world.Cell(1, 0).playerBot!;
        var full = world.Manager.PlayerBotsPrefab[0].transform.localScale;
        // Read before any frame passes, so this is the starting size; the limit of a fifth leaves
        // room above the tenth.
        Assert.True(bot.transform.localScale.X < full.X * 0.2f);
        world.Tick(9);
        var midway = bot.transform.localScale.X;
        Assert.InRange(midway, full.X * 0.3f, full.X * 0.8f);
        Assert.True(MathX.Angle(bot.transform.rotation, Quaternion.Identity) > 10f, "the bot does not spin while it grows");
        // 21 frames have passed by now, and the size must equal the prefab's exactly, so the
        // growth has to end on the full value and not merely near it.
        world.Tick(12);
        Assert.Equal(full, bot.transform.localScale);
        Assert.True(MathX.Angle(bot.transform.rotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void A_paid_purchase_never_leaves_negative_coins()
    {
        using var world = BoardWorld.Start(money: 5, price: 12);
        world.Ui.RemoveCoins();
        // Called directly, without a check that the price can be paid: 5 - 12 stops at 0.
        // RemoveCoins and AddPrice each raise the price by 1 here, 12 to 13 to 14, which together
        // make the step of 2 seen in the other tests.
        Assert.Equal((0, 13, "0"), (world.Record.money, world.Record.price, world.Ui.cointText!.text));
        world.Ui.AddPrice();
        Assert.Equal(14, world.Record.price);
    }

    [Fact]
    public void A_restored_board_moves_entries_off_missing_or_taken_cells_to_free_ones_skips_unknown_ranks_and_logs_them()
    {
        const string save = """
            {"_PlayerComponent":[{"XPosition":9,"ZPosition":9,"RankPiece":0},{"XPosition":1,"ZPosition":1,"RankPiece":99},
            {"XPosition":1,"ZPosition":1,"RankPiece":2},{"XPosition":1,"ZPosition":1,"RankPiece":3}],
            "_CardComponents":[{"rankBot":0,"isActiveCard":true},{"rankBot":1,"isActiveCard":true},{"rankBot":2,"isActiveCard":true}]}
            """;
        using var world = BoardWorld.Start();
        // Cleared after the start and before the fixture is built, so the lines checked below come
        // from restoring this save.
        Log.ClearRecent();
        world.AddFixtureBoard(3, save);
        Assert.Equal(2, world.RankAt(1, 1));
        Assert.Equal(3, world.Board.PlayerBotsList.Count);
        // Traced in save order: 9.9 is not on the board, so rank 0 goes to the first free cell,
        // 1.0; rank 99 is skipped; rank 2 gets its own cell, 1.1; rank 3 finds 1.1 taken and 1.0
        // filled, so it goes to 0.1.
        Assert.Equal("1.0:0 1.1:2 0.1:3", BoardWorld.Entries(world.ReadBoardFile()));
        Assert.Contains(Log.Recent, line => line.Contains("9.9") && line.Contains("not on this board"));
        Assert.Contains(Log.Recent, line => line.Contains("rank 99") && line.Contains("skipped"));
        Assert.Contains(Log.Recent, line => line.Contains("rank 3") && line.Contains("taken"));
        var cards = world.Ui.CardSetting!;
        // Rank 1 has an active card in the save but no bot there; rank 3 has a bot but no card
        // entry. Both count as unlocked.
        Assert.True(cards.IsUnlocked(1));
        Assert.True(cards.IsUnlocked(3));
    }

    [Fact]
    public void A_save_without_bots_gives_the_initial_placement_and_keeps_the_content_card_states()
    {
        const string save = """{"_PlayerComponent":[],"_CardComponents":[{"rankBot":0,"isActiveCard":true},{"rankBot":1,"isActiveCard":true},{"rankBot":2,"isActiveCard":true}]}""";
        using var world = BoardWorld.Start(boardSave: save);
        var initial = world.Board.PlayerBotSettings;
        Assert.NotEmpty(initial);
        Assert.Equal(initial.Length, world.Board.PlayerBotsList.Count);
        foreach (var entry in initial) Assert.Equal(entry.playerPrefab!.rank, world.RankAt(entry.indexPosX, entry.indexPosZ));
        var cards = world.Ui.CardSetting!;
        for (var rank = 0; rank <= 2; rank++)
        {
            var placed = Array.Exists(initial, e => e.playerPrefab!.rank == rank);
            // The save marks ranks 0 to 2 as active, yet a card is expected open only where the
            // initial placement has a bot of that rank, so card flags from a save without bots
            // must not be taken over.
            Assert.Equal(placed, cards.IsUnlocked(rank));
        }
    }
}
