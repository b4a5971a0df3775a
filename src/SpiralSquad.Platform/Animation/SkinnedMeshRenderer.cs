namespace SpiralSquad.Platform;

/// <summary>
/// Blend-shape weights (0..100) of a model built from primitives. Each shape scales the model towards its
/// <see cref="BlendShape.scaleAtFull"/>; the blend is written into the size of the renderers on this object
/// and its children (each keeps the size it had before the first weight change as its base), so the window
/// draws it with nothing more to know.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    public List<BlendShape> blendShapes = new();
    [SerializeField] float[] weights = [];

    bool reported;
    List<(Renderer renderer, Vector3 baseSize)>? shaped;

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
        var clamped = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f);
        if (weights[index] == clamped && shaped is not null) return;
        weights[index] = clamped;
        ApplyToRenderers();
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

    void ApplyToRenderers()
    {
        if (shaped is null)
        {
            var found = new List<Renderer>();
            gameObject.GetComponentsInChildren(found, includeInactive: true);
            shaped = new List<(Renderer, Vector3)>(found.Count);
            foreach (var r in found) shaped.Add((r, r.size));
        }
        var scale = BlendedScale;
        foreach (var (renderer, baseSize) in shaped)
            if (renderer.Exists()) renderer.size = baseSize * scale;
    }
}
