using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Desktop.Rendering;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Tests;

public class WorldRendererTests
{
    [Fact]
    public void One_draw_per_mesh_whatever_the_colours_and_copies_of_a_template_draw_as_one_merged_mesh_each()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(DesktopWindow.TryOpen(), "the window did not open under the display");
        try
        {
            var scene = new Scene(1) { RethrowExceptions = true };
            DemoScene.AddCamera(scene, new Vector3(0f, 5f, -8f), new Vector3(25f, 0f, 0f));
            for (var i = 0; i < 12; i++)
                DemoScene.Add(scene, "c" + i, i % 2 == 0 ? PrimitiveShape.Cube : PrimitiveShape.Sphere, new Vector3(i * 0.5f - 3f, 0.5f, 0f), new Vector3(0.4f), i < 6 ? Color.Red : Color.Blue);
            var hidden = DemoScene.Add(scene, "hidden", PrimitiveShape.Cone, Vector3.Zero, Vector3.One, Color.Green);
            hidden.enabled = false;
            var fading = DemoScene.Add(scene, "fading", PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 3f), Vector3.One, Color.White);
            using var world = new WorldRenderer();

            void Frame()
            {
                Rl.BeginDrawing();
                world.Draw(scene);
                Rl.EndDrawing();
            }

            Frame();
            // Cubes, spheres and the cylinder, each one draw in every colour; the disabled cone is not drawn.
            Assert.Equal(3, world.LastBatchCount);
            Assert.Equal(13, world.LastInstanceCount);
            for (var frame = 0; frame < 50; frame++)
            {
                fading.color = new Color(frame / 50f, 0.2f, 0.5f);
                Frame();
            }
            Assert.Equal(3, world.LastBatchCount);

            // Three copies of a three-part model: one merged mesh, three instances. A leg that swings leaves it and
            // heads a model of its own: the rest of that copy is a second merged mesh, and the leg, a lone part,
            // joins the cylinders' shared mesh rather than costing a draw of its own.
            var template = new GameObject("bot");
            foreach (var (name, shape, y) in new[] { ("body", PrimitiveShape.Cube, 0.5f), ("head", PrimitiveShape.Sphere, 1.2f), ("leg", PrimitiveShape.Cylinder, 0.1f) })
            {
                var part = new GameObject(name);
                part.transform.SetParent(template.transform, false);
                part.transform.localPosition = new Vector3(0f, y, 0f);
                part.AddComponent<Renderer>().shape = shape;
            }
            var bots = new List<GameObject>();
            for (var i = 0; i < 3; i++) bots.Add(scene.Instantiate(template, new Vector3(i * 2f - 2f, 0f, 5f), Quaternion.Identity));
            Frame();
            Assert.Equal(4, world.LastBatchCount);
            Assert.Equal(13 + 3, world.LastInstanceCount);
            bots[0].transform.Find("leg")!.localRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.4f, 0f);
            Frame();
            Assert.Equal(5, world.LastBatchCount);
            Assert.Equal(13 + 3 + 1, world.LastInstanceCount);

            // What lies behind the camera is not drawn.
            foreach (var bot in bots) bot.transform.position = new Vector3(0f, 0f, -30f);
            Frame();
            Assert.Equal(13, world.LastInstanceCount);
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    [Fact]
    public void Translucent_things_are_drawn_back_to_front_whatever_order_they_were_made_in()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(DesktopWindow.TryOpen(), "the window did not open under the display");
        try
        {
            var scene = new Scene(1) { RethrowExceptions = true };
            var camera = DemoScene.AddCamera(scene, new Vector3(0f, 1f, -6f), Vector3.Zero);
            camera.backgroundColor = Color.Black;
            // The near one is made first, so drawing in the order made would put the far one over it.
            DemoScene.Add(scene, "near", PrimitiveShape.Cube, new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0.1f), new Color(1f, 0f, 0f, 0.6f), castShadows: false);
            DemoScene.Add(scene, "far", PrimitiveShape.Cube, new Vector3(0f, 1f, 3f), new Vector3(3f, 3f, 0.1f), new Color(0f, 0f, 1f, 0.6f), castShadows: false);
            var pixel = WindowFixture.At(DrawSettled(scene, "glass.png"), camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f)));
            Assert.True(pixel.R > pixel.B + 40, $"the near red pane is not over the far blue one: {pixel}");
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    [Fact]
    public void Casters_darken_a_round_patch_of_ground_below_them_and_overlapping_shadows_no_darker_than_one()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(DesktopWindow.TryOpen(), "the window did not open under the display");
        try
        {
            var scene = new Scene(1) { RethrowExceptions = true };
            var camera = DemoScene.AddCamera(scene, new Vector3(0f, 6f, -6f), new Vector3(45f, 0f, 0f));
            DemoScene.AddLight(scene);
            DemoScene.Add(scene, "floor", PrimitiveShape.Plane, Vector3.Zero, new Vector3(20f, 1f, 20f), Color.White, castShadows: false);
            DemoScene.Add(scene, "alone", PrimitiveShape.Cube, new Vector3(-1.5f, 1.5f, 0f), Vector3.One, Color.Red);
            DemoScene.Add(scene, "pair 1", PrimitiveShape.Cube, new Vector3(1.2f, 1.5f, 0f), Vector3.One, Color.Red);
            DemoScene.Add(scene, "pair 2", PrimitiveShape.Cube, new Vector3(1.8f, 1.5f, 0f), Vector3.One, Color.Red);
            var pixels = DrawSettled(scene, "shadows.png");
            Raylib_cs.Color Ground(float x, float z) => WindowFixture.At(pixels, camera.WorldToScreenPoint(new Vector3(x, 0f, z)));
            // The near half of each disc: the cubes above hide the far half.
            var alone = Ground(-1.5f, -0.3f);
            var open = Ground(-1.5f, -1.2f);
            Assert.True(open.R > alone.R + 80, $"no shadow under the lone cube: {alone} on ground {open}");
            // Round: towards the corner of the disc's square, inside the circle is shadow and past it ground.
            var inside = Ground(-1.5f + 0.3f, -0.3f);
            var corner = Ground(-1.5f + 0.42f, -0.42f);
            Assert.True(open.R > inside.R + 80, $"no shadow inside the disc's rim: {inside} on ground {open}");
            Assert.True(Math.Abs(corner.R - open.R) <= 3, $"the shadow is not round: {corner} past its rim, ground {open}");
            var overlap = Ground(1.5f, -0.3f);
            var single = Ground(1f, -0.3f);
            Assert.True(Math.Abs(overlap.R - single.R) + Math.Abs(overlap.G - single.G) + Math.Abs(overlap.B - single.B) <= 6, $"two shadows over one another {overlap}, one alone {single}");
            Assert.True(Math.Abs(alone.R - single.R) <= 3, $"shadows of one tone: {alone} and {single}");
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    [Fact]
    public void Particles_are_drawn_as_round_sprites_as_wide_as_their_size_up_to_a_share_of_the_screen()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(DesktopWindow.TryOpen(), "the window did not open under the display");
        try
        {
            var scene = new Scene(1) { RethrowExceptions = true };
            var camera = DemoScene.AddCamera(scene, new Vector3(0f, 0f, -6f), Vector3.Zero);
            camera.backgroundColor = Color.Black;
            void Spark(float x, float size)
            {
                var spark = scene.CreateObject("Spark");
                spark.transform.position = new Vector3(x, 0f, 0f);
                var effect = spark.AddComponent<ParticleEffect>();
                effect.burstCount = 1;
                effect.rateOverTime = 0f;
                effect.startSpeed = 0f;
                effect.startLifetime = 100f;
                effect.startSize = size;
                effect.fadeOut = false;
                effect.shape = ParticleShape.Sphere;
                effect.shapeRadius = 0f;
                effect.startColor = Color.White;
                // It began playing when added, with the defaults: start again with the burst set.
                effect.Stop();
                effect.Play();
            }
            // The small one under the widest sprite the screen allows, the big one far over it.
            scene.Ui.SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
            var perUnit = camera.pixelHeight / (2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f) * 6f);
            var small = 0.8f * ParticleSprites.MaxScreenShare * camera.pixelHeight / perUnit;
            Spark(-1f, small);
            Spark(1f, 2f);
            var pixels = DrawSettled(scene, "spark.png");
            Raylib_cs.Color At(float x, float y) => WindowFixture.At(pixels, camera.WorldToScreenPoint(new Vector3(x, y, 0f)));
            // Inside the disc (the centre, near the rim) lit; the corners of its square dark.
            var r = small / 2f;
            foreach (var (x, y) in new[] { (-1f, 0f), (-1f + 0.8f * r, 0f), (-1f, -0.8f * r) })
                Assert.True(At(x, y).G > 150, $"no sprite at ({x}, {y}): {At(x, y)}");
            foreach (var (x, y) in new[] { (-1f + 0.85f * r, 0.85f * r), (-1f - 0.85f * r, -0.85f * r), (-1f + 1.3f * r, 0f) })
                Assert.True(At(x, y).G < 40, $"the sprite reaches ({x}, {y}), outside its disc: {At(x, y)}");
            // The big one is cut to the widest sprite: lit at its centre, dark well inside its own size.
            Assert.True(At(1f, 0f).G > 150, $"no big sprite: {At(1f, 0f)}");
            Assert.True(At(1f + 1.5f * r / 0.8f, 0f).G < 40, $"the big sprite is wider than the screen allows: {At(1f + 1.5f * r / 0.8f, 0f)}");
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    /// <summary>Draws the scene a few frames, so the window settles to its size, and returns the last one's pixels.</summary>
    static Raylib_cs.Color[,] DrawSettled(Scene scene, string name)
    {
        using var world = new WorldRenderer();
        var shot = Path.Combine(WindowFixture.TempDir(), name);
        scene.Ui.SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        for (var frame = 0; frame < 5; frame++)
        {
            Rl.BeginDrawing();
            world.Draw(scene);
            if (frame == 4) Assert.True(ScreenCapture.Save(shot));
            Rl.EndDrawing();
        }
        return WindowFixture.ReadPng(shot);
    }
}
