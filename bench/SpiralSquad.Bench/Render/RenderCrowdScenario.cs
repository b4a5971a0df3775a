/*
 * Draws a crowd built from content templates and times posing it plus the world pass. Run owns the
 * window, while Measure builds the scene, keeps the transforms that will move, and hands a frame
 * function to FrameStats. The scene is not ticked here, so bodies, arms and bullets move because
 * that function writes their local transforms before each draw.
 */
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Desktop.Rendering;
using SpiralSquad.Desktop.Tests;
using SpiralSquad.Game.Core;
using Color = SpiralSquad.Platform.Color;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Bench.Render;

/// <summary>
/// A fight's crowd drawn in the game's default window, all from content: 25 rank-6 bots in a spiral, 250
/// enemies of the three kinds around them walking as their walk clip moves them (body bobbing, arms
/// swinging, set here each frame), and 300 plain bullets flying out from the squad, seen from above and
/// behind as the fight camera sees them. Times the world pass alone (what the renderer walks, batches and
/// draws), not the game's logic. Needs a display (xvfb-run).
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
        if (!BenchWindow.Open(Name, allowMsaa: false)) return;
        Rl.SetTargetFPS(0);
        try
        {
            // The renderer lives in a using local of Measure, so it is disposed on return or on an
            // exception, while the window and its GL context still exist.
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
            // Steps of 2.4 rad, about the golden angle, with a radius growing as a square root
            // spread the bots evenly: 0.72 from the centre for the first, 3.6 for the 25th.
            var angle = i * 2.4f;
            var radius = 0.45f * MathF.Sqrt(i + 1f) * 1.6f;
            scene.Instantiate(bot, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), Quaternion.Identity);
        }

        string[] kinds = ["enemy-hit", "enemy-jump", "enemy-run"];
        var rng = scene.Random;
        var bodies = new List<Transform>(Enemies);
        var arms = new List<Transform>(Enemies * 2);
        for (var i = 0; i < Enemies; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var radius = rng.Range(4.5f, 11f);
            // The ring is flattened to 0.8 in depth and moved 1.5 forward, so z runs from -7.3 to
            // 10.3.
            var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius * 0.8f + 1.5f);
            // This yaw turns +Z to (-cos, -sin) of the angle, so the enemy faces inwards.
            var copy = scene.Instantiate(library.Template(kinds[i % kinds.Length]), at, Quaternion.CreateFromYawPitchRoll(-angle - MathF.PI / 2f, 0f, 0f));
            var model = copy.transform.Find("Model")!;
            bodies.Add(model);
            // Left arms land on even indices and right arms on odd ones; Frame picks the swing by
            // that parity.
            arms.Add(model.Find("Arm L")!);
            arms.Add(model.Find("Arm R")!);
        }

        var bullet = library.Template("bullet-plain");
        var bullets = new Transform[Bullets];
        var headings = new Vector3[Bullets];
        for (var i = 0; i < Bullets; i++)
        {
            // Neighbours are 7/300 of a turn apart, and as 7 and 300 share no factor, no two
            // bullets have the same heading.
            var angle = i * (MathF.Tau / Bullets) * 7f;
            headings[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            // Starting distances run from 1 to 10.75 in 40 steps, so bullets are already spread
            // along their paths in the first frame.
            bullets[i] = scene.Instantiate(bullet, headings[i] * (1f + i % 40 * 0.25f) + new Vector3(0f, 0.5f, 0f), Quaternion.Identity).transform;
        }

        using var world = new WorldRenderer();
        var frameIndex = 0;
        void Frame()
        {
            frameIndex++;
            // At 0.17 rad a frame an arm cycle takes about 37 frames; the absolute sine below
            // makes the body bob twice in it.
            var phase = frameIndex * 0.17f;
            var swing = Quaternion.CreateFromYawPitchRoll(0f, 0.5f * MathF.Sin(phase), 0f);
            var bob = new Vector3(0f, 0.08f * MathF.Abs(MathF.Sin(phase)), 0f);
            for (var i = 0; i < bodies.Count; i++) bodies[i].localPosition = bob;
            // The conjugate of a unit quaternion is its inverse, so the two arms swing opposite
            // ways.
            for (var i = 0; i < arms.Count; i++) arms[i].localRotation = i % 2 == 0 ? swing : Quaternion.Conjugate(swing);
            for (var i = 0; i < Bullets; i++)
            {
                var p = bullets[i].localPosition + headings[i] * 0.1f;
                // Past 11 units from the centre (121 is 11 squared) a bullet restarts at distance
                // 1 on its own heading, which keeps all 300 in flight.
                if (p.X * p.X + p.Z * p.Z > 121f) p = headings[i] + new Vector3(0f, 0.5f, 0f);
                bullets[i].localPosition = p;
            }
            Rl.BeginDrawing();
            world.Draw(scene);
            Rl.EndDrawing();
        }

        using var cpu = new ProcessCpu();
        FrameStats.Measure(Name, 60, 300, () =>
        {
            Frame();
            // Counted on warm-up calls too, so the processor time is an average over those and the
            // measured frames.
            cpu.Frame();
        });
        Console.WriteLine($"{Name}: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, {scene.Rendering.Renderers.Count} renderers, {world.LastInstanceCount} instances in {world.LastBatchCount} instanced draws, {world.LastVertexCount} vertices, {world.LastTriangleCount} triangles, {world.LastShadowCount} shadows; {cpu}");
    }
}
