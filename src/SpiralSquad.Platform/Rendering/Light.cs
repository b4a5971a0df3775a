namespace SpiralSquad.Platform;

/// <summary>
/// A directional light shining along its transform's forward, plus the ambient colour every surface gets.
/// The window lights the world with the first live light; without one it uses a soft default.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = Color.White;
    public float intensity = 1f;
    /// <summary>Light every surface receives whatever way it faces.</summary>
    public Color ambientColor = new(0.4f, 0.42f, 0.48f);

    /// <summary>The way the light travels, world space.</summary>
    public Vector3 direction => transform.forward;

    internal override void JoinSystem(Scene scene) => scene.Rendering.AddLight(this);
    internal override void LeaveSystem(Scene scene) => scene.Rendering.RemoveLight(this);
}
