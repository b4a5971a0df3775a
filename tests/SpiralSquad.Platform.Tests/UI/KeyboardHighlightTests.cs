namespace SpiralSquad.Platform.Tests.UI;

/// <summary>The keyboard's highlight follows buttons as their panels come and go, copies included.</summary>
public class KeyboardHighlightTests
{
    [Fact]
    public void The_highlight_finds_a_button_that_comes_live_later_and_lets_go_of_one_that_leaves()
    {
        var ui = new UiFixture();
        var nav = ui.scene.Ui.Navigation;
        var panel = ui.Add("Panel", Vector2.Zero, new Vector2(600f, 600f));
        var go = ui.AddButton("Go", Vector2.Zero, new Vector2(200f, 100f), panel.transform);
        panel.gameObject.SetActive(false);
        // The keyboard takes over while nothing is in reach.
        nav.Step(1);
        nav.Refresh();
        Assert.Null(nav.highlighted);

        panel.gameObject.SetActive(true);
        nav.Refresh();
        Assert.Same(go, nav.highlighted);

        ui.scene.Destroy(panel.gameObject);
        ui.scene.Tick(1f / 60f);
        nav.Refresh();
        Assert.Null(nav.highlighted);

        // A panel copied in later, its button live from the start.
        var template = new GameObject("Template");
        template.AddComponent<RectTransform>().sizeDelta = new Vector2(200f, 100f);
        template.AddComponent<Image>();
        template.AddComponent<Button>();
        var copy = ui.scene.Instantiate(template.GetComponent<Button>()!, ui.canvas.transform);
        ui.scene.Tick(1f / 60f);
        nav.Refresh();
        Assert.Same(copy, nav.highlighted);
    }
}
