/*
 * Drives whole levels through the real scene: build, merge phase, fight, end, then restart or next
 * level. Most tests write a progress file first, run a couple of frames so that the level gets
 * built, call the managers directly and then read the counters, panels, clock and save files.
 * GameOver takes true for a loss and false for a win. NextLevel and RetartLevel need frames after
 * them before the new level can be inspected.
 */
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Tests.Core;

public sealed class LevelLifecycleTests
{
    [Fact]
    public void A_fresh_install_builds_level_1_from_template_0_without_the_buy_control_and_opens_the_merge_phase_after_10_ms()
    {
        using var game = new GameRig();
        Assert.Equal((60, -1), (game.Scene.Clock.targetFrameRate, game.Scene.Clock.vSyncCount));

        game.Frames(1);

        Assert.Equal("Level 1", game.Store.CurrentLvl!.name);
        Assert.False(game.Hud.ButtonBuy!.ActiveSelf);
        Assert.False(GameInput.Instance!.IsTouchActive);
        game.RunUntil(() => GameInput.Instance!.IsTouchActive, "the touch routine runs");
        // Touch must not open before 10 ms, and two frames of slack allow for the step size: from
        // 0.01 to about 0.043 s.
        Assert.InRange(game.Scene.Clock.time, 0.01f, 0.01f + 2 * GameRig.Step);
        Assert.NotNull(game.Manager.BoardSetting);
        Assert.Equal(2, game.Manager.BoardSetting!.PlayerBotsList.Count);
    }

    [Fact]
    public void Wins_and_losses_move_the_counters_and_a_second_end_in_the_same_frame_changes_nothing()
    {
        using var game = new GameRig();
        game.Frames(2);

        Assert.True(GameInput.Instance!.IsTouchActive);
        game.Core.GameOver(false);
        // Contradicts the win just reported. The counters below must show the win alone: attempt 1
        // to 2, level 1 to 2 and template index 0 to 1.
        game.Core.GameOver(true);
        Assert.Equal((2, 2, 1), (game.Store.Attempt, game.Store.Level, game.Store.LevelNumPrefabs));
        Assert.False(GameInput.Instance.IsTouchActive, "the end of a level stops the touch routine");
        Assert.True(game.PanelShown(2));
        Assert.False(game.PanelShown(1));

        game.Core.NextLevel();
        game.Frames(2);
        Assert.Equal("Level 2", game.Store.CurrentLvl!.name);
        Assert.True(game.Hud.ButtonBuy!.ActiveSelf);
        Assert.True(game.Hud.HandBuy!.ActiveSelf, "level 2 offers the free purchase");

        game.Core.GameOver(true);
        game.Core.GameOver(false);
        // A loss raises only the attempt, from 2 to 3. Level and template index stay, so the
        // restart builds Level 2 again.
        Assert.Equal((3, 2, 1), (game.Store.Attempt, game.Store.Level, game.Store.LevelNumPrefabs));
        Assert.True(game.PanelShown(1));
        game.Core.RetartLevel();
        game.Frames(2);
        Assert.Equal("Level 2", game.Store.CurrentLvl!.name);
        Assert.False(game.Core.isGameOver);

        // Reads the file and not the store, which shows that the new attempt count was saved.
        Assert.Contains("\"attempt\":3,", File.ReadAllText(game.Data.ProgressFile));
    }

    [Fact]
    public void Winning_the_last_template_wraps_to_the_first_while_the_level_number_counts_on()
    {
        // Starts on the last of five templates, index 4. The win makes the level number 6, while
        // the index goes from 4 back to 0.
        using var game = new GameRig(data => data.WriteProgress(
            """{"level":5,"attempt":9,"levelNumPrefab":4,"freeBuy":false,"handMerge":false}"""));
        game.Frames(2);
        Assert.Equal("Level 5", game.Store.CurrentLvl!.name);

        game.Core.GameOver(false);
        game.Core.NextLevel();
        game.Frames(2);

        Assert.Equal((6, 0), (game.Store.Level, game.Store.LevelNumPrefabs));
        Assert.Equal("Level 1", game.Store.CurrentLvl!.name);
        Assert.Contains("\"levelNumPrefab\":0,", File.ReadAllText(game.Data.ProgressFile));
    }

    [Fact]
    public void Level_events_carry_the_values_from_before_the_increment_to_the_facade_and_the_log()
    {
        // Level 12 with template index 1 shows that the reported number is the level counter and
        // not the template's position.
        using var game = new GameRig(data => data.WriteProgress("""{"level":12,"attempt":20,"levelNumPrefab":1}"""));
        game.Frames(2);
        // Drops what start-up logged, so that the lines found below come from the calls that
        // follow.
        Log.ClearRecent();

        game.Core.StartLevel();
        Assert.False(game.PanelShown(3), "StartLevel hides the merge controls");
        game.Core.GameOver(true);
        game.Core.RetartLevel();
        game.Frames(2);
        game.Core.GameOver(false);

        var log = Log.Recent;
        Assert.Contains("pellumo_lvl_started (12, 20)", log);
        Assert.Contains("pellumo_lvl_faild (12, 20)", log);
        // The loss in between raised the attempt to 21 but left the level at 12. The win is logged
        // with those values, before its own increment.
        Assert.Contains("pellumo_lvl_completed (12, 21)", log);
        Assert.Contains("round_start 12 20", log);
        var analytics = game.Scene.Services.Analytics.Progressions;
        // Progression events carry the level padded with zeros to five digits and leave the
        // attempt out.
        Assert.Equal(
            [new(ProgressionStatus.Start, "00012"), new(ProgressionStatus.Fail, "00012"), new(ProgressionStatus.Complete, "00012")],
            analytics.ToArray());
        var start = game.Scene.Services.Social.AppEvents[0];
        Assert.Equal(("round_start", 12, 20), (start.Name, (int)start.Parameters["level"], (int)start.Parameters["attempt"]));
    }

    [Fact]
    public void With_an_empty_catalogue_the_skill_menu_never_pauses_and_after_the_end_it_only_closes()
    {
        using var game = new GameRig();
        // Must be emptied before the first frames and the fight, so that no skill can be offered
        // when the fight asks for one.
        SkillsManager.Instance!.typeSkill = [];
        game.Frames(2);

        game.Manager.Fight();
        // Fight only starts the change-over. The flag is raised later, after the camera move, so
        // code that needs a running fight has to wait for it.
        Assert.False(game.Manager.isFight);
        game.RunUntil(() => game.Manager.isFight, "the squad is in the fight once the camera has moved");
        Assert.False(GameCamera.Instance!.isSmoothMove);
        Assert.Equal(0, game.Manager.WavesEnemies!.numStage);
        // At 1/60 s a step, 61 frames is just over one second, enough for the stage to go from 0
        // to 1.
        game.Frames(61);
        Assert.Equal(1, game.Manager.WavesEnemies.numStage);
        Assert.Equal(1f, game.Scene.Clock.timeScale);
        Assert.False(game.PanelShown(4));
        Assert.Empty(SkillsManager.Instance!.GetCountActive());

        game.Manager.ActiveSkillsMenu(true);
        Assert.Equal(1f, game.Scene.Clock.timeScale);
        Assert.False(game.PanelShown(4));
    }

    [Fact]
    public void An_offerable_skill_pauses_the_game_and_the_end_of_the_level_closes_the_menu_and_resumes()
    {
        using var game = new GameRig();
        var template = new GameObject("Skill").AddComponent<Skills.Skills>();
        // Exactly one skill is on offer, so the Single below finds it, and switching that one off
        // empties the offer.
        SkillsManager.Instance!.typeSkill = [new TypeSkill { typeSkill = template, name = "Test" }];
        game.Frames(2);

        game.Manager.Fight();
        game.RunUntil(() => game.Scene.Clock.timeScale == 0f, "the first skill menu pauses the game");
        Assert.True(game.PanelShown(4));
        // Game time reads between 0.8 and 0.85 s at the pause, which leaves three frames of slack
        // after the camera move.
        Assert.InRange(game.Scene.Clock.time, 0.8f, 0.8f + 3 * GameRig.Step);

        // A choice that leaves nothing to offer still closes the menu and resumes.
        var skill = Assert.Single(SkillsManager.Instance.ActiveSkills);
        var squad = game.Manager.FightController!.transform;
        // The skill hangs under the squad, one unit above it, and so moves along with it.
        Assert.Same(squad, skill.transform.parent);
        Assert.Equal(squad.position + Vector3.UnitY, skill.transform.position);
        skill.canUpdate = false;
        game.Manager.ActiveSkillsMenu(false);
        Assert.Equal(1f, game.Scene.Clock.timeScale);
        Assert.False(game.PanelShown(4));
        // Makes the skill offerable again so that the menu is really open and the game paused when
        // the level ends. Without that, the resume checked next would prove nothing.
        skill.canUpdate = true;
        game.Manager.ActiveSkillsMenu(true);
        Assert.Equal(0f, game.Scene.Clock.timeScale);

        game.Core.GameOver(false);
        Assert.Equal(1f, game.Scene.Clock.timeScale);
        Assert.False(game.PanelShown(4));
        // Even with a skill to offer, a request after the end must not pause the game again.
        game.Manager.ActiveSkillsMenu(true);
        Assert.Equal(1f, game.Scene.Clock.timeScale);
        Assert.False(game.PanelShown(4));
    }

    [Fact]
    public void A_purchase_needs_the_coins_unless_it_is_free_and_always_rewrites_the_board_file()
    {
        using var game = new GameRig(data => data.WriteProgress("""{"level":2,"levelNumPrefab":1,"money":0,"freeBuy":true}"""));
        game.Frames(2);
        var board = game.Manager.BoardSetting!;

        game.Manager.BuyBot();
        // The free purchase adds the third bot with no money, uses up the free offer and still
        // moves the price to 12.
        Assert.Equal((3, 0, 12, false), (board.PlayerBotsList.Count, game.Store.Money, game.Store.Price, game.Store.FreeBuy));

        // Removing the file makes its presence a clear sign of a write: it must stay away after
        // the refusal and be back after the paid purchase.
        File.Delete(game.Data.BoardFile);
        game.Manager.BuyBot();
        Assert.Equal(3, board.PlayerBotsList.Count);
        Assert.False(File.Exists(game.Data.BoardFile), "a refused purchase writes nothing");

        game.Store.Money = 12;
        game.Manager.BuyBot();
        // Exactly enough money is accepted: 12 coins pay the price of 12 and leave 0, and the
        // price then rises by 2 to 14.
        Assert.Equal((4, 0, 14), (board.PlayerBotsList.Count, game.Store.Money, game.Store.Price));
        Assert.True(File.Exists(game.Data.BoardFile));
    }

    [Fact]
    public void A_squad_wiped_out_in_the_fight_loses_once_and_the_restart_brings_back_the_board_from_before_the_fight()
    {
        using var game = new GameRig();
        game.Frames(2);
        var squad = game.Manager.FightController!;
        var oldLevel = game.Store.CurrentLvl!;

        var camera = GameCamera.Instance!;
        Assert.Equal(camera.startPosition, camera.transform.position);
        game.Manager.Fight();
        Assert.False(game.Manager.BoardSetting!.gameObject.ActiveSelf);
        Assert.True(camera.isSmoothMove);
        // Fight hides the board, so the bots must already hang under the squad, or they would be
        // hidden with it.
        Assert.All(squad.GetPlayerBots(), bot => Assert.Same(squad.transform, bot.transform.parent));
        foreach (var bot in squad.GetPlayerBots()) game.Scene.Destroy(bot.gameObject);
        // The test never calls GameOver itself. The loss has to come from the game noticing that
        // no bots are left.
        game.RunUntil(() => game.Core.isGameOver, "the squad-death watch ends the level");
        game.RunUntil(() => !camera.isSmoothMove, "the camera reaches the fight pose");
        Assert.True(Vector3.Distance(camera.fightPosition, camera.transform.position) < 1e-3f);
        // Gives the watch further frames in which it could report the loss again. The attempt must
        // still be 2, up by one only.
        game.Frames(5);

        Assert.Equal((2, 1), (game.Store.Attempt, game.Store.Level));
        Assert.True(game.PanelShown(1));
        game.Core.RetartLevel();
        game.Frames(2);

        Assert.False(oldLevel.Exists());
        Assert.Equal(camera.startPosition, camera.transform.position);
        var board = game.Manager.BoardSetting!;
        Assert.NotSame(oldLevel, game.Store.CurrentLvl);
        // All bots were destroyed in the fight, yet both stand on their starting cells again, so
        // the restart rebuilds from the board and not from the survivors.
        Assert.Equal([(0, 1), (2, 1)], board.PlayerBotsList.Select(static b => (b.currentCell!.indexPosX, b.currentCell.indexPosZ)));
        Assert.True(game.PanelShown(3));
    }
}
