namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Space a part of a merged model is sure to fill, whatever its tessellation: the unit shape placed by the
/// part's matrix, its round sides pulled in to the flats of its polygons (a capsule only its straight
/// middle). A triangle of another part with all three corners inside it is inside a convex solid, so it can
/// never be seen, yet a software GL would set it up in every frame.
/// </summary>
public readonly struct PartSolid
{
    /// <summary>How far inside, in the unit shape's own space, a point must be: faces that merely touch stay.</summary>
    const float Margin = 1e-3f;

    readonly Matrix4x4 toUnit;
    readonly PrimitiveShape shape;
    readonly float roundness;

    PartSolid(in Matrix4x4 toUnit, PrimitiveShape shape, float roundness)
    {
        this.toUnit = toUnit;
        this.shape = shape;
        this.roundness = roundness;
    }

    /// <summary>The solid of a part placed by <paramref name="matrix"/> at a level of detail; false for a flat or degenerate part.</summary>
    public static bool TryOf(PrimitiveShape shape, in Matrix4x4 matrix, int level, out PartSolid solid)
    {
        solid = default;
        if (shape == PrimitiveShape.Plane || !Matrix4x4.Invert(matrix, out var toUnit)) return false;
        solid = new PartSolid(toUnit, shape, PrimitiveMeshes.InscribedFraction(shape, level));
        return true;
    }

    public bool Contains(Vector3 point)
    {
        var p = Vector3.Transform(point, toUnit);
        const float half = 0.5f - Margin;
        if (MathF.Abs(p.Y) >= half) return false;
        var radial = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        return shape switch
        {
            PrimitiveShape.Cube => MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half,
            PrimitiveShape.Sphere => p.Length() < 0.5f * roundness - Margin,
            PrimitiveShape.Cylinder => radial < 0.5f * roundness - Margin,
            // The cone narrows from radius 0.5 at the bottom to its tip at the top.
            PrimitiveShape.Cone => radial < (0.5f - p.Y) * 0.5f * roundness - Margin,
            PrimitiveShape.Capsule => MathF.Abs(p.Y) < 0.25f - Margin && radial < 0.5f * roundness - Margin,
            _ => false,
        };
    }
}
