using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Transform = SpiralSquad.Platform.Transform;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Draws a scene's world through its main camera, from one <see cref="CameraPose"/> per frame. A copy of a
/// template draws the parts that stand as in the template as one merged mesh (one instance per copy);
/// every other renderer is one instance of its shape's mesh at a detail fit for its size. Each mesh is one
/// instanced draw whatever the colours. Things wholly off screen are skipped; opaque things are drawn first,
/// then blob shadows on the ground under shadow casters, then translucent things back to front, then
/// particles as round camera-facing sprites, their points written on a pool thread while the opaque world is
/// sent. The drawing is handed to the GL after the opaque world and after the particles, so a software GL
/// fills those pixels while the rest of the frame is sent. Batches and their arrays are kept between frames.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>Shadows sit just above the ground plane y = 0.</summary>
    const float ShadowHeight = 0.02f;
    const int GlMin = 0x8007;
    const int GlOne = 1;
    static readonly Platform.Color defaultAmbient = new(0.45f, 0.47f, 0.52f);
    static readonly Raylib_cs.Color shadowColor = new(28, 30, 38, 255);
    static readonly Raylib_cs.Color noCameraColor = new(12, 14, 20, 255);

    readonly PrimitiveMeshes meshes;
    readonly LitShader shader;
    readonly ParticleSprites particles;
    readonly ShadowDiscs shadows = new(shadowColor);
    /// <summary>Models by the template node they hang from.</summary>
    readonly Dictionary<GameObject, ModelTemplate> models = new();
    readonly Dictionary<Transform, int> copyIndex = new();
    readonly List<MeshBatch> drawn = new();
    readonly TranslucentOrder farFirst = new();
    ModelCopy[] copies = new ModelCopy[64];
    int copyCount;
    Translucent[] translucent = new Translucent[64];
    int translucentCount;
    Matrix4x4[] run = new Matrix4x4[16];
    /// <summary>The pose the last frame was drawn from; world-space bars are placed through it.</summary>
    CameraPose? lastPose;

    struct ModelCopy
    {
        public ModelTemplate model;
        public Matrix4x4 world;
        public ulong parts;
    }

    struct Translucent
    {
        public float depth;
        public MeshBatch batch;
        public Matrix4x4 instance;
    }

    sealed class TranslucentOrder : IComparer<Translucent>
    {
        public int Compare(Translucent a, Translucent b) => b.depth.CompareTo(a.depth);
    }

    public WorldRenderer()
    {
        meshes = new PrimitiveMeshes();
        shader = new LitShader();
        particles = new ParticleSprites();
    }

    /// <summary>Draw a template's copies as merged meshes (on by default; off draws every part on its own, the same picture).</summary>
    public bool MergeModels { get; set; } = true;
    /// <summary>Skip what lies wholly outside the view (on by default; off draws everything, the same picture).</summary>
    public bool CullOffScreen { get; set; } = true;

    /// <summary>Give each part the detail its size on screen needs (on by default; off draws every part at the finest).</summary>
    public bool FitDetailToSize { get; set; } = true;


    /// <summary>Instances drawn last frame (a merged copy counts once; shadows and particles not at all).</summary>
    public int LastInstanceCount { get; private set; }
    /// <summary>Instanced draw calls issued last frame, shadows and particles aside.</summary>
    public int LastBatchCount { get; private set; }
    /// <summary>Vertices the instanced draws sent last frame.</summary>
    public long LastVertexCount { get; private set; }
    /// <summary>Triangles the instanced draws sent last frame: what a software GL's setup pays for.</summary>
    public long LastTriangleCount { get; private set; }
    /// <summary>Particles drawn last frame.</summary>
    public int LastParticleCount => particles.LastCount;
    /// <summary>Blob shadows drawn last frame.</summary>
    public int LastShadowCount => shadows.Count;

    /// <summary>Screen point of a world point seen from the last frame's pose; behind the camera (z &lt; 0) without one.</summary>
    public Vector3 WorldToScreen(Vector3 world) => lastPose is { } pose ? pose.WorldToScreen(world) : new Vector3(0f, 0f, -1f);

    /// <summary>Clears to the camera's background and draws the world; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene)
    {
        var camera = scene.Rendering.MainCamera;
        if (camera is null)
        {
            Rl.ClearBackground(noCameraColor);
            lastPose = null;
            LastInstanceCount = LastBatchCount = 0;
            LastVertexCount = LastTriangleCount = 0;
            return;
        }
        Rl.ClearBackground(ColorConvert.ToRaylib(camera.backgroundColor));
        var pose = CameraPose.Of(camera, scene.Services.CameraShake);
        lastPose = pose;
        Collect(scene.Rendering.Renderers, withShadows: true, merge: MergeModels, FitDetailToSize ? pose : null, CullOffScreen ? pose : null);
        // The particles' points are written on a pool thread while this one sends the opaque world.
        particles.BeginGather(scene.Rendering.Particles, pose);
        try
        {
            BeginWorld(pose);
            SetLight(scene.Rendering.MainLight);
            DrawOpaque();
            DrawShadows();
            // The opaque world is most of the frame's pixels: let them be filled while the rest is sent.
            SystemGl.Flush();
            DrawTranslucent();
            particles.Draw(pose);
            Rl.EndMode3D();
            SystemGl.Flush();
        }
        finally
        {
            // The scene may tick again only once the gather has let go of its particles.
            particles.EndGather();
        }
    }

    /// <summary>
    /// Draws renderers that belong to no scene (a template's) through a fixed view into the current target, at
    /// the finest detail, with no shadows or particles. <paramref name="lightDirection"/> is the way the light
    /// travels, in the engine's space.
    /// </summary>
    public void DrawModel(IReadOnlyList<Platform.Renderer> renderers, in Camera3D view, float near, float far, Vector3 lightDirection)
    {
        Collect(renderers, withShadows: false, merge: false, sizing: null, culling: null);
        Rlgl.SetClipPlanes(near, far);
        Rl.BeginMode3D(view);
        shader.SetLight(Handedness.ToGl(lightDirection), new Vector3(0.75f), ColorConvert.ToVector(defaultAmbient));
        DrawOpaque();
        DrawTranslucent();
        Rl.EndMode3D();
    }

    /// <summary>
    /// Files this frame's instances. Detail follows the size on screen seen from <paramref name="sizing"/> (the
    /// finest without one); what <paramref name="culling"/> cannot see is skipped.
    /// </summary>
    void Collect(IReadOnlyList<Platform.Renderer> renderers, bool withShadows, bool merge, CameraPose? sizing, CameraPose? culling)
    {
        foreach (var batch in drawn) batch.Clear();
        drawn.Clear();
        shadows.Clear();
        translucentCount = 0;
        copyCount = 0;
        copyIndex.Clear();
        LastInstanceCount = 0;
        LastVertexCount = LastTriangleCount = 0;
        Transform? lastRoot = null;
        ModelTemplate? lastModel = null;
        var lastCopy = -1;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.enabled) continue;
            var color = ColorConvert.ToRaylib(r.color);
            if (color.A == 0) continue;
            if (merge && color.A == 255 && r.gameObject.template is { } source && source.GetComponent<Renderer>() is { } original
                && ModelTemplate.TryFindStandingRoot(r, original, out var root, out var templateRoot))
            {
                if (!ReferenceEquals(root, lastRoot))
                {
                    lastRoot = root;
                    lastModel = ModelOf(templateRoot);
                    lastCopy = CopyOf(lastModel, root);
                }
                if (lastModel!.TryGetPart(source, out var part))
                {
                    ref var copy = ref copies[lastCopy];
                    copy.parts |= 1UL << part;
                    if (withShadows && r.castShadows) AddShadow(lastModel.PartMatrix(part) * copy.world, culling);
                    continue;
                }
            }
            var world = r.localToWorldMatrix;
            if (withShadows && r.castShadows) AddShadow(world, culling);
            if (culling is { } seen && !seen.Sees(world.Translation, BoundingRadius(world))) continue;
            var batch = meshes.Batch(r.shape, LevelOf(r.shape, world, sizing));
            var instance = InstanceMatrix.Of(world, color);
            if (color.A == 255) Add(batch, instance);
            else AddTranslucent(batch, instance, (culling ?? sizing) is { } p ? p.ToView(world.Translation).Z : 0f);
        }
        for (var i = 0; i < copyCount; i++) AddCopy(copies[i], sizing, culling);
        Array.Sort(translucent, 0, translucentCount, farFirst);
    }

    ModelTemplate ModelOf(GameObject templateRoot)
    {
        if (!models.TryGetValue(templateRoot, out var model)) models.Add(templateRoot, model = ModelTemplate.Build(templateRoot, meshes));
        return model;
    }

    int CopyOf(ModelTemplate model, Transform root)
    {
        if (copyIndex.TryGetValue(root, out var index)) return index;
        if (copyCount == copies.Length) Array.Resize(ref copies, copies.Length * 2);
        index = copyCount++;
        copies[index] = new ModelCopy { model = model, world = root.localToWorldMatrix, parts = 0 };
        copyIndex.Add(root, index);
        return index;
    }

    /// <summary>
    /// One instance of the copy's merged mesh; or its standing parts one by one when it shows a single part (an
    /// animated limb: its shape's shared mesh is drawn anyway, a merged copy of it would be a draw of its own)
    /// or past the model's merge limit.
    /// </summary>
    void AddCopy(in ModelCopy copy, CameraPose? sizing, CameraPose? culling)
    {
        var model = copy.model;
        if (copy.parts == 0) return;
        var centre = Vector3.Transform(model.BoundsCentre, copy.world);
        var scale = PrimitiveMeshes.ExtentOf(copy.world);
        if (culling is { } seen && !seen.Sees(centre, model.BoundsRadius * scale)) return;
        var sizeStep = sizing is { } p ? ModelTemplate.SizeStep(p.PixelsPerUnit(centre) * scale) : ModelTemplate.MaxSizeStep;
        if (!BitOperations.IsPow2(copy.parts) && model.Merged(copy.parts, sizeStep) is { } merged)
        {
            Add(merged, InstanceMatrix.Of(copy.world, Raylib_cs.Color.White));
            return;
        }
        for (var i = 0; i < model.PartCount; i++)
        {
            if ((copy.parts & (1UL << i)) == 0) continue;
            var part = model.Part(i);
            var world = model.PartMatrix(i) * copy.world;
            Add(meshes.Batch(part.shape, LevelOf(part.shape, world, sizing)), InstanceMatrix.Of(world, ColorConvert.ToRaylib(part.color)));
        }
    }

    /// <summary>The detail of a part placed by <paramref name="world"/>, by its size on screen.</summary>
    static int LevelOf(PrimitiveShape shape, in Matrix4x4 world, CameraPose? pose) =>
        pose is { } p ? PrimitiveMeshes.LevelFor(PrimitiveMeshes.DetailExtentOf(shape, world) * p.PixelsPerUnit(world.Translation)) : PrimitiveMeshes.Finest;

    void Add(MeshBatch batch, in Matrix4x4 instance)
    {
        if (batch.Count == 0) drawn.Add(batch);
        batch.Add(instance);
    }

    void AddTranslucent(MeshBatch batch, in Matrix4x4 instance, float depth)
    {
        if (translucentCount == translucent.Length) Array.Resize(ref translucent, translucent.Length * 2);
        translucent[translucentCount++] = new Translucent { depth = depth, batch = batch, instance = instance };
    }

    /// <summary>Half the diagonal of the unit cube under the matrix: a sphere round the shape.</summary>
    static float BoundingRadius(in Matrix4x4 m) => 0.5f * MathF.Sqrt(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 +
        m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23 +
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);

    /// <summary>A disc as wide as the object's larger horizontal axis, on the ground below its centre.</summary>
    void AddShadow(in Matrix4x4 world, CameraPose? cull)
    {
        var centre = world.Translation;
        if (centre.Y < 0f) return;
        var x = new Vector2(world.M11, world.M13).Length();
        var z = new Vector2(world.M31, world.M33).Length();
        var diameter = MathF.Max(x, z);
        if (diameter <= 0f) return;
        var ground = new Vector3(centre.X, ShadowHeight, centre.Z);
        if (cull is { } pose && !pose.Sees(ground, diameter * 0.5f)) return;
        shadows.Add(ground, diameter);
    }

    static void BeginWorld(in CameraPose pose)
    {
        Rlgl.SetClipPlanes(pose.near, pose.far);
        var eye = Handedness.ToGl(pose.position);
        var view = new Camera3D
        {
            Position = eye,
            Target = eye + Handedness.ToGl(Vector3.Transform(Vector3.UnitZ, pose.rotation)),
            Up = Handedness.ToGl(Vector3.Transform(Vector3.UnitY, pose.rotation)),
            FovY = pose.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rl.BeginMode3D(view);
    }

    void SetLight(Platform.Light? light)
    {
        if (light is null)
        {
            shader.SetLight(Handedness.ToGl(Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f))), new Vector3(0.75f), ColorConvert.ToVector(defaultAmbient));
            return;
        }
        shader.SetLight(Handedness.ToGl(light.direction), ColorConvert.ToVector(light.color, light.intensity), ColorConvert.ToVector(light.ambientColor));
    }

    void DrawOpaque()
    {
        foreach (var batch in drawn)
        {
            shader.Draw(batch);
            LastInstanceCount += batch.Count;
            LastVertexCount += (long)batch.Mesh.VertexCount * batch.Count;
            LastTriangleCount += (long)batch.Mesh.TriangleCount * batch.Count;
        }
        LastBatchCount = drawn.Count;
    }

    /// <summary>Back to front, one draw per run of the same mesh, without writing depth.</summary>
    void DrawTranslucent()
    {
        if (translucentCount == 0) return;
        Rlgl.DisableDepthMask();
        var start = 0;
        while (start < translucentCount)
        {
            var batch = translucent[start].batch;
            var end = start;
            while (end < translucentCount && ReferenceEquals(translucent[end].batch, batch)) end++;
            if (run.Length < end - start) run = new Matrix4x4[Math.Max(run.Length * 2, end - start)];
            for (var i = start; i < end; i++) run[i - start] = translucent[i].instance;
            shader.DrawInstanced(batch.Mesh, run, 0, end - start);
            LastInstanceCount += end - start;
            LastVertexCount += (long)batch.Mesh.VertexCount * (end - start);
            LastTriangleCount += (long)batch.Mesh.TriangleCount * (end - start);
            LastBatchCount++;
            start = end;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>Shadows darken the ground to a fixed tone (GL_MIN), so overlapping discs never stack darker.</summary>
    void DrawShadows()
    {
        if (shadows.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
        Rlgl.SetBlendMode(BlendMode.Custom);
        shadows.Draw(shader);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var model in models.Values) model.Dispose();
        particles.Dispose();
        shadows.Dispose();
        shader.Dispose();
        meshes.Dispose();
    }
}
