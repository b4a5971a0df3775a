/*
 * Pins the authored numbers of the five levels and the order of the lists in the scene. The first
 * test reads templates only, while the second builds the whole game through GameRig because those
 * lists exist only in the scene. A deliberate change to level design has to be made in the
 * expected table as well.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Combat;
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
        var expected = new (string id, int size, int bots, int bonus, float speed)[]
        {
            ("level-1", 3, 2, 0, 5f), ("level-2", 3, 2, 0, 5f), ("level-3", 5, 3, 1, 5.5f), ("level-4", 5, 4, 1, 5.5f), ("level-5", 7, 4, 2, 6f),
        };
        foreach (var (id, size, bots, bonus, speed) in expected)
        {
            var level = content.Template(id);
            var board = level.GetComponentInChildren<BoardSetting>(includeInactive: true)!;
            Assert.Equal((size, size, bots), (board.sizeX, board.sizeZ, board.PlayerBotSettings.Length));
            Assert.Equal(bonus, level.GetComponent<LevelSetting>()!.GetCountCoin());
            // Same compares references, so each board must point at the shared board-cell
            // template's own component and not at a copy.
            Assert.Same(content.Template("board-cell").GetComponent<Cell>(), board.cellPrefab);
            // The level's squad entry merges into the shared rig's squad: one controller, the rig's agent kept.
            var squad = Assert.Single(level.GetComponentsInChildren<FightController>(includeInactive: true));
            Assert.Equal((speed, 0.6f), (squad.speedMove, squad.distance));
            Assert.NotNull(squad.GetComponent<NavMeshAgent>());
        }
        var first = content.Template("level-1").GetComponentInChildren<BoardSetting>(includeInactive: true)!;
        Assert.All(first.PlayerBotSettings, static s => Assert.Equal(0, s.playerPrefab!.rank));
        // The starting cells on the 3 by 3 board are the middle row's two ends, with the cell (1,
        // 1) between them left free.
        Assert.Equal([(0, 1), (2, 1)], first.PlayerBotSettings.Select(static s => (s.indexPosX, s.indexPosZ)));
    }

    [Fact]
    public void The_scene_lists_every_level_in_play_order_and_every_rank_by_index()
    {
        using var game = new GameRig();
        Assert.Equal(["Level 1", "Level 2", "Level 3", "Level 4", "Level 5"], game.Store.levelsPrefab.Select(static l => l.name));
        // Ranks must run from 0 to 13 in list order, so that a bot's rank is also its index in
        // PlayerBotsPrefab.
        Assert.Equal(Enumerable.Range(0, 14), game.Manager.PlayerBotsPrefab.Select(static b => b.rank));
        Assert.NotNull(game.Scene.FindFirst<SaveSetting>());
    }
}
