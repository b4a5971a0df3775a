namespace SpiralSquad.Platform;

/// <summary>
/// Makes its object visible as a lit primitive of <see cref="shape"/>, scaled by <see cref="size"/> and the
/// transform. <see cref="materials"/> are colours; the first is the one drawn, further entries are
/// alternatives the game switches between (index 1 is a cell's highlight).
/// </summary>
public sealed class Renderer : Component
{
    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Vector3 size = Vector3.One;
    public Color[] materials = [Color.White];
    public bool castShadows = true;
    [SerializeField] bool enabledSelf = true;

    public bool enabled
    {
        get => enabledSelf;
        set => enabledSelf = value;
    }

    /// <summary>The colour drawn: the first material.</summary>
    public Color color
    {
        get => materials.Length > 0 ? materials[0] : Color.White;
        set
        {
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }
}
