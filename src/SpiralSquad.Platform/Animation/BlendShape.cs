namespace SpiralSquad.Platform;

/// <summary>A named blend shape of a primitive model: at full weight (100) the model is scaled by <see cref="scaleAtFull"/>.</summary>
[Serializable]
public sealed class BlendShape
{
    public string name = "";
    public Vector3 scaleAtFull = Vector3.One;

    public BlendShape() { }

    public BlendShape(string name, Vector3 scaleAtFull)
    {
        this.name = name;
        this.scaleAtFull = scaleAtFull;
    }
}
