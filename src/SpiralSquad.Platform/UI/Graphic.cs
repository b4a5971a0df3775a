namespace SpiralSquad.Platform;

/// <summary>
/// Something drawn on a canvas: a colour and whether it takes pointer hits. A graphic on an object without a
/// <see cref="RectTransform"/> fills the nearest ancestor's rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public RectTransform? rectTransform => GetComponent<RectTransform>();
}
