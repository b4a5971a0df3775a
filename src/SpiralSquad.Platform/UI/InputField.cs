namespace SpiralSquad.Platform;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters go to the focused field; Enter, a press
/// elsewhere or losing focus ends the edit and runs <see cref="onEndEdit"/>. The text shows in
/// <see cref="textComponent"/>, and <see cref="placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Behaviour, IUiPointerHandler, IContentCheck
{
    [SerializeField] string value = "";
    public Text? textComponent;
    public Text? placeholder;
    public InputFieldContentType contentType = InputFieldContentType.Standard;
    /// <summary>Most characters kept; 0 means no limit.</summary>
    public int characterLimit;
    public bool interactable = true;
    public UiAction onEndEdit = new();

    public string text
    {
        get => value;
        set
        {
            this.value = Filter(value ?? "");
            Refresh();
        }
    }

    public bool isFocused => gameObject.scene is { } s && s.Ui.focusedField == this;

    public void ActivateInputField()
    {
        if (!interactable || !isActiveAndEnabled) return;
        gameObject.scene?.Ui.Focus(this);
    }

    /// <summary>Ends the edit if this field has the focus.</summary>
    public void DeactivateInputField()
    {
        if (isFocused) gameObject.scene!.Ui.Focus(null);
    }

    /// <summary>Typed characters, as the window delivers them; ignored unless focused. Control characters are dropped.</summary>
    public void TypeText(string typed)
    {
        if (!isFocused) return;
        foreach (var c in typed) Append(c);
        Refresh();
    }

    public void TypeCharacter(char c)
    {
        if (!isFocused) return;
        Append(c);
        Refresh();
    }

    public void Backspace()
    {
        if (!isFocused || value.Length == 0) return;
        var cut = value.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1])) cut--;
        value = value[..cut];
        Refresh();
    }

    /// <summary>Enter: ends the edit.</summary>
    public void Submit() => DeactivateInputField();

    internal void EndEdit() => onEndEdit.Invoke();

    public void CheckContent(ICollection<string> faults) => onEndEdit.CheckBindings(nameof(onEndEdit), faults);

    protected override void Awake() => Refresh();

    void IUiPointerHandler.OnPointerDown(Vector2 screenPoint) { }

    void IUiPointerHandler.OnPointerDrag(Vector2 screenPoint) { }

    void IUiPointerHandler.OnPointerUp(Vector2 screenPoint, bool over)
    {
        if (over) ActivateInputField();
    }

    internal override void OnLiveChanged(bool live)
    {
        if (!live) DeactivateInputField();
    }

    void Append(char c)
    {
        if (char.IsControl(c) || !Accepts(c, value)) return;
        if (characterLimit > 0 && value.Length >= characterLimit) return;
        value += c;
    }

    bool Accepts(char c, string current) => contentType switch
    {
        InputFieldContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        InputFieldContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        _ => true,
    };

    string Filter(string s)
    {
        var kept = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (characterLimit > 0 && kept.Length >= characterLimit) break;
            if (!char.IsControl(c) && Accepts(c, kept.ToString())) kept.Append(c);
        }
        return kept.ToString();
    }

    void Refresh()
    {
        if (textComponent.Exists()) textComponent.text = value;
        if (placeholder.Exists()) placeholder.enabled = value.Length == 0;
    }
}
