using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// The primitive shapes at five levels of detail, each filling the unit cube centred on the origin: geometry
/// for merging and one GPU mesh with its batch per shape and level. The finest level is raylib's own
/// tessellation, welded (its shared vertices drawn once); smaller parts get fewer vertices (a 20-slice sphere
/// is far too many for an eye or a bullet). Cylinders and cones are built here with one band of sides. Every
/// mesh is symmetric under z → −z, which the renderer's handedness change relies on.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    public const int Levels = 5;
    public const int Finest = Levels - 1;
    static readonly int[] slices = [4, 6, 8, 12, 20];
    // Rings as far apart as the slices are, along the half circle from pole to pole or the quarter of a cap:
    // the outline is no rounder than its coarser step, and every ring costs a band of triangles.
    static readonly int[] sphereRings = [3, 3, 4, 6, 10];
    static readonly int[] capsuleCapRings = [1, 1, 2, 3, 5];
    /// <summary>
    /// Largest extent on screen, in pixels, a level serves; above the last, the finest. At each limit a
    /// polygon's edge strays at most 0.7 pixels from the true circle, about the steps the window's edges
    /// (without multisampling) show anyway.
    /// </summary>
    static readonly float[] pixelLimits = [4f, 9f, 18f, 40f];

    readonly MeshData[,] geometry;
    readonly MeshBatch[,] batches;

    public PrimitiveMeshes()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        geometry = new MeshData[shapes.Length, Levels];
        batches = new MeshBatch[shapes.Length, Levels];
        foreach (var shape in shapes)
            for (var level = Rounded(shape) ? 0 : Finest; level < Levels; level++)
            {
                geometry[(int)shape, level] = Make(shape, level);
                batches[(int)shape, level] = new MeshBatch(geometry[(int)shape, level].Upload());
            }
    }

    public MeshBatch Batch(PrimitiveShape shape, int level) => batches[(int)shape, Rounded(shape) ? level : Finest];
    public MeshData Geometry(PrimitiveShape shape, int level) => geometry[(int)shape, Rounded(shape) ? level : Finest];

    /// <summary>Cubes and planes are as simple at every size: they have one level.</summary>
    static bool Rounded(PrimitiveShape shape) => shape is not (PrimitiveShape.Cube or PrimitiveShape.Plane);

    /// <summary>The level for a part whose largest extent on screen is <paramref name="pixels"/>.</summary>
    public static int LevelFor(float pixels)
    {
        for (var level = 0; level < pixelLimits.Length; level++)
            if (pixels < pixelLimits[level]) return level;
        return Finest;
    }

    /// <summary>
    /// The size whose outline a shape's tessellation must follow, under a row-vector matrix, in the units of
    /// <see cref="ExtentOf"/>: a cylinder's or cone's sides are straight, so only its round section counts; a
    /// capsule's caps are a quarter of its height tall. A thin barrel or blade so gets the few sides its width
    /// needs rather than the many its length would.
    /// </summary>
    public static float DetailExtentOf(PrimitiveShape shape, in Matrix4x4 m)
    {
        if (shape is not (PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Capsule)) return ExtentOf(m);
        var round = MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        if (shape == PrimitiveShape.Capsule) round = MathF.Max(round, 0.25f * (m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23));
        return MathF.Sqrt(round);
    }

    /// <summary>
    /// The share of its radius a round shape's polygons cover everywhere at a level: the flats of its sides sit
    /// at cos(π/slices) of the radius; a sphere's faces span a slice and a ring, so less (1 for flat shapes).
    /// </summary>
    public static float InscribedFraction(PrimitiveShape shape, int level) => shape switch
    {
        PrimitiveShape.Sphere => MathF.Cos(MathF.PI / slices[level] + MathF.PI / (2 * sphereRings[level])),
        PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Capsule => MathF.Cos(MathF.PI / slices[level]),
        _ => 1f,
    };

    /// <summary>The largest extent of the unit cube under a row-vector matrix: its longest axis.</summary>
    public static float ExtentOf(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    static MeshData Make(PrimitiveShape shape, int level) => shape switch
    {
        PrimitiveShape.Sphere => FromRaylib(Rl.GenMeshSphere(0.5f, sphereRings[level], slices[level])),
        PrimitiveShape.Cylinder => RoundMesh.Cylinder(slices[level]),
        PrimitiveShape.Cone => RoundMesh.Cone(slices[level]),
        PrimitiveShape.Plane => FromRaylib(Rl.GenMeshPlane(1f, 1f, 1, 1)),
        PrimitiveShape.Capsule => CapsuleMesh.Generate(slices[level], capsuleCapRings[level]),
        _ => FromRaylib(Rl.GenMeshCube(1f, 1f, 1f)),
    };

    static MeshData FromRaylib(Mesh mesh)
    {
        var data = MeshData.Welded(mesh);
        Rl.UnloadMesh(mesh);
        return data;
    }

    public void Dispose()
    {
        foreach (var batch in batches)
            if (batch is not null) Rl.UnloadMesh(batch.Mesh);
    }
}
