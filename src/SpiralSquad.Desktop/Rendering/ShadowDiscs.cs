using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// A frame's blob shadows as one mesh written on the CPU, sent once and drawn in one call: a software GL runs
/// its whole pipeline again for every instance of an instanced draw, which for a disc of a few triangles
/// costs more than the disc itself. Each disc is a fan as round as its size on screen needs, facing up, in
/// one colour; the buffers grow and are kept, so steady frames allocate nothing.
/// </summary>
public sealed unsafe class ShadowDiscs : IDisposable
{
    const int MaxVertices = ushort.MaxValue + 1;
    static readonly Matrix4x4[] unplaced = [InstanceMatrix.Of(Matrix4x4.Identity, Raylib_cs.Color.White)];
    // Every frame's discs come in the few side counts of the detail levels.
    static Vector2[]?[] unitCircles = new Vector2[]?[24];

    readonly Raylib_cs.Color color;
    Mesh mesh;
    int vertexCapacity;
    int indexCapacity;
    int vertexCount;
    int indexCount;

    public ShadowDiscs(Raylib_cs.Color color) => this.color = color;

    /// <summary>Discs added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>A disc of <paramref name="diameter"/> lying flat round <paramref name="centre"/> (engine space), with <paramref name="sides"/> sides.</summary>
    public void Add(Vector3 centre, float diameter, int sides)
    {
        // Past what 16-bit indices reach (thousands of shadows) the rest go without.
        if (vertexCount + sides + 1 > MaxVertices) return;
        Reserve(vertexCount + sides + 1, indexCount + sides * 3);
        var positions = (Vector3*)mesh.Vertices;
        var indices = mesh.Indices;
        var first = vertexCount;
        positions[vertexCount++] = Handedness.ToGl(centre);
        var radius = diameter * 0.5f;
        foreach (var corner in UnitCircle(sides))
            positions[vertexCount++] = Handedness.ToGl(centre + new Vector3(radius * corner.X, 0f, radius * corner.Y));
        // Counter-clockwise seen from above in GL space, where z is mirrored.
        for (var s = 0; s < sides; s++)
        {
            indices[indexCount++] = (ushort)first;
            indices[indexCount++] = (ushort)(first + 1 + s);
            indices[indexCount++] = (ushort)(first + 1 + (s + 1) % sides);
        }
        Count++;
    }

    /// <summary>The corners of a <paramref name="sides"/>-sided polygon round the unit circle, worked out once per side count.</summary>
    static Vector2[] UnitCircle(int sides)
    {
        if (sides >= unitCircles.Length) Array.Resize(ref unitCircles, sides + 1);
        if (unitCircles[sides] is { } known) return known;
        var corners = new Vector2[sides];
        for (var s = 0; s < sides; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / sides);
            corners[s] = new Vector2(cos, sin);
        }
        return unitCircles[sides] = corners;
    }

    /// <summary>Sends the discs and draws them in one call with the lit shader; blending and depth are the caller's.</summary>
    public void Draw(LitShader shader)
    {
        if (Count == 0) return;
        Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertexCount * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(mesh, 6, mesh.Indices, indexCount * sizeof(ushort), 0);
        var used = mesh;
        used.VertexCount = vertexCount;
        used.TriangleCount = indexCount / 3;
        shader.DrawInstanced(used, unplaced, 0, 1);
    }

    /// <summary>Buffers for at least the given vertices (at most <see cref="MaxVertices"/>) and indices; what is written so far is kept.</summary>
    void Reserve(int vertices, int indices)
    {
        if (vertices <= vertexCapacity && indices <= indexCapacity) return;
        var newVertices = Math.Min(Math.Max(vertices, Math.Max(256, vertexCapacity * 2)), MaxVertices);
        var newIndices = Math.Max(indices, Math.Max(768, indexCapacity * 2));
        var grown = new Mesh
        {
            VertexCount = newVertices,
            TriangleCount = newIndices / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(newVertices * sizeof(Vector3))),
            Normals = (float*)Rl.MemAlloc((uint)(newVertices * sizeof(Vector3))),
            Colors = (byte*)Rl.MemAlloc((uint)(newVertices * 4)),
            Indices = (ushort*)Rl.MemAlloc((uint)(newIndices * sizeof(ushort))),
        };
        for (var i = 0; i < newVertices; i++)
        {
            ((Vector3*)grown.Normals)[i] = Vector3.UnitY;
            ((Raylib_cs.Color*)grown.Colors)[i] = color;
        }
        if (vertexCapacity > 0)
        {
            Buffer.MemoryCopy(mesh.Vertices, grown.Vertices, (long)newVertices * sizeof(Vector3), (long)vertexCount * sizeof(Vector3));
            Buffer.MemoryCopy(mesh.Indices, grown.Indices, (long)newIndices * sizeof(ushort), (long)indexCount * sizeof(ushort));
            Rl.UnloadMesh(mesh);
        }
        Rl.UploadMesh(&grown, true);
        mesh = grown;
        vertexCapacity = newVertices;
        indexCapacity = newIndices;
    }

    public void Dispose()
    {
        if (vertexCapacity > 0) Rl.UnloadMesh(mesh);
        vertexCapacity = indexCapacity = 0;
    }
}
