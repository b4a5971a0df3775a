/*
 * Plays the first levels through PlayedGame, which presses, drags and releases the pointer and
 * ticks the scene between those steps. Expected boards are compared as "x.z:rank" text, read row
 * by row, so "2.1:1" is a rank 1 bot on cell 2.1. Two equal bots merge into one of the next rank
 * on the cell where the drag ends. Some tests call GameOver or AddCoins directly to skip a fight
 * or its income. Tests of saving use Reopen, which builds a new scene on the same folder.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Tests.Enemies;

namespace SpiralSquad.Game.Tests.EndToEnd;

/// <summary>A first run played with the mouse alone, from an empty data folder.</summary>
public class NewPlayerTests
{
    [Fact]
    public void Level_one_is_merged_by_mouse_and_its_card_pop_up_and_the_collection_work_by_mouse()
    {
        using var game = new PlayedGame();
        var left = game.Cell(0, 1);
        var right = game.Cell(2, 1);

        // Level 1: two equal bots, their hint and the moving hand; no Buy control.
        Assert.Equal(("1", "2"), (game.Hud.lvlNumS!.text, game.Hud.lvlNumE!.text));
        Assert.Equal("0.1:0 2.1:0", game.BoardText());
        // A null point means that the scan found nowhere on screen where a press reaches Buy.
        Assert.Null(game.PointOn(game.Control("MergePanel", "BuyButton")));
        Assert.True(left.effectMergeTutor!.ActiveSelf && right.effectMergeTutor!.ActiveSelf);
        Assert.True(game.Hud.HandPanel!.activeInHierarchy && game.Hud.IsHandRunning);
        var handStart = game.Hud.Hand!.anchoredPosition;
        // 45 frames are 0.75 s, time for the hand to leave its starting position.
        game.Frames(45);
        Assert.NotEqual(handStart, game.Hud.Hand.anchoredPosition);

        // A plain move hides the hint while the bot is held and shows it again on the new pair.
        var middle = game.Cell(1, 1);
        game.Drag(left, middle);
        // The rank stays 0 and both bots remain, which tells a move from a merge.
        Assert.Equal("1.1:0 2.1:0", game.BoardText());
        Assert.True(middle.effectMergeTutor!.ActiveSelf && right.effectMergeTutor!.ActiveSelf && !left.effectMergeTutor!.ActiveSelf);
        Assert.True(game.Hud.IsHandRunning);

        game.Drag(middle, right);

        // Two rank 0 bots have become one rank 1 bot on the target cell, and the source cell is
        // empty.
        Assert.Equal("2.1:1", game.BoardText());
        Assert.False(right.effectMergeTutor!.ActiveSelf);
        Assert.False(game.Hud.HandPanel.activeInHierarchy);
        Assert.True(game.PanelShown(GameUI.PanelCardPopUp));
        Assert.Equal(game.Hud.CardSetting!.typeCard[1].name, game.Hud.cardPopUp!.name!.text);
        // The numbers are ranks: 0 from the starting bots and 1 from this merge.
        Assert.Equal("0,1", game.UnlockedCards());

        // Under the pop-up neither the board nor the Fight control answers the mouse.
        Assert.Null(game.PointOn(game.Control("MergePanel", "FightButton")));
        // Drag aims at screen points without asking what covers them, whereas Click throws for a
        // covered control. That lets the test try the board beneath the pop-up.
        game.Drag(right, game.Cell(1, 1));
        Assert.Equal("2.1:1", game.BoardText());

        game.Click(game.Control("CardPopUp", "CloseButton"));
        Assert.False(game.PanelShown(GameUI.PanelCardPopUp));
        // The same drag now succeeds, which shows that the open pop-up was what stopped it before.
        game.Drag(right, game.Cell(1, 1));
        Assert.Equal("1.1:1", game.BoardText());

        // The collection: reached cards show their bot, the rest read "blocked" with no name and 0 / 0.
        game.Click(game.Control("MergePanel", "CardsButton"));
        var cards = game.Hud.CardSetting;
        Assert.True(game.Hud.cardsPanel!.activeInHierarchy);
        Assert.Equal(cards.typeCard[1].name, cards.itemCard[1].name!.text);
        // The closed pop-up still holds the texts of the rank 1 card, so they serve as the
        // expected values for the same card in the collection.
        Assert.Equal((game.Hud.cardPopUp.damageT!.text, game.Hud.cardPopUp.healthT!.text), (cards.itemCard[1].damageT!.text, cards.itemCard[1].healthT!.text));
        Assert.Null(game.PointOn(game.Control("MergePanel", "FightButton")));
        Assert.True(cards.itemCard[1].ability!.ActiveSelf);
        // Only ranks 0 and 1 are unlocked at this point, so card 5 is a locked one.
        var locked = cards.itemCard[5];
        Assert.Equal((CardSetting.LockedDescription, "", "0", "0"), (locked.descriptionText!.text, locked.name!.text, locked.damageT!.text, locked.healthT!.text));
        Assert.False(locked.nameBg!.ActiveSelf);
        Assert.Equal(cards.typeCard[5].deactiveIcon, locked.icon!.sprite);
        game.Drag(game.Cell(1, 1), game.Cell(1, 0));
        Assert.Equal("1.1:1", game.BoardText());

        game.Click(game.Control("CardsPanel", "CloseButton"));
        Assert.False(game.Hud.cardsPanel.activeInHierarchy);
        // Repeats the drag that the open collection blocked, to prove that closing it gives the
        // board back.
        game.Drag(game.Cell(1, 1), game.Cell(1, 0));
        Assert.Equal("1.0:1", game.BoardText());
    }

    [Fact]
    public void After_a_won_fight_level_two_offers_the_free_buy_and_a_merge_there_opens_the_next_card()
    {
        using var game = new PlayedGame();
        game.Drag(game.Cell(0, 1), game.Cell(2, 1));
        game.Click(game.Control("CardPopUp", "CloseButton"));

        game.Click(game.Control("MergePanel", "FightButton"));
        // A click lasts five frames in all, so the merge panel, board and touch input must be off
        // by then.
        Assert.False(game.PanelShown(GameUI.PanelMerge));
        Assert.False(game.Board.gameObject.activeInHierarchy);
        Assert.False(game.TouchActive);
        game.RunUntil(() => game.PanelShown(GameUI.PanelSkills), "the opening skill menu");
        game.Frames(20);
        game.Click(game.Control("SkillPanel", "Offer 1"));
        Assert.False(game.PanelShown(GameUI.PanelSkills));
        // The limit of 180 * 60 frames allows 180 seconds of game time at 1/60 s a frame.
        EnemyRig.FightFinishingEnemies(game.Scene, frameLimit: 180 * 60);
        Assert.True(game.PanelShown(GameUI.PanelWon));

        game.Click(game.Control("WonPanel", "NextButton"));
        // The Next click runs only five frames, so the test waits for touch input to return before
        // it reads the new level's board.
        game.RunUntil(() => game.TouchActive, "level 2 opens");

        Assert.Equal(("2", "3"), (game.Hud.lvlNumS!.text, game.Hud.lvlNumE!.text));
        // The merged bot is carried over on the same cell.
        Assert.Equal("2.1:1", game.BoardText());
        var buy = game.Control("MergePanel", "BuyButton");
        Assert.NotNull(game.PointOn(buy));
        Assert.Equal(GameUI.FreeLabel, game.Hud.priceText!.text);
        Assert.True(game.Hud.HandBuy!.activeInHierarchy);

        game.Click(buy);
        // Cell 1.0 precedes 2.1 because the text goes through row z = 0 before row z = 1.
        Assert.Equal("1.0:0 2.1:1", game.BoardText());
        // Level 1's waves hold 18 enemies of one coin each; the free purchase leaves them all.
        Assert.Equal(("12", 12, 18, false), (game.Hud.priceText.text, game.Record.price, game.Record.money, game.Record.freeBuy));
        Assert.False(game.Hud.HandBuy.activeInHierarchy);

        // The coins won in the fight buy the next bot.
        game.Click(buy);
        Assert.Equal("1.0:0 0.1:0 2.1:1", game.BoardText());
        // The second bot cost the 12 shown before the click: 18 - 12 = 6 coins remain, and the
        // price rises to 14.
        Assert.Equal(("14", 6), (game.Hud.priceText.text, game.Record.money));

        // Too few coins left: the next click buys nothing.
        game.Click(buy);
        Assert.Equal("1.0:0 0.1:0 2.1:1", game.BoardText());
        // 6 coins are less than the price of 14, so board and money both stay as they were.
        Assert.Equal(6, game.Record.money);

        game.Drag(game.Cell(1, 0), game.Cell(0, 1));
        // This merge gives another rank 1 bot, whose card is already unlocked, so no pop-up opens.
        Assert.False(game.PanelShown(GameUI.PanelCardPopUp));
        game.Drag(game.Cell(0, 1), game.Cell(2, 1));
        // Rank 1 onto rank 1 gives the first rank 2 bot, and a newly reached rank opens its card.
        Assert.Equal("2.1:2", game.BoardText());
        Assert.True(game.PanelShown(GameUI.PanelCardPopUp));
        Assert.Equal(game.Hud.CardSetting!.typeCard[2].name, game.Hud.cardPopUp!.name!.text);
        game.Click(game.Control("CardPopUp", "CloseButton"));
        Assert.True(game.TouchActive);
    }

    [Fact]
    public void Closing_and_reopening_after_merges_and_purchases_finds_the_board_cards_and_counters_as_they_were()
    {
        using var game = new PlayedGame();
        game.WinLevelOneByMerging();
        var buy = game.Control("MergePanel", "BuyButton");
        game.Click(buy);
        // WinLevelOneByMerging ends the fight through GameOver, without fighting for coins. These
        // 20 coins pay for the second purchase: 20 - 12 = 8 remain.
        game.Hud.AddCoins(20);
        game.Click(buy);
        game.Drag(game.Cell(1, 0), game.Cell(0, 1));
        var board = game.BoardText();
        var cards = game.UnlockedCards();
        // The values are taken before the restart, since Record looks up the current game's data
        // whenever it is read.
        var counters = (game.Record.level, game.Record.money, game.Record.price, game.Record.freeBuy, game.Record.handMerge);

        game.Reopen();

        // Checking the captured board against a literal first ensures that the two sessions do not
        // merely agree on a wrong state.
        Assert.Equal("0.1:1 2.1:1", board);
        Assert.Equal(board, game.BoardText());
        Assert.Equal(cards, game.UnlockedCards());
        Assert.Equal((2, 8, 14, false, false), counters);
        Assert.Equal(counters, (game.Record.level, game.Record.money, game.Record.price, game.Record.freeBuy, game.Record.handMerge));
        Assert.Equal(("2", "14"), (game.Hud.lvlNumS!.text, game.Hud.priceText!.text));
        Assert.False(game.PanelShown(GameUI.PanelCardPopUp));
        Assert.False(game.Hud.HandBuy!.activeInHierarchy);
        // Cells are looked up again after the restart, and two restored rank 1 bots must still
        // merge into rank 2.
        game.Drag(game.Cell(0, 1), game.Cell(2, 1));
        Assert.Equal("2.1:2", game.BoardText());
    }

    [Fact]
    public void Quitting_mid_fight_reopens_the_merge_phase_with_the_board_from_the_start_of_the_fight()
    {
        using var game = new PlayedGame();
        game.Drag(game.Cell(0, 1), game.Cell(2, 1));
        game.Click(game.Control("CardPopUp", "CloseButton"));
        game.Click(game.Control("MergePanel", "FightButton"));
        // Two seconds of fighting pass before the game is dropped, so the session ends with no
        // result.
        game.Frames(120);

        game.Reopen();

        // The level is still 1 and the merged bot is back on the cell it held when Fight was
        // pressed.
        Assert.Equal(("1", "2.1:1"), (game.Hud.lvlNumS!.text, game.BoardText()));
        Assert.True(game.Board.gameObject.activeInHierarchy);
        Assert.NotNull(game.PointOn(game.Control("MergePanel", "FightButton")));
        Assert.False(game.PanelShown(GameUI.PanelCardPopUp));
    }

    [Fact]
    public void Closing_and_reopening_right_after_a_move_finds_the_bot_where_it_was_moved()
    {
        using var game = new PlayedGame();
        game.Drag(game.Cell(0, 1), game.Cell(2, 1));
        game.Click(game.Control("CardPopUp", "CloseButton"));
        // Neither a purchase nor a fight follows this move, so the move itself has to get the new
        // position saved.
        game.Drag(game.Cell(2, 1), game.Cell(1, 2));
        Assert.Equal("1.2:1", game.BoardText());

        game.Reopen();

        Assert.Equal("1.2:1", game.BoardText());
    }

    [Fact]
    public void A_lost_fight_and_Restart_give_back_the_board_as_it_was_when_the_fight_began()
    {
        using var game = new PlayedGame();
        game.Drag(game.Cell(0, 1), game.Cell(2, 1));
        game.Click(game.Control("CardPopUp", "CloseButton"));
        // Moving the bot to 1.1 after the merge makes the expected board differ both from the
        // level's opening one and from the one right after merging.
        game.Drag(game.Cell(2, 1), game.Cell(1, 1));

        game.Click(game.Control("MergePanel", "FightButton"));
        game.Frames(30);
        // Passing true ends the fight as lost; the tests that need a win pass false.
        game.Core.GameOver(true);
        Assert.True(game.PanelShown(GameUI.PanelLost));
        game.Click(game.Control("LostPanel", "RestartButton"));
        game.RunUntil(() => game.TouchActive, "level 1 opens again");

        Assert.Equal(("1", "1.1:1"), (game.Hud.lvlNumS!.text, game.BoardText()));
        Assert.True(game.PanelShown(GameUI.PanelMerge));
        Assert.False(game.PanelShown(GameUI.PanelLost));
        Assert.NotNull(game.PointOn(game.Control("MergePanel", "FightButton")));
    }

    [Fact]
    public void Every_bot_of_level_two_comes_along_to_the_larger_board_of_level_three()
    {
        using var game = new PlayedGame();
        game.WinLevelOneByMerging();
        var buy = game.Control("MergePanel", "BuyButton");
        game.Click(buy);
        // 12 coins are exactly the price after the free purchase, so the second bot can be bought.
        game.Hud.AddCoins(12);
        game.Click(buy);
        Assert.Equal("1.0:0 0.1:0 2.1:1", game.BoardText());

        game.Click(game.Control("MergePanel", "FightButton"));
        game.Core.GameOver(false);
        game.Click(game.Control("WonPanel", "NextButton"));
        game.RunUntil(() => game.TouchActive, "level 3 opens");

        Assert.Equal("3", game.Hud.lvlNumS!.text);
        // Reads the board's bot list apart from its cells, counting live bots that stand on a
        // cell. Sorting makes the order of the list irrelevant.
        var ranks = game.Board.PlayerBotsList.Where(static b => b.Exists() && b.currentCell is not null).Select(static b => b.rank).Order().ToArray();
        Assert.Equal([0, 0, 1], ranks);
        // The small diamond keeps its shape in the middle of the large one.
        Assert.Equal("2.1:0 1.2:0 3.2:1", game.BoardText());
    }

    [Fact]
    public void While_a_bot_is_dragged_its_cell_the_hovered_cell_and_its_merge_partner_are_drawn_highlighted()
    {
        using var game = new PlayedGame();
        var from = game.Cell(0, 1);
        var partner = game.Cell(2, 1);
        var hovered = game.Cell(1, 1);
        var untouched = game.Cell(1, 0);

        // The pointer is driven by hand because Drag releases before it returns, and the
        // highlights are checked while the button is held.
        game.Scene.Pointer.Set(game.ScreenPoint(from), true);
        game.Frames(2);
        game.Scene.Pointer.Set(game.ScreenPoint(hovered), true);
        game.Frames(2);

        Assert.Equal(
            (from.colors[Cell.ColorSource], hovered.colors[Cell.ColorHovered], partner.colors[Cell.ColorMergeTarget]),
            (from.mesh!.color, hovered.mesh!.color, partner.mesh!.color));
        // A cell with no part in the drag must differ from the source, or equal colours everywhere
        // could pass unnoticed.
        Assert.NotEqual(untouched.mesh!.color, from.mesh.color);
        game.Scene.Pointer.Set(game.ScreenPoint(hovered), false);
        game.Frames(2);
    }
}
