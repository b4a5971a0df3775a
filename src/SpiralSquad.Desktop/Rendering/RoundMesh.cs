namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Cylinders and cones filling the unit cube (radius 0.5 around y, from y = −0.5 to 0.5) with one band of
/// side faces: raylib stacks eight bands up a straight side, which looks the same and costs eight times the
/// vertices. Side normals are smooth, caps flat, triangles counter-clockwise seen from outside.
/// </summary>
public static class RoundMesh
{
    public static MeshData Cylinder(int slices) => Build(slices, topRadius: 0.5f);

    public static MeshData Cone(int slices) => Build(slices, topRadius: 0f);

    static MeshData Build(int slices, float topRadius)
    {
        const float bottomRadius = 0.5f;
        var mesh = new MeshData();
        // The side's normal leans up by the slope: (radius lost) over (height).
        var lean = bottomRadius - topRadius;
        for (var ring = 0; ring < 2; ring++)
        {
            var radius = ring == 0 ? bottomRadius : topRadius;
            var y = ring == 0 ? -0.5f : 0.5f;
            for (var s = 0; s <= slices; s++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * s / slices);
                mesh.AddVertex(new Vector3(radius * cos, y, radius * sin), Vector3.Normalize(new Vector3(cos, lean, sin)), Raylib_cs.Color.White);
            }
        }
        for (var s = 0; s < slices; s++)
        {
            var a = s;
            var b = s + slices + 1;
            mesh.AddTriangle(a, b, a + 1);
            if (topRadius > 0f) mesh.AddTriangle(a + 1, b, b + 1);
        }
        Cap(mesh, slices, bottomRadius, -0.5f, up: false);
        if (topRadius > 0f) Cap(mesh, slices, topRadius, 0.5f, up: true);
        return mesh;
    }

    static void Cap(MeshData mesh, int slices, float radius, float y, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = mesh.VertexCount;
        mesh.AddVertex(new Vector3(0f, y, 0f), normal, Raylib_cs.Color.White);
        for (var s = 0; s <= slices; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / slices);
            mesh.AddVertex(new Vector3(radius * cos, y, radius * sin), normal, Raylib_cs.Color.White);
        }
        for (var s = 0; s < slices; s++)
        {
            var p = centre + 1 + s;
            if (up) mesh.AddTriangle(centre, p + 1, p);
            else mesh.AddTriangle(centre, p, p + 1);
        }
    }
}
