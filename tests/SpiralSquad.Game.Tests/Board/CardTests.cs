/*
 * Checks the cards that announce a newly reached rank, the collection panel that lists them, and
 * how both make the board stop answering to touch. Ranks are reached through merges, purchases or
 * SetBoard, panels are closed through their real buttons, and IsTouchActive together with further
 * drags shows whether the board answers. A frame is run after each close before touch is checked.
 * Cards are indexed by rank, in typeCard as well as in itemCard.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Tests.Board;

public class CardTests
{
    /// <summary>
    /// Finds a button by its path below the UI root; a path that no longer exists makes the test
    /// fail here.
    /// </summary>
    static Button Control(GameUI ui, string path) => ui.transform.Find(path)!.gameObject.GetComponent<Button>()!;

    [Fact]
    public void The_first_bot_of_a_new_rank_opens_its_card_and_the_board_rests_until_the_card_is_closed()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        // Placing these bots unlocks their ranks and SetBoard puts any pop-up away, so rank 3,
        // made by the two rank 2 bots, is the one still to be reached. The rank 0 pair serves to
        // try a drag under the pop-up.
        world.SetBoard((1, 0, 2), (1, 2, 2), (0, 1, 0), (2, 1, 0));
        Assert.False(world.Ui.CardSetting!.IsUnlocked(3));

        world.Drag(world.Cell(1, 0), world.Cell(1, 2));

        // The release finished: the new bot stands on its cell and nothing is selected.
        Assert.Equal(3, world.RankAt(1, 2));
        Assert.Null(world.Controller.selectPlayerBot);
        var popUp = world.Ui.Buttons[GameUI.PanelCardPopUp]!;
        Assert.True(popUp.ActiveSelf);
        Assert.False(world.Input!.IsTouchActive);
        var card = world.Ui.cardPopUp!;
        var template = world.Manager.PlayerBotsPrefab[3];
        Assert.Equal(world.Ui.CardSetting.typeCard[3].name, card.name!.text);
        // The card must show the rank 3 prefab's own damage and starting health, so these follow
        // the content and need no fixed numbers.
        Assert.Equal($"{template.damage}", card.damageT!.text);
        Assert.Equal($"{template.healthBar!.GetStartHealth()}", card.healthT!.text);
        Assert.True(world.Ui.CardSetting.IsUnlocked(3));
        // The file is read while the pop-up is still open, so the unlock must be saved by the
        // merge and not by closing the card.
        Assert.Contains(world.ReadBoardFile()._CardComponents, c => c.rankBot == 3 && c.isActiveCard);

        // Under the pop-up the board does not answer.
        world.Drag(world.Cell(0, 1), world.Cell(2, 1));
        Assert.Equal((0, 0), (world.RankAt(0, 1), world.RankAt(2, 1)));

        Control(world.Ui, "CardPopUp/CloseButton").Click();
        world.Tick();
        Assert.False(popUp.ActiveSelf);
        Assert.True(world.Input.IsTouchActive);
        world.Drag(world.Cell(0, 1), world.Cell(2, 1));
        Assert.Equal(1, world.RankAt(2, 1));

        // A second bot of a rank already reached opens nothing.
        world.SetBoard((1, 0, 2), (1, 2, 2));
        world.Drag(world.Cell(1, 0), world.Cell(1, 2));
        Assert.Equal(3, world.RankAt(1, 2));
        Assert.False(popUp.ActiveSelf);
        Assert.True(world.Input.IsTouchActive);
    }

    [Fact]
    public void Rank_0_unlocks_without_a_pop_up_but_is_saved()
    {
        using var world = BoardWorld.Start(money: 100);
        world.AddFixtureBoard(3);
        // Locked by hand so that the purchase has something to unlock, whatever state rank 0
        // started in.
        world.Ui.CardSetting!._cardBotsSaves[0].isActive = false;
        world.Manager.BuyBot();
        Assert.True(world.Ui.CardSetting.IsUnlocked(0));
        Assert.False(world.Ui.Buttons[GameUI.PanelCardPopUp]!.ActiveSelf);
        Assert.Contains(world.ReadBoardFile()._CardComponents, c => c.rankBot == 0 && c.isActiveCard);
    }

    [Fact]
    public void The_collection_shows_every_card_and_locked_ones_read_blocked()
    {
        using var world = BoardWorld.Start();
        world.AddFixtureBoard(3);
        // A single rank 4 bot opens card 4 and leaves card 5 locked, which gives one card of each
        // kind to compare.
        world.SetBoard((1, 1, 4));
        var cards = world.Ui.CardSetting!;
        Assert.Equal(14, cards.itemCard.Length);

        Control(world.Ui, "MergePanel/CardsButton").Click();
        Assert.True(world.Ui.cardsPanel!.ActiveSelf);
        Assert.False(world.Input!.IsTouchActive);

        var locked = cards.itemCard[5];
        // A locked card hides its name and shows zeros, so the rank's values are not given away
        // before it is reached.
        Assert.Equal(("blocked", "", "0", "0"), (locked.descriptionText!.text, locked.name!.text, locked.damageT!.text, locked.healthT!.text));
        Assert.False(locked.nameBg!.ActiveSelf);
        Assert.False(locked.ability!.ActiveSelf);
        Assert.Equal(cards.typeCard[5].deactiveIcon, locked.icon!.sprite);

        var open = cards.itemCard[4];
        Assert.Equal((cards.typeCard[4].description, cards.typeCard[4].name), (open.descriptionText!.text, open.name!.text));
        Assert.True(open.nameBg!.ActiveSelf);
        Assert.Equal(cards.typeCard[4].activeIcon, open.icon!.sprite);

        Control(world.Ui, "CardsPanel/CloseButton").Click();
        world.Tick();
        Assert.False(world.Ui.cardsPanel.ActiveSelf);
        Assert.True(world.Input.IsTouchActive);
    }

    [Fact]
    public void A_card_reached_while_the_level_is_built_keeps_the_board_resting_until_it_is_closed()
    {
        using var world = BoardWorld.Start();
        world.Ui.ActivePopUp(world.Ui.CardSetting!.typeCard[6]);
        // Activating the controller under an open pop-up must not bring touch back at once;
        // closing the card does that.
        world.Input!.ActivateController();
        world.Tick();
        Assert.False(world.Input.IsTouchActive);
        world.Ui.ClosePopUp();
        world.Tick();
        Assert.True(world.Input.IsTouchActive);

        // In the fight the board is away: closing a card leaves the touch routine off.
        world.Manager.Fight();
        world.Ui.ActivePopUp(world.Ui.CardSetting.typeCard[7]);
        world.Ui.ClosePopUp();
        world.Tick();
        Assert.False(world.Input.IsTouchActive);
    }
}
