/*
 * Checks the arrow that points to an enemy outside the view: when it shows, where it is clamped
 * and how far it turns. Two tests call Place with a chosen canvas point and read the result
 * without stepping a frame. The third goes through the whole path, from a world position through
 * the camera to the arrow, and then switches the pointer off and removes it.
 */
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Enemies;

public sealed class PointerTests
{
    // Canvas points relative to the inner frame's right and top edges (dx, dy): negative is inside.
    [Theory]
    [InlineData(-600f, -900f, false, -600f, -900f)]
    [InlineData(0f, -900f, true, 0f, -900f)]
    [InlineData(-600f, 0f, true, -600f, 0f)]
    [InlineData(-0.01f, -0.01f, false, -0.01f, -0.01f)]
    [InlineData(500f, -1000f, true, 0f, -1000f)]
    [InlineData(500f, 700f, true, 0f, 0f)]
    public void A_pointer_sits_hidden_on_an_enemy_strictly_inside_the_frame_and_shows_clamped_to_it_otherwise(float dx, float dy, bool shown, float ex, float ey)
    {
        using var game = new GameRig();
        game.Frames(2);
        var pointer = game.Hud.WindowsPointer!.SpawnPointer(game.Scene.CreateObject("Enemy").transform)!;
        // Anchored positions are measured from the canvas centre, so the frame's edge lies at half
        // the canvas size less the border.
        var half = pointer.Canvas!.rect.size * 0.5f;
        var right = half.X - pointer.borderSizeX;
        var top = half.Y - pointer.borderSizeY;

        var at = new Vector2(right + dx, top + dy);
        pointer.Place(at);

        var rect = pointer.pointerRect!;
        Assert.Equal(shown, pointer.imageActive!.gameObject.ActiveSelf);
        // Each axis is clamped alone. For the offsets (500, -1000), x comes back to the right edge
        // and y keeps its value; for (500, 700) both end in the corner.
        Assert.Equal(new Vector2(right + ex, top + ey), rect.anchoredPosition);
        // A shown arrow turns along the point as seen from the canvas centre.
        var along = (MathF.Atan2(at.Y, at.X) * MathX.Rad2Deg + 360f) % 360f;
        // The angle comes from the point before clamping, brought into 0 to 360. A hidden pointer
        // reads 270 wherever its point lies.
        Assert.Equal(shown ? along : 270f, rect.localEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(179.99f)]
    [InlineData(180f)]
    [InlineData(-179.99f)]
    [InlineData(-135f)]
    [InlineData(-90f)]
    [InlineData(-0.01f)]
    public void A_shown_arrow_turns_by_the_angle_of_its_point_all_the_way_round(float degrees)
    {
        using var game = new GameRig();
        game.Frames(2);
        var pointer = game.Hud.WindowsPointer!.SpawnPointer(game.Scene.CreateObject("Enemy").transform)!;
        var a = degrees * MathX.Deg2Rad;

        // At 5000 units the point is far outside the frame, so its clamped place generally lies in
        // another direction than the point itself. The turn has to follow the unclamped point.
        pointer.Place(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 5000f);

        var turn = pointer.pointerRect!.localRotation;
        Assert.Equal((0f, 0f), (turn.X, turn.Y));
        Assert.Equal(1f, turn.Length(), 6);
        // Twice the arc tangent of z over w is the turn about Z. The remainder drops whole
        // circles, so a turn of 270 degrees matches an input of -90.
        var off = MathF.IEEERemainder(2f * MathF.Atan2(turn.Z, turn.W) - a, 2f * MathF.PI);
        Assert.True(MathF.Abs(off) < 1e-5f, $"turned {turn}, {off} rad off {degrees}°");
    }

    [Fact]
    public void A_tracked_enemy_off_the_right_of_the_screen_gets_its_arrow_at_the_frame_edge_turned_towards_it()
    {
        using var game = new GameRig();
        game.Frames(2);
        var camera = Camera.main!;
        var enemy = game.Scene.CreateObject("Enemy");
        // Half a screen width past the right edge, at mid height and 10 units deep, so the arrow
        // should sit at the right edge with y 0.
        var screen = new Vector3(camera.pixelWidth * 1.5f, camera.pixelHeight * 0.5f, 10f);
        enemy.transform.position = camera.ScreenToWorldPoint(screen);
        var other = game.Scene.CreateObject("Other").transform;
        var pointers = game.Hud.WindowsPointer!;
        var pointer = pointers.SpawnPointer(enemy.transform)!;
        pointers.SpawnPointer(other);

        pointer.ActivePointer(true);
        game.Frames(1);

        var half = pointer.Canvas!.rect.size * 0.5f;
        Assert.True(pointer.imageActive!.gameObject.ActiveSelf);
        Assert.Equal(half.X - pointer.borderSizeX, pointer.pointerRect!.anchoredPosition.X, 3);
        Assert.Equal(0f, pointer.pointerRect.anchoredPosition.Y, 1);
        var angle = pointer.pointerRect.localEulerAngles.Z;
        // A turn of nearly zero may read as slightly above 0 or slightly below 360, so both ends
        // are accepted.
        Assert.True(angle is < 1f or > 359f, $"the arrow points right, not at {angle}°");

        pointer.ActivePointer(false);
        Assert.False(pointer.imageActive.gameObject.ActiveSelf);
        pointers.RemovePointer(enemy.transform);
        game.Frames(1);
        Assert.False(pointer.Exists());
        // Removal goes by target: the pointer of the other object has to stay in the list.
        Assert.Single(pointers.CountPointer, p => p.GetTarget() == other);
    }
}
