/*
 * Plays the HUD through the scene's Navigation object, without a pointer except for the drags that
 * merge two bots. Step walks through the controls in reach, Move goes in a direction and Press
 * acts on the highlighted control. Press returns true when it activates a control and false when
 * it only places the highlight. After a panel opens or closes, a test calls Refresh, or lets the
 * next Step or Press find the controls now in reach.
 */
using SpiralSquad.Game.Tests.Board;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Presentation;

/// <summary>The merge HUD, the card pop-up and the end panels driven by the keyboard's highlight alone.</summary>
public sealed class KeyboardNavigationTests
{
    [Fact]
    public void Arrows_tab_and_enter_reach_every_merge_control_and_only_the_open_panel_when_one_is_up()
    {
        using var world = BoardWorld.Start(level: 2, money: 100);
        var nav = world.Scene.Ui.Navigation;
        string Highlighted() => nav.highlighted?.gameObject.name ?? "none";

        // The first key lands on Fight, the merge phase's way on, without pressing it.
        Assert.False(nav.Press());
        Assert.Equal("FightButton", Highlighted());
        Assert.False(world.Manager.isFight);

        var seen = new HashSet<string>();
        // Six steps are more than the three controls looked for, and the superset check allows
        // other controls in the cycle.
        for (var i = 0; i < 6; i++)
        {
            nav.Step(1);
            seen.Add(Highlighted());
        }
        Assert.Superset(new HashSet<string> { "BuyButton", "FightButton", "CardsButton" }, seen);

        while (Highlighted() != "BuyButton") nav.Step(1);
        Assert.True(nav.Press());
        world.Tick();
        // The press must really have bought a bot, not just reported true.
        Assert.Equal(3, world.Board.PlayerBotsList.Count);

        nav.Move(Vector2.UnitX);
        Assert.NotEqual("BuyButton", Highlighted());
        // The opposite move must undo the first, so the two directions agree on the neighbour.
        nav.Move(-Vector2.UnitX);
        Assert.Equal("BuyButton", Highlighted());

        // A merge opens the card pop-up over the HUD: only its close control is in reach, and Enter closes it.
        world.Drag(world.Cell(0, 1), world.Cell(2, 1));
        Assert.True(world.Ui.IsPopUpOpen);
        nav.Refresh();
        // Repeated steps show that the highlight cannot leave the pop-up for a HUD control beneath
        // it.
        for (var i = 0; i < 4; i++)
        {
            nav.Step(1);
            Assert.Equal("CloseButton", Highlighted());
        }
        nav.Press();
        world.Tick();
        Assert.False(world.Ui.IsPopUpOpen);
        nav.Refresh();
        Assert.Equal("FightButton", Highlighted());
    }

    [Fact]
    public void A_first_press_closes_a_pop_up_with_one_control_but_only_highlights_among_several()
    {
        using var world = BoardWorld.Start(level: 2, money: 100);
        var nav = world.Scene.Ui.Navigation;
        world.Drag(world.Cell(0, 1), world.Cell(2, 1));
        Assert.True(world.Ui.IsPopUpOpen);

        // Nothing is highlighted yet, but the close control is the only choice, so the first press
        // acts at once.
        Assert.True(nav.Press());
        world.Tick();
        Assert.False(world.Ui.IsPopUpOpen);

        // Dropping the highlight makes the next press a first press again, this time with several
        // controls in reach, so it must not start the fight.
        nav.Clear();
        Assert.False(nav.Press());
        Assert.Equal("FightButton", nav.highlighted?.gameObject.name);
        Assert.False(world.Manager.isFight);
    }

    [Fact]
    public void The_won_panel_takes_the_highlight_and_enter_goes_on_to_the_next_level()
    {
        using var game = new GameRig();
        game.Frames(2);
        // Passing false ends the level as won, which is why NextButton is expected.
        game.Core.GameOver(false);
        var nav = game.Scene.Ui.Navigation;

        nav.Step(1);
        Assert.Equal("NextButton", nav.highlighted?.gameObject.name);
        nav.Press();
        game.Frames(2);

        Assert.Equal("Level 2", game.Store.CurrentLvl!.name);
        Assert.False(game.PanelShown(2));
    }
}
