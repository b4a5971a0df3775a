/*
 * Drives a real window through WindowFixture.Play: the factory adds a canvas with one input field
 * to the demo scene, then the script sends Escape twice, once while the field has the keyboard and
 * once after. Locals captured by both lambdas carry the counts and the field out, and the
 * assertions run only after the host has returned.
 */
using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

public class TypingEscapeTests
{
    [Fact]
    public void Esc_while_a_field_has_the_keyboard_only_ends_the_typing_and_leaves_panel_and_menu_alone()
    {
        WindowFixture.SkipWithoutDisplay();
        var panelCloses = 0;
        var edits = 0;
        InputField? field = null;
        WindowLoop? window = null;
        // Starts with values the assertion rejects, so a script that never reached the snapshot
        // could not pass on defaults.
        var afterTyping = (closes: -1, menu: true, focused: true);
        var dir = WindowFixture.TempDir();
        var code = WindowFixture.Play((o, s) =>
        {
            var made = DemoScene.Create(o, s);
            var scene = made.Scene!;
            var hud = scene.CreateObject("HUD");
            hud.AddComponent<RectTransform>();
            hud.AddComponent<Canvas>();
            var box = scene.CreateObject("Name", hud.transform);
            box.AddComponent<RectTransform>().sizeDelta = new Vector2(300f, 60f);
            field = box.AddComponent<InputField>();
            field.onEndEdit.AddListener(() => edits++);
            return SceneLoad.Ready(scene, () =>
            {
                panelCloses++;
                return true;
            });
        }, dir, null, run =>
        {
            window = run.Loop;
            run.Frames(1);
            field!.ActivateInputField();
            run.RunUntil(() => field.isFocused, "field has the keyboard");
            run.Loop.Escape();
            // Copied now because the second Escape raises panelCloses to 1.
            afterTyping = (panelCloses, run.Loop.Menu.IsOpen, field.isFocused);
            run.Frames(2);
            run.Loop.Escape();
        });
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal((0, false, false), afterTyping);
        Assert.Equal(1, edits);
        // With the typing over, the next Esc goes back to closing the panel.
        Assert.Equal(1, panelCloses);
        Assert.False(window!.Menu.IsOpen);
    }
}
