/*
 * Drives one integer-only, four-character InputField through two edits, using fixture taps for
 * focus and direct calls for the keys. The first edit ends with Submit and the second with a tap
 * outside the field; a listener records the text at each end, so a missing or doubled event shows
 * up in the final list.
 */
namespace SpiralSquad.Platform.Tests.UI;

public class InputFieldTests
{
    [Fact]
    public void A_clicked_field_takes_typing_and_ends_the_edit_on_enter_or_a_press_elsewhere()
    {
        var ui = new UiFixture();
        var rt = ui.Add("Level", new Vector2(0f, 200f), new Vector2(400f, 100f));
        rt.gameObject.AddComponent<Image>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.contentType = InputFieldContentType.IntegerNumber;
        field.characterLimit = 4;
        field.textComponent = ui.Add("Text", Vector2.Zero, new Vector2(400f, 100f), rt.transform).gameObject.AddComponent<Text>();
        var ended = new List<string>();
        field.onEndEdit.AddListener(() => ended.Add(field.text));

        // Typing before the field has focus must leave the text empty.
        field.TypeText("9");
        Assert.Equal("", field.text);

        ui.Tap(ui.Screen(new Vector2(0f, 200f)));
        Assert.True(field.isFocused);
        field.TypeText("1a2");
        field.TypeCharacter('3');
        field.Backspace();
        // The letter was dropped and the 3 erased, leaving "12"; of "4567" only "45" fits under
        // the limit of 4.
        field.TypeText("4567");
        Assert.Equal("1245", field.text);
        Assert.Equal("1245", field.textComponent.text);
        field.Submit();
        Assert.False(field.isFocused);

        ui.Tap(ui.Screen(new Vector2(0f, 200f)));
        // Focusing again keeps the earlier text, so one backspace turns "1245" into "124".
        field.Backspace();
        ui.Tap(ui.Screen(new Vector2(0f, -500f)));
        Assert.False(field.isFocused);
        Assert.Equal(["1245", "124"], ended);
    }
}
