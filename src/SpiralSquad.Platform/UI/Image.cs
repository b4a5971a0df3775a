namespace SpiralSquad.Platform;

/// <summary>
/// A sprite (by id; the window draws built-in ids procedurally and registered ones as textures) tinted by
/// <see cref="Graphic.color"/>, optionally cut by <see cref="fillAmount"/>. Fill origin: for horizontal 0 left,
/// 1 right; for vertical 0 bottom, 1 top; for radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    public string sprite = "";
    public ImageFillMethod fillMethod = ImageFillMethod.None;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>The shown part, 0..1 (drawing clamps it); only used with a fill method.</summary>
    public float fillAmount = 1f;
}
