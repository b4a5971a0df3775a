using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive shape, each filling the unit cube centred on the origin, plus the flat disc
/// used for blob shadows. Every mesh is symmetric under z → −z, which the renderer's handedness change
/// relies on.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    const int Slices = 20;
    readonly Mesh[] meshes;

    public PrimitiveMeshes()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        meshes = new Mesh[shapes.Length];
        foreach (var shape in shapes) meshes[(int)shape] = Make(shape);
        Disc = Rl.GenMeshPoly(Slices, 0.5f);
    }

    public Mesh this[PrimitiveShape shape] => meshes[(int)shape];

    /// <summary>A flat disc of diameter 1 in the x-z plane facing up.</summary>
    public Mesh Disc { get; }

    static Mesh Make(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Rl.GenMeshCube(1f, 1f, 1f),
        PrimitiveShape.Sphere => Rl.GenMeshSphere(0.5f, 12, Slices),
        PrimitiveShape.Cylinder => Shifted(Rl.GenMeshCylinder(0.5f, 1f, Slices)),
        PrimitiveShape.Cone => Shifted(Rl.GenMeshCone(0.5f, 1f, Slices)),
        PrimitiveShape.Plane => Rl.GenMeshPlane(1f, 1f, 1, 1),
        PrimitiveShape.Capsule => CapsuleMesh.Generate(Slices, 6),
        _ => Rl.GenMeshCube(1f, 1f, 1f),
    };

    /// <summary>Raylib builds cylinders and cones up from y = 0; centre them.</summary>
    static unsafe Mesh Shifted(Mesh mesh)
    {
        for (var i = 0; i < mesh.VertexCount; i++) mesh.Vertices[i * 3 + 1] -= 0.5f;
        Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) Rl.UnloadMesh(mesh);
        Rl.UnloadMesh(Disc);
    }
}
