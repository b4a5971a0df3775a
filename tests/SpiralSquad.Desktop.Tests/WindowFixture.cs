using System.Diagnostics;
using SpiralSquad.Desktop.Hosting;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Tests;

/// <summary>Runs the real host in a window (or as a child process) and reads back what it wrote.</summary>
static class WindowFixture
{
    public static void SkipWithoutDisplay()
    {
        Assert.SkipUnless(DesktopWindow.HasDisplay(out var reason), reason + " (run under xvfb-run)");
    }

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "spiral-squad-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs <paramref name="frames"/> frames of the factory's scene in the window and returns the screenshot's path.</summary>
    public static string RunFrames(SceneFactory factory, int frames, out int exitCode)
    {
        var dir = TempDir();
        var shot = Path.Combine(dir, "shot.png");
        exitCode = GameHost.Run(new HostOptions(DataDir: dir, Frames: frames, Screenshot: shot, NoAudio: true, Seed: 1), factory);
        return shot;
    }

    /// <summary>
    /// Runs the factory's scene in the window, stepped by <paramref name="script"/>; then one last frame is drawn
    /// and written to <paramref name="screenshot"/>. Returns the exit code.
    /// </summary>
    public static int Play(SceneFactory factory, string dir, string? screenshot, Action<WindowRun> script) =>
        // A frame limit of one ends the run with the first frame after the script's own.
        GameHost.Run(new HostOptions(DataDir: dir, Frames: 1, Screenshot: screenshot, NoAudio: true, Seed: 1), factory, loop => script(new WindowRun(loop)));

    /// <summary>Every pixel of a PNG, rows from the top.</summary>
    public static Raylib_cs.Color[,] ReadPng(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        var image = Rl.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            return PixelsOf(image);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Every pixel of a loaded image, [x, y] with rows from the top.</summary>
    public static Raylib_cs.Color[,] PixelsOf(Raylib_cs.Image image)
    {
        var pixels = new Raylib_cs.Color[image.Width, image.Height];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++) pixels[x, y] = Rl.GetImageColor(image, x, y);
        return pixels;
    }

    /// <summary>The pixel under a screen point (origin bottom-left, as the camera gives it).</summary>
    public static Raylib_cs.Color At(Raylib_cs.Color[,] pixels, Vector3 screen)
    {
        var x = (int)MathF.Floor(screen.X);
        var y = pixels.GetLength(1) - 1 - (int)MathF.Floor(screen.Y);
        Assert.InRange(x, 0, pixels.GetLength(0) - 1);
        Assert.InRange(y, 0, pixels.GetLength(1) - 1);
        return pixels[x, y];
    }

    public static (int exitCode, string stdout, string stderr) RunDesktop(string arguments, Action<ProcessStartInfo>? setup = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SpiralSquad.Desktop.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        setup?.Invoke(info);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"SpiralSquad.Desktop {arguments} did not finish in two minutes");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
