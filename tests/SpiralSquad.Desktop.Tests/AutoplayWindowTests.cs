/*
 * Runs the real game in a window for 480 frames with seed 1 and autoplay on, then checks the saved
 * board and the live game state that the run leaves behind.
 */
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Desktop.Tests;

public class AutoplayWindowTests
{
    [Fact]
    public void In_the_window_the_game_plays_itself_from_the_board_into_the_fight_and_steers()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var code = GameHost.Run(new HostOptions(DataDir: dir, Frames: 480, NoAudio: true, Seed: 1, Autoplay: true), GameSceneLoader.From());

        Assert.Equal(ExitCodes.Ok, code);
        // The level-1 pair was dragged together and the squad taken into the field, by the pointer alone.
        var board = JsonRecord.ReadFile<JsonSave>(Path.Combine(dir, "playerData", "PLAYER_COMPONENT.json")).Value!;
        // One entry of rank 1 is left: the pair became a single bot.
        Assert.Equal([1], board._PlayerComponent.Select(static b => b.RankPiece));
        var manager = GameManager.Instance!;
        Assert.True(manager.isFight, "the fight never started");
        // The limit is a squared length: 0.25 means over 0.5 units from the world origin.
        Assert.True(manager.FightController!.transform.position.LengthSquared() > 0.25f, "the squad never moved off its start");
    }
}
