/*
 * Tests a Joystick through simulated presses. MakeStick builds a touch area over the lower half of
 * the canvas with a background and knob inside it. The first Press sets the drag's origin, and
 * further Press calls with the pointer still down move it. Axes come from the offset to that
 * origin, so tests must press once before they drag.
 */
namespace SpiralSquad.Platform.Tests.UI;

public class JoystickTests
{
    static (UiFixture ui, Joystick stick) MakeStick()
    {
        var ui = new UiFixture();
        var area = ui.Add("Joystick", new Vector2(0f, -480f), new Vector2(1080f, 960f));
        // The image is fully transparent, yet the area still takes the press, as the consumedByUi
        // check shows.
        area.gameObject.AddComponent<Image>().color = Color.Clear;
        var stick = area.gameObject.AddComponent<Joystick>();
        var bg = ui.Add("Background", Vector2.Zero, new Vector2(200f, 200f), area.transform);
        var handle = ui.Add("Handle", Vector2.Zero, new Vector2(80f, 80f), bg.transform);
        stick.background = bg;
        stick.handle = handle;
        stick.deadZone = 0.1f;
        return (ui, stick);
    }

    /// <summary>
    /// The 200-unit background gives a radius of 100, so an offset of 50 reads 0.5, with no
    /// rescaling for the dead zone. (300, 400) is 500 long and is cut to length 1, giving (0.6,
    /// 0.8); (5, 5) is about 0.07 long, under the 0.1 dead zone, and reads zero.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -100f, 0f, -1f)]
    [InlineData(300f, 400f, 0.6f, 0.8f)]
    [InlineData(5f, 5f, 0f, 0f)]
    public void Dragging_gives_axes_within_the_unit_circle_outside_the_dead_zone(float dx, float dy, float h, float v)
    {
        var (ui, stick) = MakeStick();
        var start = new Vector2(100f, -600f);

        ui.Press(ui.Screen(start));
        Assert.True(ui.scene.Pointer.consumedByUi);
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Press(ui.Screen(start + new Vector2(dx, dy)));

        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        Assert.Equal(stick.HandleOffset, stick.handle!.anchoredPosition);
    }

    [Fact]
    public void Release_and_clear_return_the_axes_and_the_knob_to_the_centre()
    {
        var (ui, stick) = MakeStick();
        var home = stick.background!.anchoredPosition;
        ui.Press(ui.Screen(new Vector2(100f, -600f)));
        ui.Press(ui.Screen(new Vector2(300f, -600f)));
        Assert.Equal(1f, stick.Horizontal, 4);
        // The background moves away from its home when pressed, and the release below must put it
        // back.
        Assert.NotEqual(home, stick.background.anchoredPosition);

        ui.Release(ui.Screen(new Vector2(300f, -600f)));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(home, stick.background.anchoredPosition);

        stick.SetExternalAxes(new Vector2(1f, 1f));
        // External axes are limited to the unit circle too: (1, 1) becomes about (0.707, 0.707).
        // The press that follows replaces them with a fresh, centred drag.
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 4);
        ui.Press(ui.Screen(new Vector2(100f, -600f)));
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Press(ui.Screen(new Vector2(100f, -700f)));
        stick.Clear();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.handle!.anchoredPosition);
        // The pointer has stayed down since before Clear, so this movement must not revive the
        // cancelled drag.
        ui.Press(ui.Screen(new Vector2(100f, -750f)));
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
