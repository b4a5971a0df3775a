using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Content;

public class LevelContentTests
{
    [Fact]
    public void The_five_levels_grow_from_3x3_to_7x7_with_their_initial_bots()
    {
        var content = GameRig.Content;
        var expected = new (string id, int size, int bots, int bonus)[]
        {
            ("level-1", 3, 2, 0), ("level-2", 3, 2, 0), ("level-3", 5, 3, 1), ("level-4", 5, 4, 1), ("level-5", 7, 4, 2),
        };
        foreach (var (id, size, bots, bonus) in expected)
        {
            var level = content.Template(id);
            var board = level.GetComponentInChildren<BoardSetting>(includeInactive: true)!;
            Assert.Equal((size, size, bots), (board.sizeX, board.sizeZ, board.PlayerBotSettings.Length));
            Assert.Equal(bonus, level.GetComponent<LevelSetting>()!.GetCountCoin());
            Assert.Same(content.Template("board-cell").GetComponent<Cell>(), board.cellPrefab);
        }
        var first = content.Template("level-1").GetComponentInChildren<BoardSetting>(includeInactive: true)!;
        Assert.All(first.PlayerBotSettings, static s => Assert.Equal(0, s.playerPrefab!.rank));
        Assert.Equal([(0, 1), (2, 1)], first.PlayerBotSettings.Select(static s => (s.indexPosX, s.indexPosZ)));
    }

    [Fact]
    public void The_scene_lists_every_level_in_play_order_and_every_rank_by_index()
    {
        using var game = new GameRig();
        Assert.Equal(["Level 1", "Level 2", "Level 3", "Level 4", "Level 5"], game.Store.levelsPrefab.Select(static l => l.name));
        Assert.Equal(Enumerable.Range(0, 14), game.Manager.PlayerBotsPrefab.Select(static b => b.rank));
        Assert.NotNull(game.Scene.FindFirst<SaveSetting>());
    }
}
