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
        var afterTyping = (closes: -1, menu: true, focused: true);
        var dir = WindowFixture.TempDir();
        var code = GameHost.Run(new HostOptions(DataDir: dir, Frames: 12, NoAudio: true), (o, s) =>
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
        }, loop =>
        {
            window = loop;
            loop.ScriptedInput = s =>
            {
                switch (s.Clock.frameCount)
                {
                    case 2:
                        field!.ActivateInputField();
                        break;
                    case 4:
                        loop.Escape();
                        afterTyping = (panelCloses, loop.Menu.IsOpen, field!.isFocused);
                        break;
                    case 6:
                        loop.Escape();
                        break;
                }
            };
        });
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal((0, false, false), afterTyping);
        Assert.Equal(1, edits);
        // With the typing over, the next Esc goes back to closing the panel.
        Assert.Equal(1, panelCloses);
        Assert.False(window!.Menu.IsOpen);
    }
}
