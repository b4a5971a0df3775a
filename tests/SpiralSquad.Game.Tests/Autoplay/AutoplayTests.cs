using System.Text.RegularExpressions;
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Tests.Autoplay;

public partial class AutoplayTests
{
    [GeneratedRegex(@"^level \d+ template \d+: (won|lost) in \d+\.\d s, coins -?\d+$")]
    private static partial Regex LevelLine();

    static bool EqualPairOnBoard()
    {
        var ranks = new HashSet<int>();
        foreach (var cell in BoardSetting.cellsBoard)
            if (cell.Exists() && cell.playerBot.Exists() && !ranks.Add(cell.playerBot.rank)) return true;
        return false;
    }

    [Fact]
    public void The_game_plays_itself_merging_before_it_buys_and_buying_while_it_can_then_fighting()
    {
        // Level 2 with coins for a few bots beside the free one.
        using var run = new AutoplayRun(beforeStart: data => data.WriteProgress(JsonRecord.Write(new UserData { level = 2, levelNumPrefab = 1, attempt = 2, money = 35 })));
        var buys = 0;
        var drags = 0;
        var fightPressed = false;
        var squadRanks = "";
        run.AfterFrame = _ =>
        {
            // Only the first merge phase counts: later presses (skill offers, end panels) are no drags or buys.
            if (fightPressed) return;
            var scene = run.Rig.Scene;
            var pointer = scene.Pointer;
            if (GameManager.Instance?.PlayerController is { selectPlayerBot: not null } && pointer.pressedThisFrame) drags++;
            if (!pointer.pressedThisFrame || scene.Ui.HandlerAt(pointer.position) is not Button pressed) return;
            var binding = pressed.onClick.bindings.Find(b => b.method is nameof(GameManager.BuyBot) or nameof(GameManager.Fight));
            if (binding is null) return;
            Assert.False(EqualPairOnBoard(), $"{binding.method} was pressed while two bots of one rank could still merge");
            var record = GameData.Instance!.userData;
            if (binding.method == nameof(GameManager.BuyBot)) buys++;
            else
            {
                fightPressed = true;
                squadRanks = string.Join(",", GameManager.Instance!.BoardSetting!.PlayerBotsList.Select(b => b.rank).Order());
                Assert.True(record.money < record.price, $"Fight was pressed with {record.money} coins, enough for a bot at {record.price}");
            }
        };

        run.PlayLevels(2);

        Assert.True(fightPressed, "Fight was never pressed");
        // The free bot, then two at 12 and 14 (every purchase raises the price by 2): 35 - 26 = 9 coins, short of 16.
        Assert.Equal(3, buys);
        // 0+0 -> 1; free bot; bought 0, then 0+0 -> 1 and 1+1 -> 2; bought 0.
        Assert.Equal(3, drags);
        Assert.Equal("0,2", squadRanks);
        var results = run.Results;
        Assert.All(results, r => Assert.Matches(LevelLine(), r.ToString()));
        Assert.Equal((2, 1), (results[0].Level, results[0].Template));
        Assert.Equal(results[0].Level + (results[0].Won ? 1 : 0), results[1].Level);
        Assert.False(GameData.Instance!.userData.freeBuy);
        Assert.Equal(2 + results.Count, GameData.Instance.userData.attempt);
    }

    [Fact]
    public void A_fight_whose_last_enemies_are_held_up_out_of_reach_still_ends()
    {
        // Seed 4's second level leaves two brutes standing 22 units off, out of the bots' aim, that never come.
        using var run = new AutoplayRun(seed: 4);

        run.PlayLevels(3, minutes: 6);

        Assert.All(run.Results, r => Assert.Matches(LevelLine(), r.ToString()));
    }
}
