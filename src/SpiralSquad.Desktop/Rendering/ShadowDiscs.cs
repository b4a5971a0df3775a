using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// A frame's blob shadows as one mesh written on the CPU, sent once and drawn in one call: a software GL runs
/// its whole pipeline again for every instance of an instanced draw, which for a disc of a few triangles
/// costs more than the disc itself. Each disc is a square of two triangles lying flat, cut round by the
/// fragment shader, so it is a true circle on the ground at any size for four vertices (a fan as round as the
/// screen needs took up to twenty-one, and the software GL's setup of those triangles on the drawing thread
/// was most of a shadow's cost). Every disc has one colour, the shadow's as the light shades a surface facing
/// up; the buffers grow and are kept, so steady frames allocate nothing.
/// </summary>
public sealed unsafe class ShadowDiscs : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 disc;
        void main()
        {
            disc = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Drawn with GL_MIN: white outside the circle leaves the ground as it is.
    const string FragmentSource = """
        #version 330
        in vec2 disc;
        uniform vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = dot(disc, disc) <= 1.0 ? shade : vec4(1.0);
        }
        """;

    const int VerticesPerDisc = 4;
    const int IndicesPerDisc = 6;
    const int MaxVertices = ushort.MaxValue + 1;
    // The square's corners round the centre, in the disc's own units and the order of a fan round it: the
    // triangles turn as the fans of the lit meshes do seen from above, so backface culling keeps them.
    static readonly Vector2[] corners = [new(1f, 1f), new(-1f, 1f), new(-1f, -1f), new(1f, -1f)];

    readonly Vector3 color;
    readonly Shader shader;
    readonly int shadeLoc;
    Mesh mesh;
    int discCapacity;

    /// <param name="color">The shadow's colour before the light shades it.</param>
    public ShadowDiscs(Raylib_cs.Color color)
    {
        this.color = new Vector3(color.R, color.G, color.B) / 255f;
        shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException("The shadow shader did not compile on this GL driver.");
        shadeLoc = Rl.GetShaderLocation(shader, "shade");
    }

    /// <summary>Discs added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>A disc of <paramref name="diameter"/> lying flat round <paramref name="centre"/> (engine space).</summary>
    public void Add(Vector3 centre, float diameter)
    {
        // Past what 16-bit indices reach (thousands of shadows) the rest go without.
        if ((Count + 1) * VerticesPerDisc > MaxVertices) return;
        Reserve(Count + 1);
        var first = Count * VerticesPerDisc;
        var positions = (Vector3*)mesh.Vertices + first;
        var radius = diameter * 0.5f;
        for (var i = 0; i < VerticesPerDisc; i++)
            positions[i] = Handedness.ToGl(centre + new Vector3(radius * corners[i].X, 0f, radius * corners[i].Y));
        Count++;
    }

    /// <summary>
    /// Sends the discs and draws them in one call, shaded as <paramref name="light"/> shades a surface facing up;
    /// blending and depth are the caller's. Call inside the 3D pass.
    /// </summary>
    public void Draw(LitShader light)
    {
        if (Count == 0) return;
        Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, Count * VerticesPerDisc * sizeof(Vector3), 0);
        Rl.SetShaderValue(shader, shadeLoc, new Vector4(light.Shade(color, Vector3.UnitY), 1f), ShaderUniformDataType.Vec4);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, Count * IndicesPerDisc, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Buffers for at least <paramref name="discs"/> discs (at most what 16-bit indices reach); what is written so far is kept.</summary>
    void Reserve(int discs)
    {
        if (discs <= discCapacity) return;
        var capacity = Math.Min(Math.Max(discs, Math.Max(64, discCapacity * 2)), MaxVertices / VerticesPerDisc);
        var grown = new Mesh
        {
            VertexCount = capacity * VerticesPerDisc,
            TriangleCount = capacity * 2,
            Vertices = (float*)Rl.MemAlloc((uint)(capacity * VerticesPerDisc * sizeof(Vector3))),
            TexCoords = (float*)Rl.MemAlloc((uint)(capacity * VerticesPerDisc * sizeof(Vector2))),
            Indices = (ushort*)Rl.MemAlloc((uint)(capacity * IndicesPerDisc * sizeof(ushort))),
        };
        // Only the positions change from frame to frame: the corners' disc coordinates and the two triangles
        // of every square are written once here.
        for (var d = 0; d < capacity; d++)
        {
            var v = d * VerticesPerDisc;
            for (var i = 0; i < VerticesPerDisc; i++) ((Vector2*)grown.TexCoords)[v + i] = corners[i];
            var index = grown.Indices + d * IndicesPerDisc;
            index[0] = (ushort)v;
            index[1] = (ushort)(v + 1);
            index[2] = (ushort)(v + 2);
            index[3] = (ushort)v;
            index[4] = (ushort)(v + 2);
            index[5] = (ushort)(v + 3);
        }
        if (discCapacity > 0)
        {
            Buffer.MemoryCopy(mesh.Vertices, grown.Vertices, (long)capacity * VerticesPerDisc * sizeof(Vector3), (long)Count * VerticesPerDisc * sizeof(Vector3));
            Rl.UnloadMesh(mesh);
        }
        Rl.UploadMesh(&grown, true);
        mesh = grown;
        discCapacity = capacity;
    }

    public void Dispose()
    {
        if (discCapacity > 0) Rl.UnloadMesh(mesh);
        discCapacity = 0;
        Rl.UnloadShader(shader);
    }
}
