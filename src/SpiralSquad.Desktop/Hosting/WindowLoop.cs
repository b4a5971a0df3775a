using System.Diagnostics;
using Raylib_cs;
using SpiralSquad.Desktop.Input;
using SpiralSquad.Desktop.Rendering;
using SpiralSquad.Desktop.Ui;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// One frame after another in the open window: keys for fullscreen and Esc, focus loss as the application
/// pause, the frame-rate and vsync targets from the scene's clock, input fed in, a tick with the real frame
/// time, then the world, the world-space bars and the HUD. The screenshot is taken from the last frame.
/// </summary>
public sealed class WindowLoop : IDisposable
{
    readonly Scene scene;
    readonly SceneLoad load;
    readonly HostOptions options;
    readonly WorldRenderer world = new();
    readonly LabelFonts fonts = new();
    readonly UiPainter painter;
    readonly RaylibInput input;
    readonly HostSettings settings;
    readonly PauseMenu menu;
    readonly VibrationCue cue;
    readonly FocusPause focus = new();
    readonly ModelPictures pictures;
    readonly string screenshotFolder;
    bool screenshotRequested;
    int appliedFrameRate = int.MinValue;
    int appliedVSync = int.MinValue;

    public WindowLoop(SceneLoad load, HostOptions options, string? dataPath)
    {
        this.load = load;
        this.options = options;
        scene = load.Scene ?? throw new ArgumentException("The load holds no scene.", nameof(load));
        input = new RaylibInput(dataPath);
        screenshotFolder = Path.Combine(dataPath ?? ".", ScreenshotFolderName);
        settings = HostSettings.Load(scene.Services.Preferences);
        // With the game's own switch in charge, the window never mutes on its own: one switch, one truth.
        if (load.Sound is not null) settings.Sound = true;
        settings.ApplyTo(scene.Services);
        // World bars are placed from the pose the world was just drawn from, shake included.
        painter = new UiPainter(fonts) { WorldToScreen = world.WorldToScreen };
        menu = new PauseMenu(settings, scene.Services, load.Sound, fonts, load.RestartLevel);
        cue = new VibrationCue(scene.Services.Haptics, settings);
        pictures = ModelPictures.Render(world, load.SpriteModels);
    }

    public const string ScreenshotFolderName = "screenshots";

    public HostSettings Settings => settings;
    public PauseMenu Menu => menu;

    /// <summary>When set, feeds the scene's pointer each frame in place of the mouse and keyboard (tests, scripted runs).</summary>
    public Action<Scene>? ScriptedInput { get; set; }

    /// <summary>--autoplay and --levels: the autoplayer in place of the mouse, and the end after the asked levels.</summary>
    public LevelRun? Levels { get; init; }

    /// <summary>
    /// When set, each tick advances the scene by this many seconds in place of the real frame time: a scripted
    /// run then plays the same frames however fast the machine draws them (benchmarks).
    /// </summary>
    public float? FixedStep { get; init; }

    /// <summary>A stop signal ends the loop as closing the window does.</summary>
    public StopSignals? StopSignals { get; init; }

    public int FramesDrawn { get; private set; }
    /// <summary>How long the last frame's scene tick took (zero when the frame did not tick): the rest of a frame is drawing.</summary>
    public TimeSpan LastTickTime { get; private set; }
    /// <summary>How long the last frame's HUD pass took to submit (the world canvases' bars and the screen canvases).</summary>
    public TimeSpan LastHudTime { get; private set; }
    public WorldRenderer World => world;
    public UiPainter Hud => painter;

    /// <summary>The sprites drawn from the scene's models when the window opened.</summary>
    public ModelPictures Pictures => pictures;

    public int Run()
    {
        while (true)
        {
            var closing = Rl.WindowShouldClose() || StopSignals is { Requested: true };
            var last = closing || (options.Frames is int limit && FramesDrawn + 1 >= limit) || Levels is { Done: true };
            closing |= menu.QuitRequested;
            if (closing && options.Screenshot is null) break;
            Frame(tick: !closing, capture: last ? options.Screenshot : null);
            if (last) break;
        }
        return ExitCodes.Ok;
    }

    /// <summary>One whole frame; <paramref name="capture"/> names a PNG to write of it.</summary>
    public void Frame(bool tick = true, string? capture = null)
    {
        KeyTaps.Collect();
        HandleKeys();
        HandleFocus();
        ApplyFrameRate();
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        var display = DisplayScale.Current();
        fonts.PixelsPerUnit = display.PixelsPerUnit;
        scene.Ui.SetScreenSize(width, height);
        LastTickTime = TimeSpan.Zero;
        if (tick && !menu.IsOpen)
        {
            if (ScriptedInput is { } script) script(scene);
            else if (Levels is not { Autoplaying: true }) input.Feed(scene, height);
            if (!focus.Paused)
            {
                Levels?.BeforeTick();
                var tickStart = Stopwatch.GetTimestamp();
                scene.Tick(FixedStep ?? Rl.GetFrameTime());
                LastTickTime = Stopwatch.GetElapsedTime(tickStart);
                Levels?.AfterTick();
            }
        }
        Rl.BeginDrawing();
        world.Draw(scene);
        var hudStart = Stopwatch.GetTimestamp();
        painter.Draw(scene, width, height, display.FixedSizeScale);
        LastHudTime = Stopwatch.GetElapsedTime(hudStart);
        cue.Draw(width, height, Rl.GetFrameTime(), display.FixedSizeScale);
        if (focus.Paused && !menu.IsOpen) DrawFocusPause(width, height, display.FixedSizeScale);
        menu.Update(width, height, display.FixedSizeScale);
        if (screenshotRequested)
        {
            screenshotRequested = false;
            ScreenCapture.Save(Path.Combine(screenshotFolder, $"spiral-squad-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png"));
        }
        if (capture is not null) ScreenCapture.Save(capture);
        Rl.EndDrawing();
        FramesDrawn++;
    }

    /// <summary>Says why nothing moves while the window is out of focus.</summary>
    void DrawFocusPause(int width, int height, float scale)
    {
        const string text = "Paused - click to resume";
        var size = MathF.Max(16f * scale, height / 32);
        Rl.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 120));
        fonts.Draw(text, new Vector2((width - fonts.Measure(text, size)) / 2, (height - size) / 2), size, Raylib_cs.Color.RayWhite);
    }

    void HandleKeys()
    {
        var alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (KeyTaps.Pressed(KeyboardKey.F11) || (alt && KeyTaps.Pressed(KeyboardKey.Enter))) Rl.ToggleBorderlessWindowed();
        if (KeyTaps.Pressed(KeyboardKey.Escape) || (Rl.IsGamepadAvailable(0) && Rl.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight))) Escape();
        if (KeyTaps.Pressed(KeyboardKey.F12)) RequestScreenshot();
        if (KeyTaps.Pressed(KeyboardKey.F1)) load.ToggleCheats?.Invoke();
    }

    /// <summary>The F12 key: this frame, as drawn, goes to a new PNG in the data folder's screenshots.</summary>
    public void RequestScreenshot() => screenshotRequested = true;

    /// <summary>
    /// Esc closes the menu; else, while an input field has the keyboard, only ends the typing; else the game's
    /// open panel, if it has one; else opens the menu.
    /// </summary>
    public void Escape()
    {
        if (menu.IsOpen) menu.Close();
        else if (scene.Ui.focusedField is { } field && field.Exists()) field.Submit();
        else if (load.CloseOpenPanel?.Invoke() != true) menu.Open();
    }

    void HandleFocus()
    {
        if (focus.Update(Rl.IsWindowFocused(), settings.PauseOnFocusLoss) is bool paused) scene.SendApplicationPause(paused);
    }

    void ApplyFrameRate()
    {
        var clock = scene.Clock;
        if (clock.targetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = clock.targetFrameRate;
            Rl.SetTargetFPS(Math.Max(0, appliedFrameRate));
        }
        if (clock.vSyncCount == appliedVSync) return;
        appliedVSync = clock.vSyncCount;
        // Negative leaves vsync to the driver.
        if (appliedVSync > 0) Rl.SetWindowState(ConfigFlags.VSyncHint);
        else if (appliedVSync == 0) Rl.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void Dispose()
    {
        cue.Dispose();
        pictures.Dispose();
        painter.Dispose();
        world.Dispose();
        fonts.Dispose();
    }
}
