using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Desktop.Rendering;
using SpiralSquad.Desktop.Tests;
using SpiralSquad.Game.Core;
using Color = SpiralSquad.Platform.Color;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Bench.Render;

/// <summary>
/// A fight's crowd drawn in the game's default window: 25 rank-6 bots from content in a spiral, 250
/// enemy-sized models of eleven primitives whose legs swing every frame, and 300 bullets flying out from
/// the squad, seen from above and behind as the fight camera sees them. Times the world pass alone (what the
/// renderer walks, batches and draws). Needs a display (xvfb-run).
/// </summary>
public sealed class RenderCrowdScenario : IScenario
{
    const int Bots = 25;
    const int Enemies = 250;
    const int Bullets = 300;

    public string Name => "render-crowd";

    public bool OpensWindow => true;

    public void Run()
    {
        if (!DesktopWindow.HasDisplay(out var why))
        {
            Console.WriteLine($"{Name}: skipped, {why} (run under xvfb-run)");
            return;
        }
        if (!DesktopWindow.TryOpen(allowMsaa: false))
        {
            Console.WriteLine($"{Name}: skipped, no window could be opened");
            return;
        }
        Rl.SetTargetFPS(0);
        try
        {
            Measure();
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    void Measure()
    {
        var content = GameSceneFactory.LoadContent(null);
        var library = content.Library ?? throw new InvalidOperationException("content refused: " + string.Join("; ", content.Errors));
        var scene = new Scene(seed: 1);
        scene.Ui.SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        DemoScene.AddCamera(scene, new Vector3(0f, 13f, -11f), new Vector3(50f, 0f, 0f));
        DemoScene.AddLight(scene);
        DemoScene.Add(scene, "floor", PrimitiveShape.Plane, Vector3.Zero, new Vector3(60f, 1f, 60f), new Color(0.35f, 0.55f, 0.4f), castShadows: false);

        var bot = library.Template("rank-6");
        for (var i = 0; i < Bots; i++)
        {
            var angle = i * 2.4f;
            var radius = 0.45f * MathF.Sqrt(i + 1f) * 1.6f;
            scene.Instantiate(bot, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), Quaternion.Identity);
        }

        var enemy = EnemyTemplate();
        var rng = scene.Random;
        var legs = new List<Transform>(Enemies * 2);
        for (var i = 0; i < Enemies; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var radius = rng.Range(4.5f, 11f);
            var copy = scene.Instantiate(enemy, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius * 0.8f + 1.5f), Quaternion.CreateFromYawPitchRoll(-angle - MathF.PI / 2f, 0f, 0f));
            legs.Add(copy.transform.Find("Leg L")!);
            legs.Add(copy.transform.Find("Leg R")!);
        }

        var bullet = new GameObject("bullet");
        var shell = bullet.AddComponent<Renderer>();
        shell.shape = PrimitiveShape.Sphere;
        shell.size = new Vector3(0.18f);
        shell.color = new Color(1f, 0.85f, 0.2f);
        shell.castShadows = false;
        var bullets = new Transform[Bullets];
        var headings = new Vector3[Bullets];
        for (var i = 0; i < Bullets; i++)
        {
            var angle = i * (MathF.Tau / Bullets) * 7f;
            headings[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            bullets[i] = scene.Instantiate(bullet, headings[i] * (1f + i % 40 * 0.25f) + new Vector3(0f, 0.5f, 0f), Quaternion.Identity).transform;
        }

        using var world = new WorldRenderer();
        var frameIndex = 0;
        void Frame()
        {
            frameIndex++;
            var swing = Quaternion.CreateFromYawPitchRoll(0f, 0.5f * MathF.Sin(frameIndex * 0.2f), 0f);
            for (var i = 0; i < legs.Count; i++) legs[i].localRotation = i % 2 == 0 ? swing : Quaternion.Conjugate(swing);
            for (var i = 0; i < Bullets; i++)
            {
                var p = bullets[i].localPosition + headings[i] * 0.1f;
                if (p.X * p.X + p.Z * p.Z > 121f) p = headings[i] + new Vector3(0f, 0.5f, 0f);
                bullets[i].localPosition = p;
            }
            Rl.BeginDrawing();
            world.Draw(scene);
            Rl.EndDrawing();
        }

        FrameStats.Measure(Name, 60, 300, Frame);
        Console.WriteLine($"{Name}: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, {scene.Rendering.Renderers.Count} renderers, {world.LastInstanceCount} instances in {world.LastBatchCount} instanced draws, {world.LastVertexCount} vertices");
    }

    /// <summary>An enemy of about a bot's size: capsule body, head, eyes, arms, legs and horns.</summary>
    static GameObject EnemyTemplate()
    {
        var root = new GameObject("enemy");
        var skin = new Color(0.55f, 0.25f, 0.6f);
        var dark = new Color(0.2f, 0.1f, 0.25f);
        Part(root, "Body", PrimitiveShape.Capsule, new Vector3(0f, 0.75f, 0f), new Vector3(0.6f, 0.8f, 0.5f), skin);
        Part(root, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.35f, 0f), new Vector3(0.5f), skin);
        Part(root, "Eye L", PrimitiveShape.Sphere, new Vector3(-0.1f, 1.4f, 0.22f), new Vector3(0.1f), Color.White);
        Part(root, "Eye R", PrimitiveShape.Sphere, new Vector3(0.1f, 1.4f, 0.22f), new Vector3(0.1f), Color.White);
        Part(root, "Arm L", PrimitiveShape.Cylinder, new Vector3(-0.38f, 0.8f, 0f), new Vector3(0.14f, 0.5f, 0.14f), dark);
        Part(root, "Arm R", PrimitiveShape.Cylinder, new Vector3(0.38f, 0.8f, 0f), new Vector3(0.14f, 0.5f, 0.14f), dark);
        Part(root, "Leg L", PrimitiveShape.Cylinder, new Vector3(-0.15f, 0.22f, 0f), new Vector3(0.16f, 0.44f, 0.16f), dark);
        Part(root, "Leg R", PrimitiveShape.Cylinder, new Vector3(0.15f, 0.22f, 0f), new Vector3(0.16f, 0.44f, 0.16f), dark);
        Part(root, "Horn L", PrimitiveShape.Cone, new Vector3(-0.15f, 1.65f, 0f), new Vector3(0.1f, 0.2f, 0.1f), dark);
        Part(root, "Horn R", PrimitiveShape.Cone, new Vector3(0.15f, 1.65f, 0f), new Vector3(0.1f, 0.2f, 0.1f), dark);
        Part(root, "Belt", PrimitiveShape.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(0.62f, 0.1f, 0.52f), dark);
        return root;
    }

    static void Part(GameObject root, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = position;
        var r = go.AddComponent<Renderer>();
        r.shape = shape;
        r.size = size;
        r.color = color;
        r.castShadows = name == "Body";
    }
}
