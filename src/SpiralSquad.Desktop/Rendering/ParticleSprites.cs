using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Every live particle of a frame as a round camera-facing sprite, a disc as wide as the particle's size (at
/// most <see cref="MaxScreenShare"/> of the screen's height; below a pixel, one pixel as faint as its share of
/// it): one point each, written into one vertex buffer that is sent once per frame and drawn in one call, sized
/// on screen by the vertex shader and cut round (soft-edged, a touch brighter at the core) by the fragment
/// shader, so a blast reads as sparks rather than square chips. A point is one vertex where a quad is four
/// and two triangles: a software GL sets up a point in a quarter of the time. One upload per frame matters
/// there too: overwriting a buffer that queued drawing still reads makes the driver finish that drawing first.
/// A point whose centre leaves the view is dropped whole, so a spark at the edge of the screen goes at once.
/// The points are written on a pool thread (<see cref="BeginGather"/>) while the drawing thread sends the
/// opaque world, and sent and drawn once they are written (<see cref="Draw"/>): on a software GL the drawing
/// thread is what a frame waits on.
/// </summary>
public sealed unsafe class ParticleSprites : IThreadPoolWorkItem, IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float pixelsAtUnitDepth;
        uniform float maxPixels;
        out vec4 fragColor;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // The particle's size rides in the first texture coordinate; w is the depth in view.
            float pixels = vertexTexCoord.x * pixelsAtUnitDepth / max(gl_Position.w, 1e-3);
            // A spark under a pixel is drawn as one pixel as faint as the part of it that it covers.
            float cover = min(pixels * pixels, 1.0);
            fragColor = vec4(vertexColor.rgb, vertexColor.a * cover);
            gl_PointSize = clamp(pixels, 1.0, maxPixels);
        }
        """;

    // A software GL pays for every pixel of every point and sets up every input of every point: no square root,
    // derivative or extra input, the rim softened over its outer eighth (where 1 - d² < 1/4), a pixel or two.
    const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            vec2 c = gl_PointCoord * 2.0 - 1.0;
            float inside = 1.0 - dot(c, c);
            float edge = clamp(inside * 4.0, 0.0, 1.0);
            float shade = 0.82 + 0.3 * inside;
            finalColor = vec4(min(fragColor.rgb * shade, vec3(1.0)), fragColor.a * edge);
        }
        """;

    /// <summary>Widest sprite as a share of the screen's height: a spark right before the lens stays a spark.</summary>
    public const float MaxScreenShare = 0.03f;

    /// <summary>
    /// Alpha (of 255) under which a fading spark is not drawn: by then it is a small faint dot that no longer
    /// shows in a fight, and a software GL pays as much to set up a point as to fill a small one.
    /// </summary>
    const byte FaintestAlpha = 20;

    const int GlPoints = 0x0000;
    const int GlProgramPointSize = 0x8642;

    readonly Shader shader;
    readonly int pixelsLoc;
    readonly int maxPixelsLoc;
    // Raylib has no call that draws points with the shader's own size: these three come from the system's GL
    // library (all of OpenGL 1.1, exported by it on every desktop system) and act on raylib's current context.
    readonly delegate* unmanaged<int, void> glEnable;
    readonly delegate* unmanaged<int, void> glDisable;
    readonly delegate* unmanaged<int, int, int, void> glDrawArrays;
    Mesh mesh;
    int capacity;
    // The world's particles as this frame reads them; grows to the most alive at once.
    Particle[] read = new Particle[256];
    readonly ManualResetEventSlim gathered = new(true);
    // What the gather reads and what it hands back, set before it is queued and read after it has finished.
    ParticleWorld? gathering;
    CameraPose gatherPose;
    int gatheredCount;
    Exception? gatherFailure;

    public ParticleSprites()
    {
        glEnable = (delegate* unmanaged<int, void>)SystemGl.Function("glEnable");
        glDisable = (delegate* unmanaged<int, void>)SystemGl.Function("glDisable");
        glDrawArrays = (delegate* unmanaged<int, int, int, void>)SystemGl.Function("glDrawArrays");
        shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException("The particle shader did not compile on this GL driver.");
        pixelsLoc = Rl.GetShaderLocation(shader, "pixelsAtUnitDepth");
        maxPixelsLoc = Rl.GetShaderLocation(shader, "maxPixels");
    }

    /// <summary>Sprites drawn last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>
    /// Starts writing the world's live particles seen from <paramref name="pose"/> into the point buffer on a
    /// pool thread. Until <see cref="Draw"/> or <see cref="EndGather"/> returns, nothing may change the world's
    /// particles or their effects (the scene must not tick) or read them (the gather writes the start of those
    /// read for the first time). Call on the drawing thread.
    /// </summary>
    public void BeginGather(ParticleWorld world, in CameraPose pose)
    {
        EndGather();
        LastCount = 0;
        gatheredCount = 0;
        if (world.StoredCount == 0) return;
        if (read.Length < world.StoredCount) read = new Particle[Math.Max(world.StoredCount, read.Length * 2)];
        // The buffer is made on this thread, which owns the GL; the gather only writes into its memory.
        EnsureCapacity(world.StoredCount);
        gathering = world;
        gatherPose = pose;
        gathered.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits for a gather begun by <see cref="BeginGather"/>, if one runs; rethrows what it failed with.</summary>
    public void EndGather()
    {
        gathered.Wait();
        if (gatherFailure is not { } failure) return;
        gatherFailure = null;
        throw new InvalidOperationException("Writing the particles' points failed.", failure);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            gatheredCount = Gather(gathering!, gatherPose);
        }
        catch (Exception e)
        {
            gatherFailure = e;
        }
        finally
        {
            gathering = null;
            gathered.Set();
        }
    }

    /// <summary>The points of the live particles worth drawing, written into the buffer; returns how many.</summary>
    int Gather(ParticleWorld world, in CameraPose pose)
    {
        var live = world.CopyTo(read);
        var positions = (Vector3*)mesh.Vertices;
        var sizes = (Vector2*)mesh.TexCoords;
        var colors = (Raylib_cs.Color*)mesh.Colors;
        var n = 0;
        for (var i = 0; i < live; i++)
        {
            var p = read[i];
            var c = ColorConvert.ToRaylib(p.color);
            if (c.A < FaintestAlpha || p.size <= 0f || !pose.Sees(p.position, p.size * 0.5f)) continue;
            positions[n] = Handedness.ToGl(p.position);
            sizes[n] = new Vector2(p.size, 0f);
            colors[n] = c;
            n++;
        }
        return n;
    }

    /// <summary>Draws the points <see cref="BeginGather"/> wrote, once they are written; call inside the 3D pass.</summary>
    public void Draw(in CameraPose pose)
    {
        EndGather();
        var n = gatheredCount;
        gatheredCount = 0;
        LastCount = n;
        if (n == 0) return;
        Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, n * sizeof(Vector2), 0);
        Rl.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * sizeof(Raylib_cs.Color), 0);
        // Pixels one unit spans at view depth 1, as CameraPose.PixelsPerUnit counts them.
        var pixels = pose.screenSize.Y / (2f * MathF.Tan(pose.fieldOfView * (MathF.PI / 360f)));
        Rl.SetShaderValue(shader, pixelsLoc, pixels, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, maxPixelsLoc, MathF.Max(1f, pose.screenSize.Y * MaxScreenShare), ShaderUniformDataType.Float);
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

    public void Dispose()
    {
        gathered.Wait();
        gathered.Dispose();
        if (capacity > 0) Rl.UnloadMesh(mesh);
        capacity = 0;
        Rl.UnloadShader(shader);
    }
}
