using System.Runtime.InteropServices;
using Raylib_cs;

namespace SpiralSquad.Desktop.Ui;

/// <summary>
/// The HUD's flat-coloured triangles, gathered in managed arrays and handed to the GPU in one indexed draw per
/// run, instead of one raylib call per triangle. Shared corners are one vertex (a fan of 40 triangles is 42
/// vertices, not 120), which is most of the software renderer's work. Drawing order stays as called: before raylib draws
/// anything itself (text, textures, rounded rectangles, a scissor change) <see cref="HandOver"/> sends what is
/// gathered, and the next triangle first sends what raylib gathered. Needs the open window.
/// </summary>
internal sealed class HudBatch : IDisposable
{
    /// <summary>Element indices are 16-bit in raylib's draw call.</summary>
    const int MaxVertices = ushort.MaxValue + 1;

    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 position;
        public Vector2 uv;
        public Raylib_cs.Color color;
    }

    static readonly int Stride = Marshal.SizeOf<Vertex>();

    Vertex[] vertices = new Vertex[1024];
    ushort[] indices = new ushort[2048];
    int vertexCount;
    int indexCount;
    bool raylibPending;
    uint vao;
    uint vbo;
    uint ebo;
    int vboCapacity;
    int eboCapacity;

    /// <summary>Since <see cref="ResetCounts"/>: this batch's draws and raylib's flushes between them; vertices of its own draws.</summary>
    public int DrawCalls { get; private set; }
    public int VerticesSent { get; private set; }

    public void ResetCounts() => DrawCalls = VerticesSent = 0;

    /// <summary>Room for <paramref name="vertexCount"/> more vertices and <paramref name="indexCount"/> indices; returns the first new vertex's index.</summary>
    public int Reserve(int vertexCount, int indexCount)
    {
        SendRaylib();
        if (this.vertexCount + vertexCount > MaxVertices) Flush();
        if (this.vertexCount + vertexCount > vertices.Length) Array.Resize(ref vertices, Math.Max(this.vertexCount + vertexCount, vertices.Length * 2));
        if (this.indexCount + indexCount > indices.Length) Array.Resize(ref indices, Math.Max(this.indexCount + indexCount, indices.Length * 2));
        return this.vertexCount;
    }

    public void Add(Vector2 position, Raylib_cs.Color color) =>
        vertices[vertexCount++] = new Vertex { position = new Vector3(position, 0f), color = color };

    public void Triangle(int a, int b, int c)
    {
        indices[indexCount++] = (ushort)a;
        indices[indexCount++] = (ushort)b;
        indices[indexCount++] = (ushort)c;
    }

    /// <summary>One triangle of three new vertices.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        var first = Reserve(3, 3);
        Add(a, color);
        Add(b, color);
        Add(c, color);
        Triangle(first, first + 1, first + 2);
    }

    /// <summary>Triangles (a, b, c) and (a, c, d) over four vertices.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        var first = Reserve(4, 6);
        Add(a, color);
        Add(b, color);
        Add(c, color);
        Add(d, color);
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>Raylib is about to draw: what is gathered goes first, so it stays underneath.</summary>
    public void HandOver()
    {
        Flush();
        raylibPending = true;
    }

    /// <summary>Sends the gathered triangles in one draw (and raylib's own, if it drew last, before them).</summary>
    public unsafe void Flush()
    {
        SendRaylib();
        if (indexCount == 0)
        {
            vertexCount = 0;
            return;
        }
        EnsureBuffers();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, vertexCount * Stride, 0);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(ebo, i, indexCount * sizeof(ushort), 0);
        var shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        DrawCalls++;
        VerticesSent += vertexCount;
        vertexCount = 0;
        indexCount = 0;
    }

    void SendRaylib()
    {
        if (!raylibPending) return;
        Rlgl.DrawRenderBatchActive();
        raylibPending = false;
        DrawCalls++;
    }

    /// <summary>The vertex array and its two buffers, grown (made anew) to hold what is gathered.</summary>
    unsafe void EnsureBuffers()
    {
        if (vao != 0 && vboCapacity >= vertexCount && eboCapacity >= indexCount) return;
        Release();
        vboCapacity = vertices.Length;
        eboCapacity = indices.Length;
        var locs = Rlgl.GetShaderLocsDefault();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vboCapacity * Stride, true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, Rlgl.FLOAT, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, 20);
        ebo = Rlgl.LoadVertexBufferElement(null, eboCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();
}
