/*
 * Compares the engine's renderer with a hand-written raylib path on one static scene. Measure
 * builds the scene, times each side alone, then alternates single frames and prints the ratio of
 * the medians. WorldRenderer is given the live scene every frame, while BareInstancedDraw copies
 * matrices, colours, camera and light in its constructor. The scene must therefore stay unchanged
 * after that point, or the two sides would draw different pictures.
 */
using Raylib_cs;
using Color = SpiralSquad.Platform.Color;
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Desktop.Tests;
using SpiralSquad.Desktop.Rendering;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Bench.Render;

/// <summary>
/// 1,000 lit primitives of five shapes and eight colours in one window (1280 × 720): the engine's renderer
/// walking live renderers, against bare raylib drawing the same instances from ready-made arrays with one
/// instanced call per shape and a minimal shader. Each side is measured on its own (time and
/// bytes per frame), then the ratio comes from frames taken in turn. Needs a display (xvfb-run).
/// </summary>
public sealed class RenderPrimitivesScenario : IScenario
{
    const int Count = 1_000;
    static readonly PrimitiveShape[] shapes = [PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone];

    public string Name => "render-primitives";

    public bool OpensWindow => true;

    public void Run()
    {
        if (!BenchWindow.Open(Name, allowMsaa: false, size: (1280, 720))) return;
        Rl.SetTargetFPS(0);
        try
        {
            // Both renderers are using locals of Measure, so their GL resources go before the
            // window that holds the context is closed.
            Measure();
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    static void Measure()
    {
        var scene = BuildScene();
        using var world = new WorldRenderer();
        void EngineFrame()
        {
            Rl.BeginDrawing();
            world.Draw(scene);
            Rl.EndDrawing();
        }

        FrameStats.Measure("render-primitives engine", 60, 200, EngineFrame);
        // Guards the comparison: if the engine left out some primitives, it would do less work
        // than the bare side and the ratio would mean nothing.
        if (world.LastInstanceCount != Count) throw new InvalidOperationException($"the engine drew {world.LastInstanceCount} instances, expected {Count}");

        using var bare = new BareInstancedDraw(scene);
        FrameStats.Measure("render-primitives bare", 60, 200, bare.Frame);

        // The figure compares frames taken in turn, so a busy machine slows both sides alike.
        const int Pairs = 300;
        var pairs = BenchRun.Scale(Pairs);
        var engineTimes = new double[pairs];
        var bareTimes = new double[pairs];
        for (var i = 0; i < pairs; i++)
        {
            engineTimes[i] = Time(EngineFrame);
            bareTimes[i] = Time(bare.Frame);
        }
        // The median keeps a few stalled frames from shifting the result, as they would an
        // average.
        var engineMs = Percentiles.Of(engineTimes, 0.5);
        var bareMs = Percentiles.Of(bareTimes, 0.5);
        Console.WriteLine($"render-primitives: engine {engineMs:0.00} ms/frame, bare {bareMs:0.00} ms/frame, ratio {engineMs / bareMs:0.00}");
    }

    /// <summary>
    /// Covers the whole frame function, so the buffer swap in EndDrawing counts for both sides.
    /// </summary>
    static double Time(Action frame)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        frame();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static Scene BuildScene()
    {
        var scene = new Scene(seed: 1);
        scene.Ui.SetScreenSize(1280, 720);
        DemoScene.AddCamera(scene, new Vector3(0f, 22f, -20f), new Vector3(45f, 0f, 0f));
        DemoScene.AddLight(scene);
        var rng = scene.Random;
        var colours = new Color[8];
        for (var i = 0; i < colours.Length; i++) colours[i] = new Color(rng.Range(0.2f, 1f), rng.Range(0.2f, 1f), rng.Range(0.2f, 1f));
        for (var i = 0; i < Count; i++)
        {
            // Forty columns by 25 rows, centred on x: the first primitive is at (-19.5, -8) and
            // the last at (19.5, 16) in x and z.
            var position = new Vector3(i % 40 - 19.5f, 0.5f, i / 40 - 8f);
            // The shape changes with every primitive and the colour after each run of five, so all
            // 40 pairs occur, 25 times each. Primitive 7, for example, gets shape 2 and colour 1.
            var r = DemoScene.Add(scene, "p" + i, shapes[i % shapes.Length], position, new Vector3(0.7f), colours[i / shapes.Length % colours.Length], castShadows: false);
            r.transform.eulerAngles = new Vector3(0f, rng.Range(0f, 360f), 0f);
        }
        return scene;
    }

    /// <summary>
    /// The best plain raylib path for the same picture: the same vertex data, grouped once up front into one
    /// instanced draw per shape (per detail level) with each instance's colour in its matrix, through a
    /// minimal lit shader.
    /// </summary>
    sealed class BareInstancedDraw : IDisposable
    {
        /// <summary>
        /// The bottom row of an affine matrix is 0, 0, 0, 1, so it can carry the instance's colour.
        /// The shader reads the colour out and puts that row back before using the matrix;
        /// otherwise the colour would distort the position. Normals can go through the plain 3x3
        /// part because the scale is the same on all axes, and the fragment shader normalises them.
        /// </summary>
        const string VertexSource = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            in mat4 instanceTransform;
            uniform mat4 mvp;
            out vec3 fragNormal;
            out vec4 fragColor;
            void main()
            {
                mat4 model = instanceTransform;
                fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
                model[0][3] = 0.0;
                model[1][3] = 0.0;
                model[2][3] = 0.0;
                model[3][3] = 1.0;
                fragNormal = mat3(model) * vertexNormal;
                gl_Position = mvp * model * vec4(vertexPosition, 1.0);
            }
            """;

        /// <summary>
        /// The direction is the way the light travels, hence the minus sign. A face turned away
        /// keeps 0.45 of its colour, and one facing the light gets 1.2 times it.
        /// </summary>
        const string FragmentSource = """
            #version 330
            in vec3 fragNormal;
            in vec4 fragColor;
            uniform vec3 lightDirection;
            out vec4 finalColor;
            void main()
            {
                finalColor = vec4(fragColor.rgb * (0.45 + 0.75 * max(dot(normalize(fragNormal), -lightDirection), 0.0)), 1.0);
            }
            """;

        readonly PrimitiveMeshes meshes = new();
        readonly Shader shader;
        readonly Material material;
        readonly List<(Mesh mesh, Matrix4x4[] transforms)> groups = new();
        readonly Camera3D view;
        readonly Raylib_cs.Color background;

        public BareInstancedDraw(Scene scene)
        {
            shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
            unsafe
            {
                // DrawMeshInstanced takes the location of the per-instance matrix attribute from
                // the MatrixModel slot, so it has to be filled in before the first draw.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
            }
            material = Rl.LoadMaterialDefault();
            material.Shader = shader;
            var camera = scene.Rendering.MainCamera!;
            // The detail each primitive gets on screen, as the engine chooses it, so both sides send the same vertices.
            var pose = CameraPose.Of(camera, scene.Services.CameraShake);
            // Keyed by the batch of a shape at a detail level, so primitives sharing both end up
            // in one instanced draw.
            var byMesh = new Dictionary<MeshBatch, List<Matrix4x4>>();
            foreach (var r in scene.Rendering.Renderers)
            {
                var world = r.localToWorldMatrix;
                // World extent times pixels per unit at the primitive's position gives its size on
                // screen, and that picks the level.
                var mesh = meshes.Batch(r.shape, PrimitiveMeshes.LevelFor(PrimitiveMeshes.DetailExtentOf(r.shape, world) * pose.PixelsPerUnit(world.Translation)));
                if (!byMesh.TryGetValue(mesh, out var list)) byMesh[mesh] = list = new List<Matrix4x4>();
                // The colour packed in here is what the vertex shader unpacks from the bottom row.
                list.Add(InstanceMatrix.Of(world, ColorConvert.ToRaylib(r.color)));
            }
            foreach (var (mesh, list) in byMesh) groups.Add((mesh.Mesh, list.ToArray()));
            // Position, directions and light go through the same handedness conversion; leaving
            // one out would mirror it against the rest.
            var eye = Handedness.ToGl(camera.transform.position);
            view = new Camera3D(eye, eye + Handedness.ToGl(camera.transform.forward), Handedness.ToGl(camera.transform.up), camera.fieldOfView, CameraProjection.Perspective);
            background = ColorConvert.ToRaylib(camera.backgroundColor);
            var light = Vector3.Normalize(Handedness.ToGl(scene.Rendering.MainLight!.direction));
            // A uniform keeps its value in the shader program, so setting it once here serves all
            // later frames.
            Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        }

        public unsafe void Frame()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(background);
            Rl.BeginMode3D(view);
            // Pinning stops the garbage collector from moving the array while native code reads it
            // through the pointer.
            foreach (var (mesh, transforms) in groups)
                fixed (Matrix4x4* first = transforms) Rl.DrawMeshInstanced(mesh, material, first, transforms.Length);
            Rl.EndMode3D();
            Rl.EndDrawing();
        }

        /// <summary>
        /// Needs the window still open, since both releases free GL objects.
        /// </summary>
        public void Dispose()
        {
            Rl.UnloadShader(shader);
            meshes.Dispose();
        }
    }
}
