/*
 * Checks the HUD: the Buy button, level labels, stage dots and the captions that fade in and out.
 * Label and dot tests call the HUD directly in a BoardWorld, while tests that need a purchase or a
 * fight run a whole game through GameRig or FightRig. Caption tests read the alpha of the
 * caption's text, 0 being hidden and 1 fully shown. They step frames between a trigger and a
 * check, because captions change over time.
 */
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Tests.Board;
using SpiralSquad.Game.Tests.Combat;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Presentation;

public class HudTests
{
    [Fact]
    public void The_Buy_control_reads_as_usable_only_while_a_purchase_would_go_through()
    {
        // The record has no money and a price of 10, so only freeBuy can make the button usable at
        // first.
        using var game = new GameRig(static data => data.WriteProgress("""
            {"dataVersion":0,"level":2,"questionIndex":0,"questionIndexObstacle":0,"zone":1,"bestScore":0,"attempt":2,"money":0,"sound":true,"vibration":true,"countShown":1,"levelNumPrefab":1,"price":10,"freeBuy":true,"handMerge":true}
            """));
        game.Frames(2);
        var buy = game.Hud.ButtonBuy!.GetComponent<Button>()!;
        Assert.True(buy.interactable);

        game.Manager.BuyBot();
        game.Frames(1);
        Assert.False(buy.interactable);

        // The free purchase is used up and money is 0, which turned the button off; 12 coins must
        // cover the price now asked.
        game.Hud.AddCoins(12);
        game.Frames(1);
        Assert.True(buy.interactable);
    }

    [Fact]
    public void Level_labels_show_the_level_and_the_next_one()
    {
        using var world = BoardWorld.Start();
        world.Ui.ChangeLvlNum(7);
        Assert.Equal(("7", "8"), (world.Ui.lvlNumS!.text, world.Ui.lvlNumE!.text));
    }

    [Fact]
    public void Stage_dots_show_per_wave_mark_the_current_one_and_fill_the_passed_ones()
    {
        using var world = BoardWorld.Start();
        var ui = world.Ui;
        var dots = ui.Stage!._stages;
        Assert.True(dots.Count >= 5);

        ui.DeactiveStage();
        ui.ActiveStage(3);
        ui.Stage.SetCurrentStage(0);
        ui.Stage.FillingStage(0);
        // Three waves light dots 0 to 2; the fourth dot is included to show that no extra one
        // comes on.
        Assert.Equal([true, true, true, false], dots.Take(4).Select(d => d.gameObject.ActiveSelf));
        Assert.Equal(ui.currentStageIcon, dots[0].sprite);
        Assert.Equal(ui.idleStageIcon, dots[1].sprite);

        ui.Stage.FillingStage(2);
        ui.Stage.SetCurrentStage(2);
        Assert.Equal([ui.passedStageIcon, ui.passedStageIcon, ui.currentStageIcon], dots.Take(3).Select(d => d.sprite));

        var before = dots.Select(d => d.sprite).ToList();
        // An index one past the last dot, as after the final wave, must neither throw nor change a
        // sprite.
        ui.Stage.SetCurrentStage(dots.Count);
        Assert.Equal(before, dots.Select(d => d.sprite));

        ui.DeactiveStage();
        Assert.All(dots, d => Assert.False(d.gameObject.ActiveSelf));
        Assert.All(dots, d => Assert.Equal(ui.idleStageIcon, d.sprite));
    }

    [Fact]
    public void Action_texts_pop_in_on_their_trigger_and_fade_out_again()
    {
        using var world = BoardWorld.Start();
        var label = world.Ui.actionAnimators[2]!.GetComponent<Text>()!;
        world.Tick(2);
        // The caption must be invisible until its trigger, or the later rise to 1 would prove
        // nothing.
        Assert.Equal(0f, label.color.a);
        world.Ui.ActiveActionTextAnimation(2);
        world.Tick(30);
        Assert.Equal(1f, label.color.a, 0.01f);
        world.Tick(120);
        Assert.Equal(0f, label.color.a, 0.01f);
    }

    [Fact]
    public void One_action_text_at_a_time_and_none_over_an_end_panel()
    {
        using var fight = new FightRig();
        var ui = fight.Game.Hud;
        float Alpha(int i) => ui.actionAnimators[i]!.GetComponent<Text>()!.color.a;

        ui.ActiveActionTextAnimation(0);
        fight.Game.Frames(30);
        Assert.Equal(1f, Alpha(0), 0.01f);

        // Fight pressed while the merge caption still shows: the wave caption takes its place.
        fight.StartFight();
        fight.Game.RunUntil(() => Alpha(2) > 0.99f, "the wave caption shows");
        // Compared with exactly 0 while the new caption is already up, so the old one may not
        // linger in a slow fade.
        Assert.Equal(0f, Alpha(0));

        // The squad dies just after the wave started: the lost panel opens alone.
        foreach (var bot in fight.Bots.ToArray()) bot.TakeDamage(1_000_000);
        fight.Game.RunUntil(() => fight.Game.PanelShown(GameUI.PanelLost), "the level is lost", 10);
        fight.Game.Frames(1);
        // One frame after the panel opens the three captions are at exactly 0, so they are cut off
        // and not left to fade.
        Assert.Equal([0f, 0f, 0f], Enumerable.Range(0, 3).Select(Alpha));

        // A wave asked for before the loss comes due: its caption stays off the panel.
        ui.ActiveActionTextAnimation(2);
        // Thirty frames bring an accepted caption to full alpha, as in the first step of this
        // test, so 0 here means the request was refused.
        fight.Game.Frames(30);
        Assert.Equal(0f, Alpha(2));
    }

    [Fact]
    public void The_skill_menu_keeps_the_caption_place_for_its_own_caption()
    {
        using var fight = new FightRig();
        var ui = fight.Game.Hud;
        float Alpha(int i) => ui.actionAnimators[i]!.GetComponent<Text>()!.color.a;
        fight.StartFight();
        fight.Game.RunUntil(() => Alpha(2) > 0.99f, "the wave caption shows");

        // A full bar opens the menu while the wave caption still shows: the caption goes.
        fight.Game.Manager.ActiveSkillsMenu(true);
        Assert.True(fight.Game.PanelShown(GameUI.PanelSkills));
        fight.Game.Frames(1);
        Assert.Equal(0f, Alpha(2));

        // A wave due in the frame the menu opened does not announce itself over the offers; the menu's caption shows.
        ui.ActiveActionTextAnimation(2);
        fight.Game.Frames(30);
        Assert.Equal(0f, Alpha(2));
        // The menu is still open: the request just refused for caption 2 is accepted for the
        // menu's own caption.
        ui.ActiveActionTextAnimation(GameUI.SkillMenuCaption);
        fight.Game.Frames(30);
        Assert.Equal(1f, Alpha(GameUI.SkillMenuCaption), 0.01f);
    }
}
