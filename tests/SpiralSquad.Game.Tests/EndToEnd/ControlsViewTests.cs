/*
 * Opens level 2, resizes the window and checks three merge-phase controls with the UI's own hit
 * test. A control passes when some scanned point reaches it and no sampled point along the window
 * border does. The size is changed only after the game has opened, so the layout has to follow a
 * live resize.
 */
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.EndToEnd;

/// <summary>The merge-phase controls in windows of other shapes than the phone's portrait.</summary>
public class ControlsViewTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1920, 1080)]
    [InlineData(300, 900)]
    public void Buy_Fight_and_Cards_are_clickable_and_not_cut_by_the_window_edge(int width, int height)
    {
        using var data = new TestDataFolder();
        data.WriteProgress("""
            {"dataVersion":0,"level":2,"questionIndex":0,"questionIndexObstacle":0,"zone":1,"bestScore":0,"attempt":1,"money":0,"sound":true,"vibration":true,"countShown":1,"levelNumPrefab":1,"price":10,"freeBuy":false,"handMerge":false}
            """);
        using var game = new PlayedGame(data);
        if (game.Hud.IsPopUpOpen) game.Click(game.Control("CardPopUp", "CloseButton"));
        game.Scene.Ui.SetScreenSize(width, height);
        game.Frames(2);

        var faults = new List<string>();
        foreach (var name in (string[])["BuyButton", "FightButton", "CardsButton"])
        {
            var button = game.Control("MergePanel", name);
            // PointOn scans a 24-pixel grid starting at 12, so null means that no grid point
            // reaches the button. The edge test runs only for a reachable one.
            if (game.PointOn(button) is null) faults.Add($"{name} cannot be clicked");
            else if (TouchesEdge(game.Scene, button, width, height)) faults.Add($"{name} runs off the window");
        }
        Assert.True(faults.Count == 0, $"{width}x{height}: {string.Join("; ", faults)}");
    }

    /// <summary>
    /// Samples half a pixel inside the borders in steps of 4: at width 300, x runs 0.5, 4.5 up to
    /// 296.5. A hit there means the button extends to the edge.
    /// </summary>
    static bool TouchesEdge(Scene scene, Button button, int width, int height)
    {
        for (var x = 0.5f; x < width; x += 4f)
            if (ReferenceEquals(scene.Ui.HandlerAt(new Vector2(x, 0.5f)), button) || ReferenceEquals(scene.Ui.HandlerAt(new Vector2(x, height - 0.5f)), button)) return true;
        for (var y = 0.5f; y < height; y += 4f)
            if (ReferenceEquals(scene.Ui.HandlerAt(new Vector2(0.5f, y)), button) || ReferenceEquals(scene.Ui.HandlerAt(new Vector2(width - 0.5f, y)), button)) return true;
        return false;
    }
}
