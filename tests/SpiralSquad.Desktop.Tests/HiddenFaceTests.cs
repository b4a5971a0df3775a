using SpiralSquad.Desktop.Rendering;

namespace SpiralSquad.Desktop.Tests;

public class HiddenFaceTests
{
    public static TheoryData<PrimitiveShape, int, Vector3, bool> Points => new()
    {
        { PrimitiveShape.Cube, 0, new Vector3(0.49f, -0.49f, 0.49f), true },
        // On a face is not inside: a face that only touches another part's face stays.
        { PrimitiveShape.Cube, 0, new Vector3(0.5f, 0f, 0f), false },
        // Four sides: the flats sit at 0.35 of the radius 0.5, so a point at 0.45 may be outside the drawn prism.
        { PrimitiveShape.Cylinder, 0, new Vector3(0.3f, 0.4f, 0f), true },
        { PrimitiveShape.Cylinder, 0, new Vector3(0.45f, 0f, 0f), false },
        { PrimitiveShape.Cylinder, PrimitiveMeshes.Finest, new Vector3(0.45f, 0f, 0f), true },
        { PrimitiveShape.Cylinder, PrimitiveMeshes.Finest, new Vector3(0f, 0.5f, 0f), false },
        { PrimitiveShape.Sphere, PrimitiveMeshes.Finest, new Vector3(0.3f, 0.3f, 0f), true },
        { PrimitiveShape.Sphere, PrimitiveMeshes.Finest, new Vector3(0.36f, 0.36f, 0f), false },
        // The cone is wide at the bottom and comes to a tip at the top.
        { PrimitiveShape.Cone, PrimitiveMeshes.Finest, new Vector3(0.4f, -0.45f, 0f), true },
        { PrimitiveShape.Cone, PrimitiveMeshes.Finest, new Vector3(0.2f, 0.4f, 0f), false },
        // A capsule counts only its straight middle.
        { PrimitiveShape.Capsule, PrimitiveMeshes.Finest, new Vector3(0.4f, 0.2f, 0f), true },
        { PrimitiveShape.Capsule, PrimitiveMeshes.Finest, new Vector3(0f, 0.4f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_part_counts_as_filling_only_what_its_polygons_surely_cover(PrimitiveShape shape, int level, Vector3 point, bool inside)
    {
        // The unit shape stretched, turned and moved: the test happens in its own space.
        var matrix = Matrix4x4.CreateScale(2f, 3f, 0.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        Assert.True(PartSolid.TryOf(shape, matrix, level, out var solid));
        var placed = Vector3.Transform(point * new Vector3(2f, 3f, 0.5f), Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1f, 2f, 3f));
        Assert.Equal(inside, solid.Contains(placed));
    }

    [Fact]
    public void Flat_and_squashed_parts_hide_nothing()
    {
        Assert.False(PartSolid.TryOf(PrimitiveShape.Plane, Matrix4x4.Identity, 0, out _));
        Assert.False(PartSolid.TryOf(PrimitiveShape.Cube, Matrix4x4.CreateScale(1f, 0f, 1f), 0, out _));
    }

    /// <summary>A unit cube's twelve triangles (as two per face) placed by a matrix.</summary>
    static void AddCube(MeshData mesh, Matrix4x4 placed)
    {
        for (var axis = 0; axis < 3; axis++)
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var first = mesh.VertexCount;
                for (var corner = 0; corner < 4; corner++)
                {
                    var u = (corner & 1) - 0.5f;
                    var v = ((corner >> 1) & 1) - 0.5f;
                    var p = axis switch { 0 => new Vector3(sign * 0.5f, u, v), 1 => new Vector3(u, sign * 0.5f, v), _ => new Vector3(u, v, sign * 0.5f) };
                    mesh.AddVertex(Vector3.Transform(p, placed), Vector3.UnitY, Raylib_cs.Color.White);
                }
                mesh.AddTriangle(first, first + 1, first + 2);
                mesh.AddTriangle(first + 1, first + 3, first + 2);
            }
    }

    [Fact]
    public void Triangles_inside_another_part_go_with_their_vertices_and_the_rest_stay()
    {
        var big = Matrix4x4.CreateScale(2f);
        var mesh = new MeshData();
        AddCube(mesh, big);
        // Wholly inside the big cube.
        AddCube(mesh, Matrix4x4.CreateScale(0.5f));
        // Set against the big cube's face, touching it only.
        AddCube(mesh, Matrix4x4.CreateTranslation(1.5f, 0f, 0f));
        // Half sunk into it: the faces and triangles reaching out stay.
        AddCube(mesh, Matrix4x4.CreateTranslation(0f, 1f, 0f));
        Assert.True(PartSolid.TryOf(PrimitiveShape.Cube, big, 0, out var solid));

        mesh.RemoveHidden([solid]);

        // The big cube, the touching one and the sunk one's top and four sides: 12 + 12 + 10 triangles.
        Assert.Equal(34, mesh.TriangleCount);
        Assert.Equal(24 + 24 + 20, mesh.VertexCount);
    }
}
