/*
 * Drives the game camera through a smooth move to a pose, the follow of an object and a level
 * restart. Each test steps two frames so that the game has started, takes GameCamera.Instance and
 * notes a pose or offset. It then triggers the move and compares the camera with what it noted, so
 * nothing may move the camera between the note and the trigger.
 */
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Presentation;

public sealed class GameCameraTests
{
    [Fact]
    public void A_zero_length_pose_move_ends_in_its_first_step_without_moving_the_camera()
    {
        using var game = new GameRig();
        game.Frames(2);
        var camera = GameCamera.Instance!;
        var before = camera.transform.position;
        camera.speedMove = 0f;

        camera.SmoothTargetCamera(new Vector3(5f, 20f, 5f), new Vector3(80f, 0f, 0f));

        // No frame is stepped after the call, so the move must already be over when
        // SmoothTargetCamera returns.
        Assert.False(camera.isSmoothMove);
        Assert.Equal(before, camera.transform.position);
    }

    [Fact]
    public void The_follow_keeps_its_starting_offset_and_stays_put_once_the_squad_is_gone()
    {
        using var game = new GameRig();
        game.Frames(2);
        var camera = GameCamera.Instance!;
        var squad = game.Scene.CreateObject("Followed");
        squad.transform.position = new Vector3(1f, 0f, 2f);
        // Taken before the squad moves by (3, 0, -4), so the camera must cover the same distance
        // to restore it.
        var offset = camera.transform.position - squad.transform.position;

        camera.ActiveSmoothFightCamera(squad);
        squad.transform.position += new Vector3(3f, 0f, -4f);
        game.Frames(240);
        Assert.True(Vector3.Distance(squad.transform.position + offset, camera.transform.position) < 1e-3f);

        game.Scene.Destroy(squad);
        // Read before any frame runs without the squad, so a jump in the very first one also
        // fails.
        var left = camera.transform.position;
        game.Frames(30);
        Assert.Equal(left, camera.transform.position);
    }

    [Fact]
    public void A_level_that_ends_during_the_move_to_the_fight_pose_gives_back_the_board_pose_on_Restart()
    {
        using var game = new GameRig();
        game.Frames(2);
        var camera = GameCamera.Instance!;
        var boardPose = (camera.transform.position, camera.transform.rotation);

        game.Manager.Fight();
        game.Frames(10);
        // Proves the ten frames left the move unfinished; otherwise the restart would interrupt
        // nothing.
        Assert.True(camera.isSmoothMove);
        game.Core.GameOver(true);
        game.Core.RetartLevel();
        game.Frames(90);

        Assert.False(camera.isSmoothMove);
        Assert.Equal(boardPose, (camera.transform.position, camera.transform.rotation));
    }
}
