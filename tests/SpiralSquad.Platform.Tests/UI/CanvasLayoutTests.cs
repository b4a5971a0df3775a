/*
 * Checks where canvases and rectangles end up on the screen. The first test reads a scene's canvas
 * list straight from a bare scene. The others start from a UiFixture, whose constructor has
 * already run one frame, then change the scaler, window or anchors and compare the resulting
 * scale, sizes and corners. Scaler changes made after construction are followed by a Tick before
 * the results are read.
 */
using SpiralSquad.Platform.Tests.Core;

namespace SpiralSquad.Platform.Tests.UI;

public class CanvasLayoutTests
{
    [Fact]
    public void Canvases_that_come_and_go_leave_the_live_ones_in_drawing_order()
    {
        var scene = TestScenes.Create();
        var bars = new List<Canvas>();
        for (var i = 0; i < 6; i++)
        {
            var canvas = scene.CreateObject($"bar{i}").AddComponent<Canvas>();
            // Sorting orders alternate 0, 1, 0, 1, so the expected list is the even bars first,
            // then the odd ones, with creation order kept inside each group.
            canvas.sortingOrder = i % 2;
            bars.Add(canvas);
        }
        string Names() => string.Join(" ", scene.Ui.Canvases.Select(c => c.name));
        Assert.Equal("bar0 bar2 bar4 bar1 bar3 bar5", Names());

        // Off and removed in the middle; one off and on again within the frame comes back once, as the newest.
        bars[2].gameObject.SetActive(false);
        scene.Destroy(bars[3].gameObject);
        bars[0].gameObject.SetActive(false);
        bars[0].gameObject.SetActive(true);
        scene.Tick(TestScenes.Step);
        Assert.Equal("bar4 bar0 bar1 bar5", Names());

        bars[2].gameObject.SetActive(true);
        bars[4].enabled = false;
        // No Tick runs between these changes and the read, so the list must reflect them at once.
        // Reactivated bar2 joins its group as the newest, behind bar0, and disabling only the
        // component is enough to drop bar4.
        Assert.Equal("bar0 bar2 bar1 bar5", Names());
    }

    /// <summary>
    /// Scale is window height / 1920, and canvas width is window width / scale: 1920 x 1080 gives
    /// 1080 / 1920 = 0.5625 and 1920 / 0.5625 = 3413.33 units.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.3333f, 1920f)]
    public void Scaler_matching_height_keeps_the_canvas_1920_units_tall(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UiFixture(width, height);

        Assert.Equal(scale, ui.canvas.scaleFactor, 4);
        var rect = ui.canvas.rectTransform!.rect;
        Assert.Equal(canvasWidth, rect.width, 1);
        Assert.Equal(canvasHeight, rect.height, 1);
        // The canvas origin sits at its centre, so the left edge is minus half the width.
        Assert.Equal(-canvasWidth / 2f, rect.x, 1);
        Assert.Equal(ui.canvas.rectTransform.sizeDelta, rect.size);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios. For 300 x 900 these are 300 / 1080 = 0.2778 and
    /// 900 / 1920 = 0.4688; using the larger would leave only 640 units of width for a 1080-unit
    /// layout.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(300, 900, 0.2778f)]
    [InlineData(1920, 1080, 0.5625f)]
    public void An_expanding_scaler_keeps_the_whole_reference_layout_inside_the_window(int width, int height, float scale)
    {
        var ui = new UiFixture(width, height);
        ui.canvas.GetComponent<CanvasScaler>()!.screenMatchMode = ScreenMatchMode.Expand;
        ui.scene.Tick(1f / 60f);

        Assert.Equal(scale, ui.canvas.scaleFactor, 4);
        var rect = ui.canvas.rectTransform!.rect;
        Assert.True(rect.width >= 1080f - 0.5f && rect.height >= 1920f - 0.5f, $"{rect.width} x {rect.height}");
    }

    [Fact]
    public void Scaler_follows_a_window_resize_and_blends_width_and_height_logarithmically()
    {
        var ui = new UiFixture(1080, 1920);
        var scaler = ui.canvas.GetComponent<CanvasScaler>()!;
        scaler.matchWidthOrHeight = 0.5f;
        ui.scene.Ui.SetScreenSize(2160, 960);
        ui.scene.Tick(1f / 60f);

        // width ratio 2, height ratio 0.5: the geometric mean is 1.
        Assert.Equal(1f, ui.canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(2160f, 960f), ui.canvas.rectTransform!.sizeDelta);
    }

    [Fact]
    public void Anchors_pivot_rotation_and_scale_place_a_rectangle_on_the_screen()
    {
        var ui = new UiFixture(540, 960);
        // Top-right corner, pivot at its own top-right, 20 units in from both edges.
        var corner = ui.Add("corner", new Vector2(-20f, -20f), new Vector2(200f, 100f));
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        var corners = new Vector2[4];
        corner.GetScreenCorners(corners);
        // This window has scale 0.5, so the 20-unit inset is 10 pixels and the 200 x 100 rectangle
        // covers 100 x 50. Index 2 is the top-right corner and index 0 the bottom-left.
        Assert.Equal(new Vector2(540f - 10f, 960f - 10f), corners[2]);
        Assert.Equal(new Vector2(540f - 110f, 960f - 60f), corners[0]);

        // A stretched child fills its parent minus the insets; the parent turned 90° turns it too.
        var panel = ui.Add("panel", Vector2.Zero, new Vector2(400f, 200f));
        panel.localEulerAngles = new Vector3(0f, 0f, 90f);
        var fill = ui.Add("fill", Vector2.Zero, Vector2.Zero, panel.transform);
        fill.Stretch(left: 10f, bottom: 10f, right: 10f, top: 10f);
        Assert.Equal(new Vector2(380f, 180f), fill.size);
        // After the quarter turn the 380 x 180 fill reaches 190 units up and 90 sideways, so (0,
        // 180) is inside and (180, 0) outside. Without the parent's rotation both answers would
        // swap.
        Assert.True(fill.ContainsScreenPoint(ui.Screen(new Vector2(0f, 180f))));
        Assert.False(fill.ContainsScreenPoint(ui.Screen(new Vector2(180f, 0f))));
    }

    [Fact]
    public void Local_position_and_anchored_position_agree_for_anchors_away_from_the_centre()
    {
        var ui = new UiFixture();
        var rt = ui.Add("left", Vector2.Zero, new Vector2(100f, 100f));
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);

        rt.localPosition = new Vector3(-440f, 30f, 0f);

        // The anchor is on the left edge at x = -540, so local x -440 lies 100 units to its right.
        // The anchor is vertically centred, which leaves y at 30.
        Assert.Equal(new Vector2(100f, 30f), rt.anchoredPosition);
        Assert.Equal(new Vector3(-440f, 30f, 0f), rt.localPosition);
    }
}
