using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Every live particle of a frame as a round camera-facing sprite, a disc as wide as the particle's size: one
/// point each, written into one vertex buffer that is sent once per frame and drawn in one call, sized on
/// screen by the vertex shader and cut round (soft-edged, a touch brighter at the core) by the fragment
/// shader, so a blast reads as sparks rather than square chips. A point is one vertex where a quad is four
/// and two triangles: a software GL sets up a point in a quarter of the time. One upload per frame matters
/// there too: overwriting a buffer that queued drawing still reads makes the driver finish that drawing first.
/// A point whose centre leaves the view is dropped whole, so a spark at the edge of the screen goes at once.
/// </summary>
public sealed unsafe class ParticleSprites : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float pixelsAtUnitDepth;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // The particle's size rides in the first texture coordinate; w is the depth in view.
            gl_PointSize = vertexTexCoord.x * pixelsAtUnitDepth / max(gl_Position.w, 1e-3);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            // The sprite's disc has radius 1 across the point; its rim is smoothed over about a pixel.
            float d = length(gl_PointCoord * 2.0 - 1.0);
            float edge = clamp((1.0 - d) / max(fwidth(d), 1e-4), 0.0, 1.0);
            float shade = 0.82 + 0.3 * (1.0 - d * d);
            finalColor = vec4(min(fragColor.rgb * shade, vec3(1.0)), fragColor.a * edge);
        }
        """;

    const int GlPoints = 0x0000;
    const int GlProgramPointSize = 0x8642;

    readonly Shader shader;
    readonly int pixelsLoc;
    // Raylib has no call that draws points with the shader's own size: these three come from the system's GL
    // library (all of OpenGL 1.1, exported by it on every desktop system) and act on raylib's current context.
    readonly delegate* unmanaged<int, void> glEnable;
    readonly delegate* unmanaged<int, void> glDisable;
    readonly delegate* unmanaged<int, int, int, void> glDrawArrays;
    Mesh mesh;
    int capacity;
    // The world's particles as this frame reads them; grows to the most alive at once.
    Particle[] read = new Particle[256];

    public ParticleSprites()
    {
        var gl = SystemGl();
        glEnable = (delegate* unmanaged<int, void>)Export(gl, "glEnable");
        glDisable = (delegate* unmanaged<int, void>)Export(gl, "glDisable");
        glDrawArrays = (delegate* unmanaged<int, int, int, void>)Export(gl, "glDrawArrays");
        shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException("The particle shader did not compile on this GL driver.");
        pixelsLoc = Rl.GetShaderLocation(shader, "pixelsAtUnitDepth");
    }

    /// <summary>Sprites drawn last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>Draws the world's live particles seen from <paramref name="pose"/>; call inside the 3D pass.</summary>
    public void Draw(ParticleWorld world, in CameraPose pose)
    {
        LastCount = 0;
        if (world.StoredCount == 0) return;
        if (read.Length < world.StoredCount) read = new Particle[Math.Max(world.StoredCount, read.Length * 2)];
        var live = world.CopyTo(read);
        if (live == 0) return;
        EnsureCapacity(live);
        var positions = (Vector3*)mesh.Vertices;
        var sizes = (Vector2*)mesh.TexCoords;
        var colors = (Raylib_cs.Color*)mesh.Colors;
        var n = 0;
        for (var i = 0; i < live; i++)
        {
            var p = read[i];
            var c = ColorConvert.ToRaylib(p.color);
            if (c.A == 0 || p.size <= 0f || !pose.Sees(p.position, p.size * 0.5f)) continue;
            positions[n] = Handedness.ToGl(p.position);
            sizes[n] = new Vector2(p.size, 0f);
            colors[n] = c;
            n++;
        }
        LastCount = n;
        if (n == 0) return;
        Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, n * sizeof(Vector2), 0);
        Rl.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * sizeof(Raylib_cs.Color), 0);
        // Pixels one unit spans at view depth 1, as CameraPose.PixelsPerUnit counts them.
        var pixels = pose.screenSize.Y / (2f * MathF.Tan(pose.fieldOfView * (MathF.PI / 360f)));
        Rl.SetShaderValue(shader, pixelsLoc, pixels, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        glEnable(GlProgramPointSize);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(mesh.VaoId);
        glDrawArrays(GlPoints, 0, n);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        glDisable(GlProgramPointSize);
        Rlgl.EnableDepthMask();
    }

    /// <summary>A buffer for at least <paramref name="sprites"/> sprites.</summary>
    void EnsureCapacity(int sprites)
    {
        if (sprites <= capacity) return;
        if (capacity > 0) Rl.UnloadMesh(mesh);
        capacity = Math.Max(sprites, Math.Max(256, capacity * 2));
        mesh = new Mesh
        {
            VertexCount = capacity,
            Vertices = (float*)Rl.MemAlloc((uint)(capacity * sizeof(Vector3))),
            TexCoords = (float*)Rl.MemAlloc((uint)(capacity * sizeof(Vector2))),
            Colors = (byte*)Rl.MemAlloc((uint)(capacity * 4)),
        };
        fixed (Mesh* m = &mesh) Rl.UploadMesh(m, true);
    }

    static nint SystemGl()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var handle) ? handle
            : throw new InvalidOperationException($"The system's GL library ({name}) could not be loaded for the particles.");
    }

    static nint Export(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var address) ? address
            : throw new InvalidOperationException($"The system's GL library has no {name}.");

    public void Dispose()
    {
        if (capacity > 0) Rl.UnloadMesh(mesh);
        capacity = 0;
        Rl.UnloadShader(shader);
    }
}
