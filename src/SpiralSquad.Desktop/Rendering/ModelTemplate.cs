using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// What the renderer keeps for one node of a template and the parts below it: the opaque parts (at most 64)
/// with their matrices relative to that node, and merged meshes of them. In a copy, the parts below the
/// nearest transform that no longer stands as in the template (an animated limb, a bobbing body, the copy's
/// own root) are drawn as one merged mesh placed by that transform; a part that an animation moves itself
/// heads a model of its own, and a part recoloured or resized by a flash or by code is drawn on its own.
/// Each set of parts in use, at each size on screen, gets its own merged mesh with each part's detail fit for
/// that size, built the first time it is needed, up to <see cref="MaxMerges"/>.
/// </summary>
public sealed class ModelTemplate : IDisposable
{
    public const int MaxParts = 64;
    /// <summary>Sizes on screen are told apart by powers of two of pixels per unit, up to 2¹² (a model filling a big window).</summary>
    public const int MaxSizeStep = 12;
    const int MaxMerges = 64;

    readonly PrimitiveMeshes primitives;
    readonly List<Renderer> parts = new();
    readonly List<Matrix4x4> partMatrices = new();
    readonly Dictionary<GameObject, int> partIndex = new();
    readonly Dictionary<(ulong parts, int sizeStep), MeshBatch?> merges = new();

    ModelTemplate(PrimitiveMeshes primitives) => this.primitives = primitives;

    /// <summary>A sphere round every part, in the root's space: it holds whatever set of parts a copy shows.</summary>
    public Vector3 BoundsCentre { get; private set; }
    public float BoundsRadius { get; private set; }

    public int PartCount => parts.Count;
    public Matrix4x4 PartMatrix(int index) => partMatrices[index];
    /// <summary>The template's own renderer of a part.</summary>
    public Renderer Part(int index) => parts[index];

    /// <summary>The model of a template node and the parts below it.</summary>
    public static ModelTemplate Build(GameObject root, PrimitiveMeshes primitives)
    {
        var model = new ModelTemplate(primitives);
        var found = new List<Renderer>();
        root.GetComponentsInChildren(found, includeInactive: true);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var r in found)
        {
            if (model.parts.Count == MaxParts) break;
            if (!r.enabled || ColorConvert.ToRaylib(r.color).A != 255 || model.partIndex.ContainsKey(r.gameObject)) continue;
            var matrix = Matrix4x4.CreateScale(r.size);
            for (var t = r.transform; t != root.transform; t = t.parent!)
                matrix *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            model.partIndex.Add(r.gameObject, model.parts.Count);
            model.parts.Add(r);
            model.partMatrices.Add(matrix);
            for (var i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), matrix);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        if (model.parts.Count > 0)
        {
            model.BoundsCentre = (min + max) * 0.5f;
            model.BoundsRadius = Vector3.Distance(min, max) * 0.5f;
        }
        return model;
    }

    /// <summary>The index of a template object's part, if it is one of this model's.</summary>
    public bool TryGetPart(GameObject templateObject, out int part) => partIndex.TryGetValue(templateObject, out part);

    /// <summary>
    /// Where a copy's renderer, still shaped and coloured as its template <paramref name="original"/>, hangs
    /// unchanged from: going up from it, the first transform posed otherwise than in the template (or the
    /// top of the copy). False when the renderer itself was changed.
    /// </summary>
    public static bool TryFindStandingRoot(Renderer live, Renderer original, out Transform liveRoot, out GameObject templateRoot)
    {
        liveRoot = live.transform;
        templateRoot = original.gameObject;
        if (live.shape != original.shape || live.size != original.size || live.color != original.color) return false;
        var t = live.transform;
        var o = original.transform;
        while (o.parent is not null && t.localPosition == o.localPosition && t.localRotation == o.localRotation && t.localScale == o.localScale)
        {
            if (t.parent is not { } up || !ReferenceEquals(up.gameObject.template, o.parent.gameObject)) break;
            t = up;
            o = o.parent;
        }
        liveRoot = t;
        templateRoot = o.gameObject;
        return true;
    }

    /// <summary>The step of a copy shown at <paramref name="pixelsPerUnit"/> pixels per unit of the root's space.</summary>
    public static int SizeStep(float pixelsPerUnit) => pixelsPerUnit >= 1f ? Math.Min((int)MathF.Log2(pixelsPerUnit), MaxSizeStep) : 0;

    /// <summary>The merged mesh of a set of parts (bit i: part i) at a size step, or null once too many have been merged.</summary>
    public MeshBatch? Merged(ulong parts, int sizeStep)
    {
        if (merges.TryGetValue((parts, sizeStep), out var batch)) return batch;
        if (merges.Count >= MaxMerges) return null;
        batch = Merge(parts, sizeStep);
        merges.Add((parts, sizeStep), batch);
        return batch;
    }

    MeshBatch? Merge(ulong mask, int sizeStep)
    {
        var data = new MeshData();
        var solids = new List<PartSolid>();
        // The middle of the step's range, on a log scale.
        var pixelsPerUnit = MathF.Pow(2f, sizeStep + 0.5f);
        for (var i = 0; i < parts.Count; i++)
        {
            if ((mask & (1UL << i)) == 0) continue;
            var matrix = partMatrices[i];
            var shape = parts[i].shape;
            var level = PrimitiveMeshes.LevelFor(PrimitiveMeshes.DetailExtentOf(shape, matrix) * pixelsPerUnit);
            if (!data.TryAppend(primitives.Geometry(shape, level), matrix, ColorConvert.ToRaylib(parts[i].color))) return null;
            if (PartSolid.TryOf(shape, matrix, level, out var solid)) solids.Add(solid);
        }
        // Parts sunk into one another (a neck into the head, a shoulder into the body) hide faces no one sees.
        data.RemoveHidden(solids);
        return new MeshBatch(data.MirroredZ().Upload());
    }

    public void Dispose()
    {
        foreach (var batch in merges.Values)
            if (batch is not null) Rl.UnloadMesh(batch.Mesh);
        merges.Clear();
    }
}
