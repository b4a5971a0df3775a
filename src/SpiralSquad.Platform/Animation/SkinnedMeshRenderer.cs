namespace SpiralSquad.Platform;

/// <summary>
/// The body of a model built from primitives: the renderers on this object and its children, treated as one
/// mesh. Blend-shape weights (0..100) scale the body towards each shape's <see cref="BlendShape.scaleAtFull"/>;
/// <see cref="castShadows"/> switches the body's shadow; <see cref="material"/> tints every part (white shows
/// each part in its own colour, a hit flash swaps in another). Each is written into the part renderers, which
/// keep the size, colour and shadow flag they had before the first change as their base, so the window draws
/// the body with nothing more to know.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    public List<BlendShape> blendShapes = new();
    [SerializeField] float[] weights = [];
    [SerializeField] bool castShadowsSelf = true;
    [SerializeField] Color tint = Color.White;

    bool reported;
    List<Part>? parts;

    struct Part
    {
        public Renderer renderer;
        public Vector3 size;
        public Color color;
        public bool castShadows;
    }

    public int blendShapeCount => blendShapes.Count;

    /// <summary>Whether the body casts its shadow: off, no part does; on, the parts that cast one on their own do.</summary>
    public bool castShadows
    {
        get => castShadowsSelf;
        set
        {
            if (castShadowsSelf == value && parts is not null) return;
            castShadowsSelf = value;
            Apply();
        }
    }

    /// <summary>The colour multiplied into every part's own colour; white draws the parts as they were built.</summary>
    public Color material
    {
        get => tint;
        set
        {
            if (tint == value && parts is not null) return;
            tint = value;
            Apply();
        }
    }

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
        if (weights[index] == clamped && parts is not null) return;
        weights[index] = clamped;
        Apply();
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

    void Apply()
    {
        if (parts is null)
        {
            var found = new List<Renderer>();
            gameObject.GetComponentsInChildren(found, includeInactive: true);
            parts = new List<Part>(found.Count);
            foreach (var r in found) parts.Add(new Part { renderer = r, size = r.size, color = r.color, castShadows = r.castShadows });
        }
        var scale = BlendedScale;
        foreach (var part in parts)
        {
            var r = part.renderer;
            if (!r.Exists()) continue;
            r.size = part.size * scale;
            r.color = tint == Color.White ? part.color : part.color * tint;
            r.castShadows = castShadowsSelf && part.castShadows;
        }
    }
}
