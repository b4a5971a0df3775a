namespace SpiralSquad.Platform;

/// <summary>
/// Makes its object visible as a lit primitive of <see cref="shape"/>, scaled by <see cref="size"/> and the
/// transform. Every shape fills the unit cube centred on the object (a cylinder or capsule stands along y),
/// so <see cref="size"/> times the scale is the shape's extent. <see cref="materials"/> are colours; the
/// first is the one drawn, further entries are alternatives the game switches between (index 1 is a cell's
/// highlight). Shadow casters get a soft disc on the ground below them.
/// </summary>
public sealed class Renderer : Component
{
    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Vector3 size = Vector3.One;
    public Color[] materials = [Color.White];
    public bool castShadows = true;
    [SerializeField] bool enabledSelf = true;

    internal int renderIndex = -1;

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

    /// <summary>Unit shape to world (row-vector convention): size, then the object's transform.</summary>
    public Matrix4x4 localToWorldMatrix => Matrix4x4.CreateScale(size) * transform.localToWorldMatrix;

    internal override void JoinSystem(Scene scene) => scene.Rendering.AddRenderer(this);
    internal override void LeaveSystem(Scene scene) => scene.Rendering.RemoveRenderer(this);
}
