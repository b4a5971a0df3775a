using Raylib_cs;
using SpiralSquad.Desktop.Ui;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// Opens the raylib window (portrait 9:16, 80% of the monitor's height, resizable), runs the scene in it and
/// closes it. A machine with no display gets one clear line and exit code 1, not a crash.
/// </summary>
public static class DesktopWindow
{
    public const string Title = "Spiral Squad";
    const float HeightShare = 0.8f;
    const int OpenRounds = 4;
    const int RetryDelayMs = 250;
    const int FallbackWidth = 540;
    const int FallbackHeight = 960;

    /// <param name="stop">Ends the loop like a window close when a stop signal comes in.</param>
    public static int Run(HostOptions options, SceneFactory factory, string dataPath, Action<WindowLoop>? configure = null, StopSignals? stop = null)
    {
        if (!HasDisplay(out var why))
        {
            Console.Error.WriteLine($"spiral-squad: {why}; run with --headless, or under a display (xvfb-run).");
            return ExitCodes.Failure;
        }
        if (!TryOpen(size: options.WindowSize))
        {
            Console.Error.WriteLine("spiral-squad: the window could not be opened (no usable OpenGL 3.3 context).");
            return ExitCodes.Failure;
        }
        try
        {
            using var audio = GameHost.OpenAudio(options);
            var services = PlatformServices.ForDataPath(dataPath, audio);
            if (GameHost.TryLoad(factory, options, services, out var load) is int failed) return failed;
            WindowLoop loop;
            try
            {
                loop = new WindowLoop(load, options, dataPath) { StopSignals = stop, Levels = LevelRun.For(options, load) };
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"spiral-squad: {e.Message}");
                Log.Error(e.Message);
                return ExitCodes.Failure;
            }
            using (loop)
            {
                configure?.Invoke(loop);
                return loop.Run();
            }
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window only to show <paramref name="lines"/>, until it is closed, a key or a click dismisses it,
    /// or --frames run out (--screenshot then captures the last frame). Without a display it does nothing.
    /// </summary>
    public static void ShowMessage(IReadOnlyList<string> lines, HostOptions options)
    {
        if (!HasDisplay(out _) || !TryOpen(size: options.WindowSize)) return;
        try
        {
            Rl.SetTargetFPS(30);
            using var fonts = new LabelFonts();
            for (var frame = 1; !Rl.WindowShouldClose(); frame++)
            {
                var last = options.Frames is int limit && frame >= limit;
                var display = DisplayScale.Current();
                fonts.PixelsPerUnit = display.PixelsPerUnit;
                Rl.BeginDrawing();
                DrawMessage(lines, fonts, Rl.GetScreenWidth(), Rl.GetScreenHeight(), display.FixedSizeScale);
                if (last && options.Screenshot is { } shot) ScreenCapture.Save(shot);
                Rl.EndDrawing();
                if (last || Rl.GetKeyPressed() != 0 || Rl.IsMouseButtonPressed(MouseButton.Left)) break;
            }
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    /// <summary>The lines centred, at the largest size at which the widest fits nine tenths of the width.</summary>
    static void DrawMessage(IReadOnlyList<string> lines, LabelFonts fonts, int width, int height, float scale)
    {
        Rl.ClearBackground(new Raylib_cs.Color(24, 26, 34, 255));
        var size = Math.Max(12f * scale, height / 28f);
        foreach (var line in lines)
        {
            var wide = fonts.Measure(line, size);
            if (wide > width * 0.9f) size *= width * 0.9f / wide;
        }
        var top = (height - lines.Count * size * 1.4f) / 2;
        for (var i = 0; i < lines.Count; i++)
            fonts.Draw(lines[i], new Vector2((width - fonts.Measure(lines[i], size)) / 2, top + i * size * 1.4f), size, Raylib_cs.Color.RayWhite);
    }

    /// <summary>On Linux a window needs an X or Wayland display; elsewhere the OS always has one.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        return false;
    }

    /// <summary>
    /// Tries with 4× MSAA first and again without it, since some GL stacks refuse a multisampled context;
    /// a machine with plainly no GPU goes without it from the start (<see cref="GpuPresence"/>).
    /// A few rounds a moment apart, each only once the display answers (<see cref="DisplayConnection"/>):
    /// raylib takes a display it cannot reach for a window and crashes on it.
    /// </summary>
    /// <param name="allowMsaa">False opens without multisampling (benchmarks compare like with like).</param>
    /// <param name="size">A fixed window size in place of the portrait fit to the monitor.</param>
    public static bool TryOpen(bool allowMsaa = true, (int width, int height)? size = null)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        if (allowMsaa && GpuPresence.Lacking(out var why))
        {
            Log.Info($"No GPU found ({why}): drawing without multisampling, which a software renderer pays for in every frame.");
            allowMsaa = false;
        }
        for (var round = 0; round < OpenRounds; round++)
        {
            if (round > 0) Thread.Sleep(RetryDelayMs);
            if (!DisplayConnection.TryHold()) continue;
            foreach (var msaa in (ReadOnlySpan<bool>)[true, false])
            {
                if (msaa && !allowMsaa) continue;
                // No HighDpiWindow: raylib 5.5 draws wrong with it after a resize (see DisplayScale).
                var flags = ConfigFlags.ResizableWindow;
                if (msaa) flags |= ConfigFlags.Msaa4xHint;
                Rl.SetConfigFlags(flags);
                Rl.InitWindow(360, 640, Title);
                if (Rl.IsWindowReady())
                {
                    if (!msaa && allowMsaa) Log.Warning("The GL driver refused 4x MSAA; drawing without it.");
                    Rl.SetTraceLogLevel(TraceLogLevel.Warning);
                    if (size is var (width, height)) OpenAt(width, height);
                    else FitToMonitor();
                    Rl.SetExitKey(KeyboardKey.Null);
                    return true;
                }
                Rl.CloseWindow();
            }
        }
        return false;
    }

    /// <summary>The asked size, or the portrait fallback when the screen cannot hold it.</summary>
    static void OpenAt(int width, int height)
    {
        Rl.SetWindowSize(width, height);
        var monitor = Rl.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        var fits = monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight);
        if (fits && Rl.GetScreenWidth() == width && Rl.GetScreenHeight() == height) return;
        Log.Warning($"The window cannot be made {width} x {height} (the screen is {monitorWidth} x {monitorHeight}); it opens at {FallbackWidth} x {FallbackHeight}.");
        Rl.SetWindowSize(FallbackWidth, FallbackHeight);
    }

    static void FitToMonitor()
    {
        var monitor = Rl.GetCurrentMonitor();
        var monitorHeight = Rl.GetMonitorHeight(monitor);
        var monitorWidth = Rl.GetMonitorWidth(monitor);
        if (monitorHeight <= 0 || monitorWidth <= 0) return;
        var height = (int)(monitorHeight * HeightShare);
        var width = Math.Min(monitorWidth, height * 9 / 16);
        Rl.SetWindowSize(width, height);
        var origin = Rl.GetMonitorPosition(monitor);
        Rl.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
    }
}
