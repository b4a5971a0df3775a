using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// A capsule filling the unit cube: radius 0.5 around y, a straight middle from y = −0.25 to 0.25 and
/// half-ellipsoid caps 0.25 high, so it reads as a capsule under any scale. Raylib has no capsule mesh.
/// </summary>
public static class CapsuleMesh
{
    const float Half = 0.25f;
    const float CapHeight = 0.25f;

    public static unsafe Mesh Generate(int slices, int capRings)
    {
        // Rings from the bottom pole to the top pole; the two middle rings bound the straight part.
        var rings = capRings * 2 + 2;
        var ringCount = rings + 1;
        var vertexCount = ringCount * (slices + 1);
        var triangleCount = rings * slices * 2;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangleCount,
            Vertices = (float*)Rl.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Rl.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Rl.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Rl.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort))),
        };
        var v = 0;
        for (var r = 0; r <= rings; r++)
        {
            // Latitude: −90° to 0° on the bottom cap, then 0° to 90° on the top cap.
            float latitude;
            float centreY;
            if (r <= capRings)
            {
                latitude = -MathF.PI / 2f + MathF.PI / 2f * r / capRings;
                centreY = -Half;
            }
            else
            {
                latitude = MathF.PI / 2f * (r - capRings - 1) / capRings;
                centreY = Half;
            }
            var ringRadius = 0.5f * MathF.Cos(latitude);
            var y = centreY + CapHeight * MathF.Sin(latitude);
            for (var s = 0; s <= slices; s++, v++)
            {
                var angle = MathF.Tau * s / slices;
                var (sin, cos) = MathF.SinCos(angle);
                mesh.Vertices[v * 3] = ringRadius * cos;
                mesh.Vertices[v * 3 + 1] = y;
                mesh.Vertices[v * 3 + 2] = ringRadius * sin;
                // Ellipsoid normal: gradient of x²/a² + y²/b².
                var n = Vector3.Normalize(new Vector3(MathF.Cos(latitude) * cos / 0.5f, MathF.Sin(latitude) / CapHeight, MathF.Cos(latitude) * sin / 0.5f));
                mesh.Normals[v * 3] = n.X;
                mesh.Normals[v * 3 + 1] = n.Y;
                mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = (float)s / slices;
                mesh.TexCoords[v * 2 + 1] = (float)r / rings;
            }
        }
        var k = 0;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)(r * (slices + 1) + s);
                var b = (ushort)(a + slices + 1);
                // Counter-clockwise seen from outside.
                mesh.Indices[k++] = a;
                mesh.Indices[k++] = b;
                mesh.Indices[k++] = (ushort)(a + 1);
                mesh.Indices[k++] = (ushort)(a + 1);
                mesh.Indices[k++] = b;
                mesh.Indices[k++] = (ushort)(b + 1);
            }
        }
        Rl.UploadMesh(&mesh, false);
        return mesh;
    }
}
