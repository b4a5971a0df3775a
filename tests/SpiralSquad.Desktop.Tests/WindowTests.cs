/*
 * Checks what reaches the screen and the disk when the desktop program runs with a real window.
 * Some tests run the host in this process and can hold on to its scene, camera or loop; others
 * start the built executable and see only its exit code, console output, screenshot and log. One
 * opens raylib windows directly, without the host. Each test first skips when there is no display,
 * and the runs that write files get a fresh temporary folder, so files from one run cannot satisfy
 * another.
 */
using SpiralSquad.Desktop.Hosting;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Tests;

public class WindowTests
{
    static readonly Color background = new(0.1f, 0.15f, 0.3f);

    [Fact]
    public void Thirty_frames_of_the_demo_scene_draw_a_screenshot_of_many_colours()
    {
        WindowFixture.SkipWithoutDisplay();
        var shot = WindowFixture.RunFrames(DemoScene.Create, 30, out var exitCode);
        Assert.Equal(ExitCodes.Ok, exitCode);
        var pixels = WindowFixture.ReadPng(shot);
        var colours = new HashSet<uint>();
        // Packs a pixel into one number, red in the low byte, so the set counts distinct colours:
        // (1, 2, 3) becomes 1 + 512 + 196608 = 197121. Alpha is left out, so pixels differing only
        // in it count once.
        foreach (var c in pixels) colours.Add((uint)(c.R | c.G << 8 | c.B << 16));
        Assert.True(colours.Count > 20, $"only {colours.Count} colours drawn");
        // Read after the host has returned: the demo scene must still be the current one, and its
        // UI size must equal the screenshot's.
        Assert.Equal(Scene.Current.Ui.screenSize, new Vector2(pixels.GetLength(0), pixels.GetLength(1)));
        // Portrait, about 9:16.
        Assert.InRange(pixels.GetLength(0) / (float)pixels.GetLength(1), 0.5f, 0.6f);
    }

    [Fact]
    public void Objects_appear_at_the_pixels_the_camera_projects_them_to()
    {
        WindowFixture.SkipWithoutDisplay();
        Camera? camera = null;
        var red = new Vector3(2f, 0.5f, 3f);
        var blue = new Vector3(-1f, 1f, 6f);
        var green = new Vector3(0.5f, 3f, 1f);
        var shot = WindowFixture.RunFrames((options, services) =>
        {
            var scene = new Scene(options.Seed) { Services = services };
            // Kept outside the factory so that the assertions project the object centres through
            // the same camera that drew them.
            camera = DemoScene.AddCamera(scene, new Vector3(0f, 6f, -7f), new Vector3(30f, 10f, 0f));
            camera.backgroundColor = background;
            DemoScene.AddLight(scene);
            DemoScene.Add(scene, "red", PrimitiveShape.Cube, red, Vector3.One, new Color(0.9f, 0.1f, 0.1f)).transform.eulerAngles = new Vector3(0f, 30f, 0f);
            DemoScene.Add(scene, "blue", PrimitiveShape.Sphere, blue, new Vector3(1.2f), new Color(0.1f, 0.2f, 0.95f));
            DemoScene.Add(scene, "green", PrimitiveShape.Capsule, green, new Vector3(0.8f, 1.6f, 0.8f), new Color(0.1f, 0.9f, 0.1f));
            return SceneLoad.Ready(scene);
        }, 5, out var exitCode);
        Assert.Equal(ExitCodes.Ok, exitCode);
        var pixels = WindowFixture.ReadPng(shot);

        var r = WindowFixture.At(pixels, camera!.WorldToScreenPoint(red));
        // Lighting changes how bright a surface looks, so channels are compared with each other
        // instead of with a fixed colour. The cube's own red is nine times its green and blue,
        // which leaves room above the factor of two.
        Assert.True(r.R > 2 * r.G && r.R > 2 * r.B, $"red cube pixel is {r}");
        var b = WindowFixture.At(pixels, camera.WorldToScreenPoint(blue));
        Assert.True(b.B > 2 * b.R && b.B > 2 * b.G, $"blue sphere pixel is {b}");
        var g = WindowFixture.At(pixels, camera.WorldToScreenPoint(green));
        Assert.True(g.G > 2 * g.R && g.G > 2 * g.B, $"green capsule pixel is {g}");
        // Nothing is drawn at the top corners: the background colour, exactly.
        var corner = pixels[2, 2];
        var clear = SpiralSquad.Desktop.Rendering.ColorConvert.ToRaylib(background);
        Assert.Equal((clear.R, clear.G, clear.B), (corner.R, corner.G, corner.B));
    }

    /// <summary>
    /// Back to back as the tests here open them: a virtual X server resets when the last window closes, and a
    /// window asked for meanwhile used to take the process down inside raylib.
    /// </summary>
    [Fact]
    public void Window_after_window_opens_in_one_process_and_draws_its_own_frame()
    {
        WindowFixture.SkipWithoutDisplay();
        for (var i = 0; i < 12; i++)
        {
            Assert.True(DesktopWindow.TryOpen(), $"window {i} did not open");
            try
            {
                // Runs from 40 to 205 over the twelve windows, within a byte and different each
                // time, so a picture left from an earlier window would fail the comparison.
                var red = (byte)(40 + i * 15);
                var pixel = default(Raylib_cs.Color);
                // A few frames first: the window settles to its size.
                for (var frame = 0; frame < 3; frame++)
                {
                    Rl.BeginDrawing();
                    Rl.ClearBackground(new Raylib_cs.Color(red, (byte)30, (byte)60, (byte)255));
                    // raylib queues draw calls; this flushes the queue so the read-back below sees
                    // them before EndDrawing swaps the buffers.
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                    var image = Rl.LoadImageFromScreen();
                    pixel = Rl.GetImageColor(image, 3, 3);
                    Rl.UnloadImage(image);
                    Rl.EndDrawing();
                }
                Assert.Equal((red, (byte)30, (byte)60), (pixel.R, pixel.G, pixel.B));
            }
            finally
            {
                // Also runs when an assertion fails, so the next window is not opened while this
                // one still exists.
                Rl.CloseWindow();
            }
        }
    }

    [Fact]
    public void The_executable_writes_a_screenshot_of_its_last_frame()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "s.png");
        var (code, _, stderr) = WindowFixture.RunDesktop($"--frames 30 --screenshot \"{shot}\" --no-audio --data-dir \"{dir}\"");
        Assert.True(code == 0, stderr);
        var pixels = WindowFixture.ReadPng(shot);
        Assert.True(pixels.GetLength(0) > 100);
    }

    [Theory]
    [InlineData("800x600", 800, 600)]
    [InlineData("20000x30000", 540, 960)]
    public void The_window_opens_at_the_asked_size_or_falls_back_to_540_by_960(string asked, int width, int height)
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "s.png");
        var (code, _, stderr) = WindowFixture.RunDesktop($"--windowed {asked} --frames 5 --screenshot \"{shot}\" --no-audio --data-dir \"{dir}\"");
        Assert.True(code == 0, stderr);
        var pixels = WindowFixture.ReadPng(shot);
        Assert.Equal((width, height), (pixels.GetLength(0), pixels.GetLength(1)));
        // Only the oversized row expects a width of 540, so only there must the log name the
        // refused size.
        if (width == 540) Assert.Contains("cannot be made 20000 x 30000", File.ReadAllText(Path.Combine(dir, "logs", "game.log")));
    }

    [Fact]
    public void A_window_without_a_sound_card_keeps_the_console_to_the_games_own_lines()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        // Leaves out --no-audio, so sound start-up is part of the run and one of the two messages
        // checked below has to appear.
        var (code, stdout, stderr) = WindowFixture.RunDesktop($"--frames 5 --data-dir \"{dir}\"");
        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Text printed straight to the console by a native library would lack the timestamp and
        // level, and fail here.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT[^ ]+ (INFO|WARN|ERROR) ", l));
        Assert.Single(lines, static l => l.Contains("runs silent", StringComparison.Ordinal) || l.Contains("Audio device ready", StringComparison.Ordinal));
    }

    [Fact]
    public void F12_writes_the_frame_to_the_screenshots_folder_and_logs_where()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var frame = 0;
        var code = GameHost.Run(new HostOptions(DataDir: dir, Frames: 6, NoAudio: true, Seed: 1), GameSceneLoader.From(), loop =>
            loop.ScriptedInput = _ =>
            {
                // Counts calls of the input callback and asks just once, on the third, ahead of
                // the six-frame limit that ends the run.
                if (++frame == 3) loop.RequestScreenshot();
            });

        Assert.Equal(ExitCodes.Ok, code);
        // Assert.Single both proves that one request made one file and hands back its path.
        var shot = Assert.Single(Directory.GetFiles(Path.Combine(dir, WindowLoop.ScreenshotFolderName), "*.png"));
        Assert.True(WindowFixture.ReadPng(shot).GetLength(0) > 100);
        Assert.Contains($"Screenshot written to {shot}", File.ReadAllText(Path.Combine(dir, "logs", "game.log")));
    }
}
