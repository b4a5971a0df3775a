namespace SpiralSquad.Platform;

/// <summary>
/// A control that runs <see cref="onClick"/> when a press that began on it is released over it, so sliding
/// off before lifting cancels, as on a phone. Needs a raycast-target graphic on its object or a child.
/// </summary>
public sealed class Button : Behaviour, IUiPointerHandler, IContentCheck
{
    public bool interactable = true;
    public UiAction onClick = new();
    /// <summary>Multiplies the colour of the graphics on the button's object while it is held down.</summary>
    public Color pressedTint = new(0.78f, 0.78f, 0.78f);
    /// <summary>A key that clicks the button while it is in reach (a digit, a letter); empty for none.</summary>
    public string shortcut = "";
    /// <summary>The control a keyboard or pad user most likely wants on its panel: highlighted first when the panel comes into reach.</summary>
    public bool keyboardDefault;

    bool pressed;

    public bool isPressed => pressed && interactable;

    /// <summary>Clicks from code (keyboard shortcuts, tests): runs the action when interactable.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }

    public void CheckContent(ICollection<string> faults) => onClick.CheckBindings(nameof(onClick), faults);

    void IUiPointerHandler.OnPointerDown(Vector2 screenPoint) => pressed = true;

    void IUiPointerHandler.OnPointerDrag(Vector2 screenPoint) { }

    void IUiPointerHandler.OnPointerUp(Vector2 screenPoint, bool over)
    {
        pressed = false;
        if (over) Click();
    }

    internal override void JoinSystem(Scene scene) => scene.Ui.AddButton(this);
    internal override void LeaveSystem(Scene scene) => scene.Ui.RemoveButton(this);

    internal override void OnLiveChanged(bool live)
    {
        if (!live) pressed = false;
    }
}
