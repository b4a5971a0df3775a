using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Desktop.Rendering;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Tests;

public class WorldRendererTests
{
    [Fact]
    public void One_draw_per_shape_and_colour_and_colours_that_stop_being_used_lose_their_batch()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(DesktopWindow.TryOpen(), "the window did not open under the display");
        try
        {
            var scene = new Scene(1) { RethrowExceptions = true };
            DemoScene.AddCamera(scene, new Vector3(0f, 5f, -8f), new Vector3(25f, 0f, 0f));
            for (var i = 0; i < 12; i++)
                DemoScene.Add(scene, "c" + i, i % 2 == 0 ? PrimitiveShape.Cube : PrimitiveShape.Sphere, new Vector3(i - 6f, 0.5f, 0f), Vector3.One, i < 6 ? Color.Red : Color.Blue);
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
            // Cube and sphere in red and blue, plus the white cylinder; the disabled cone is not drawn.
            Assert.Equal(5, world.LastBatchCount);
            Assert.Equal(13, world.LastInstanceCount);

            for (var frame = 0; frame < 800; frame++)
            {
                // 800 distinct colours, one per frame.
                fading.color = new Color(frame % 200 / 255f, frame / 200 / 255f, 0.5f);
                Frame();
            }
            Assert.Equal(5, world.LastBatchCount);
            Assert.InRange(world.BatchCapacity, 5, 4 + 601);
        }
        finally
        {
            Rl.CloseWindow();
        }
    }
}
