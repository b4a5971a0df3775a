using System.Text.RegularExpressions;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Tests.Autoplay;

public partial class AutoplayTests
{
    [GeneratedRegex(@"^level \d+ template \d+: (won|lost) in \d+\.\d s, coins -?\d+$")]
    private static partial Regex LevelLine();

    [Fact]
    public void The_game_plays_its_first_levels_through_its_own_controls()
    {
        using var run = new AutoplayRun();
        var pressesOnControls = 0;
        var boardActivity = false;
        run.AfterFrame = _ =>
        {
            var pointer = run.Rig.Scene.Pointer;
            if (pointer.pressedThisFrame && pointer.consumedByUi) pressesOnControls++;
            if (GameManager.Instance?.PlayerController is { selectPlayerBot: not null }) boardActivity = true;
        };

        run.PlayLevels(3);

        var results = run.Results;
        Assert.All(results, r => Assert.Matches(LevelLine(), r.ToString()));
        Assert.Equal((1, 0), (results[0].Level, results[0].Template));
        for (var i = 1; i < results.Count; i++)
            Assert.Equal(results[i - 1].Level + (results[i - 1].Won ? 1 : 0), results[i].Level);
        // Level 1's two bots were dragged together (their card is open), level 2's free bot was bought.
        Assert.True(boardActivity, "no bot was ever picked up on the board");
        Assert.True(run.Rig.Hud.CardSetting!.IsUnlocked(1), "the rank-1 card was never reached");
        var record = GameData.Instance!.userData;
        Assert.False(record.freeBuy, "the free purchase of level 2 was never taken");
        Assert.True(pressesOnControls >= 3 * 2, $"only {pressesOnControls} presses went to HUD controls");
        Assert.Equal(1 + results.Count, record.attempt);
        Assert.False(run.Rig.PanelShown(GameUI.PanelSkills));
    }
}
