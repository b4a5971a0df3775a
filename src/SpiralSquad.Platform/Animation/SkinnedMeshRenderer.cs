namespace SpiralSquad.Platform;

/// <summary>
/// Blend-shape weights (0..100) of a model built from primitives. Each shape scales the model's renderers
/// towards its <see cref="BlendShape.scaleAtFull"/>; the window reads <see cref="BlendedScale"/>.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    public List<BlendShape> blendShapes = new();
    [SerializeField] float[] weights = [];
    [NonSerialized] bool reported;

    public int blendShapeCount => blendShapes.Count;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)blendShapes.Count)
        {
            if (!reported) Log.Error($"{this}: blend shape {index} does not exist; it has {blendShapes.Count}.");
            reported = true;
            return;
        }
        if (weights.Length < blendShapes.Count) Array.Resize(ref weights, blendShapes.Count);
        weights[index] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f);
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)weights.Length && index < blendShapes.Count ? weights[index] : 0f;

    /// <summary>The product of every shape's scale at its weight.</summary>
    public Vector3 BlendedScale
    {
        get
        {
            var scale = Vector3.One;
            for (var i = 0; i < blendShapes.Count; i++)
                scale *= Vector3.Lerp(Vector3.One, blendShapes[i].scaleAtFull, GetBlendShapeWeight(i) / 100f);
            return scale;
        }
    }
}
