using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Indexed geometry on the CPU: positions, normals, a colour per vertex and triangles. Primitive shapes are
/// welded from raylib's generators (which repeat every vertex per triangle), parts are merged into one model
/// mesh, and the result is uploaded once.
/// </summary>
public sealed class MeshData
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Raylib_cs.Color> colors = new();
    readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>
    /// Raylib's mesh with its repeated vertices shared (same position and normal), in white, and without the
    /// triangles of no area its spheres carry at the poles (they draw nothing, yet a software GL sets each up);
    /// the mesh is left as it was.
    /// </summary>
    public static unsafe MeshData Welded(Mesh mesh)
    {
        var data = new MeshData();
        var seen = new Dictionary<(Vector3, Vector3), ushort>();
        var count = mesh.Indices is null ? mesh.VertexCount : mesh.TriangleCount * 3;
        Span<Vector3> corners = stackalloc Vector3[3];
        for (var t = 0; t + 2 < count; t += 3)
        {
            for (var k = 0; k < 3; k++) corners[k] = Position(mesh, mesh.Indices is null ? t + k : mesh.Indices[t + k]);
            if (Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]).LengthSquared() < NoArea) continue;
            for (var k = 0; k < 3; k++)
            {
                var v = mesh.Indices is null ? t + k : mesh.Indices[t + k];
                var normal = mesh.Normals is null ? Vector3.UnitY : new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]);
                if (!seen.TryGetValue((corners[k], normal), out var index))
                {
                    index = checked((ushort)data.positions.Count);
                    seen.Add((corners[k], normal), index);
                    data.AddVertex(corners[k], normal, Raylib_cs.Color.White);
                }
                data.indices.Add(index);
            }
        }
        return data;
    }

    /// <summary>Twice a triangle's area, squared, below which it counts as none (shapes here fill the unit cube).</summary>
    const float NoArea = 1e-12f;

    static unsafe Vector3 Position(Mesh mesh, int v) => new(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]);

    public void AddVertex(Vector3 position, Vector3 normal, Raylib_cs.Color color)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(color);
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(checked((ushort)a));
        indices.Add(checked((ushort)b));
        indices.Add(checked((ushort)c));
    }

    /// <summary>Adds <paramref name="part"/> placed by <paramref name="transform"/> (row vectors) in one colour; false when the mesh would outgrow 16-bit indices.</summary>
    public bool TryAppend(MeshData part, in Matrix4x4 transform, Raylib_cs.Color color)
    {
        if (positions.Count + part.positions.Count > ushort.MaxValue + 1) return false;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = positions.Count;
        for (var i = 0; i < part.positions.Count; i++)
        {
            var n = Vector3.TransformNormal(part.normals[i], normalMatrix);
            AddVertex(Vector3.Transform(part.positions[i], transform), n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY, color);
        }
        foreach (var index in part.indices) indices.Add((ushort)(first + index));
        return true;
    }

    /// <summary>
    /// Drops the triangles lying wholly inside one of <paramref name="solids"/> (all three corners in the same
    /// one: the solids are convex) and the vertices no triangle uses any more.
    /// </summary>
    public void RemoveHidden(IReadOnlyList<PartSolid> solids)
    {
        var kept = new List<ushort>(indices.Count);
        for (var t = 0; t < indices.Count; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            var hidden = false;
            foreach (var solid in solids)
                if (solid.Contains(a) && solid.Contains(b) && solid.Contains(c))
                {
                    hidden = true;
                    break;
                }
            if (!hidden) kept.AddRange([indices[t], indices[t + 1], indices[t + 2]]);
        }
        if (kept.Count == indices.Count) return;
        var renumbered = new int[positions.Count];
        Array.Fill(renumbered, -1);
        var compact = new MeshData();
        foreach (var index in kept)
        {
            if (renumbered[index] < 0)
            {
                renumbered[index] = compact.positions.Count;
                compact.AddVertex(positions[index], normals[index], colors[index]);
            }
            compact.indices.Add((ushort)renumbered[index]);
        }
        positions.Clear();
        positions.AddRange(compact.positions);
        normals.Clear();
        normals.AddRange(compact.normals);
        colors.Clear();
        colors.AddRange(compact.colors);
        indices.Clear();
        indices.AddRange(compact.indices);
    }

    /// <summary>The same geometry in the engine's other handedness (z mirrored), with the triangles turned so they still face out.</summary>
    public MeshData MirroredZ()
    {
        var mirrored = new MeshData();
        for (var i = 0; i < positions.Count; i++) mirrored.AddVertex(Handedness.ToGl(positions[i]), Handedness.ToGl(normals[i]), colors[i]);
        for (var i = 0; i < indices.Count; i += 3) mirrored.AddTriangle(indices[i], indices[i + 2], indices[i + 1]);
        return mirrored;
    }

    /// <summary>Copies the geometry into raylib's memory and onto the GPU; unload the mesh with <see cref="Rl.UnloadMesh"/>.</summary>
    public unsafe Mesh Upload()
    {
        var n = positions.Count;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Rl.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Rl.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Rl.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Rl.MemAlloc((uint)(indices.Count * sizeof(ushort))),
        };
        for (var i = 0; i < n; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X;
            mesh.Vertices[i * 3 + 1] = positions[i].Y;
            mesh.Vertices[i * 3 + 2] = positions[i].Z;
            mesh.Normals[i * 3] = normals[i].X;
            mesh.Normals[i * 3 + 1] = normals[i].Y;
            mesh.Normals[i * 3 + 2] = normals[i].Z;
            mesh.Colors[i * 4] = colors[i].R;
            mesh.Colors[i * 4 + 1] = colors[i].G;
            mesh.Colors[i * 4 + 2] = colors[i].B;
            mesh.Colors[i * 4 + 3] = colors[i].A;
        }
        for (var i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
        Rl.UploadMesh(&mesh, false);
        return mesh;
    }
}
