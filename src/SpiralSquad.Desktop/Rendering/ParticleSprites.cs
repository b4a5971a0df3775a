using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Every live particle of a frame as a round camera-facing sprite, a disc as wide as the particle's size: its
/// square is written into one vertex buffer that is sent once per frame and drawn in one call, and the fragment
/// shader cuts the disc out of it (soft-edged, a touch brighter at the core), so a blast reads as sparks rather
/// than square chips. One upload per frame matters on a software GL: overwriting a buffer that queued drawing
/// still reads makes the driver finish that drawing first.
/// </summary>
public sealed class ParticleSprites : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            // The sprite's disc has radius 1 in these coordinates; its rim is smoothed over about a pixel.
            float d = length(fragTexCoord);
            float edge = clamp((1.0 - d) / max(fwidth(d), 1e-4), 0.0, 1.0);
            float shade = 0.82 + 0.3 * (1.0 - d * d);
            finalColor = vec4(min(fragColor.rgb * shade, vec3(1.0)), fragColor.a * edge);
        }
        """;

    /// <summary>Two triangles a sprite, unindexed (so any number of sprites fits one draw).</summary>
    const int VerticesPerSprite = 6;
    /// <summary>Where each of a sprite's vertices sits, in units of its radius along the camera's right and up.</summary>
    static readonly Vector2[] corners = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, -1f), new(1f, 1f), new(-1f, 1f)];

    readonly Shader shader;
    Material material;
    Mesh mesh;
    int capacity;

    public ParticleSprites()
    {
        shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException("The particle shader did not compile on this GL driver.");
        material = Rl.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Sprites drawn last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>Draws the effects' live particles seen from <paramref name="pose"/>; call inside the 3D pass.</summary>
    public unsafe void Draw(IReadOnlyList<ParticleEffect> effects, in CameraPose pose)
    {
        LastCount = 0;
        var live = 0;
        for (var e = 0; e < effects.Count; e++) live += effects[e].particleCount;
        if (live == 0) return;
        EnsureCapacity(live);
        var right = Handedness.ToGl(Vector3.Transform(Vector3.UnitX, pose.rotation));
        var up = Handedness.ToGl(Vector3.Transform(Vector3.UnitY, pose.rotation));
        var positions = (Vector3*)mesh.Vertices;
        var colors = (Raylib_cs.Color*)mesh.Colors;
        var n = 0;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            for (var i = 0; i < effect.particleCount; i++)
            {
                var p = effect.GetParticle(i);
                var c = ColorConvert.ToRaylib(p.color);
                var radius = p.size * 0.5f;
                if (c.A == 0 || radius <= 0f || !pose.Sees(p.position, radius)) continue;
                var centre = Handedness.ToGl(p.position);
                var r = right * radius;
                var u = up * radius;
                var v = n * VerticesPerSprite;
                for (var k = 0; k < VerticesPerSprite; k++)
                {
                    positions[v + k] = centre + r * corners[k].X + u * corners[k].Y;
                    colors[v + k] = c;
                }
                n++;
            }
        }
        LastCount = n;
        if (n == 0) return;
        Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * VerticesPerSprite * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * VerticesPerSprite * sizeof(Raylib_cs.Color), 0);
        var drawn = mesh;
        drawn.VertexCount = n * VerticesPerSprite;
        drawn.TriangleCount = n * 2;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rl.DrawMesh(drawn, material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A buffer for at least <paramref name="sprites"/> sprites; the texture coordinates are the same for every sprite, so they are sent once.</summary>
    unsafe void EnsureCapacity(int sprites)
    {
        if (sprites <= capacity) return;
        if (capacity > 0) Rl.UnloadMesh(mesh);
        capacity = Math.Max(sprites, Math.Max(256, capacity * 2));
        var vertices = capacity * VerticesPerSprite;
        mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = capacity * 2,
            Vertices = (float*)Rl.MemAlloc((uint)(vertices * sizeof(Vector3))),
            TexCoords = (float*)Rl.MemAlloc((uint)(vertices * sizeof(Vector2))),
            Colors = (byte*)Rl.MemAlloc((uint)(vertices * 4)),
        };
        var uv = (Vector2*)mesh.TexCoords;
        for (var i = 0; i < vertices; i++) uv[i] = corners[i % VerticesPerSprite];
        fixed (Mesh* m = &mesh) Rl.UploadMesh(m, true);
    }

    public void Dispose()
    {
        if (capacity > 0) Rl.UnloadMesh(mesh);
        capacity = 0;
        Rl.UnloadShader(shader);
    }
}
