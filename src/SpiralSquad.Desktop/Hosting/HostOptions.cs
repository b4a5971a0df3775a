namespace SpiralSquad.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
/// <param name="DataDir">--data-dir: overrides the persistent data path.</param>
/// <param name="Headless">--headless: no window; fixed 1/60 s frames as fast as the CPU allows.</param>
/// <param name="Frames">--frames: exit 0 after this many frames (null: run until closed).</param>
/// <param name="Seed">--seed: seeds the scene's random generator (null: from the clock).</param>
/// <param name="Screenshot">--screenshot: PNG of the last frame, written at exit.</param>
/// <param name="NoAudio">--no-audio: run silent.</param>
/// <param name="Cheats">--cheats: F1 opens the developer panel.</param>
/// <param name="WindowSize">--windowed: the window's size in pixels (null: fitted to the monitor).</param>
/// <param name="Autoplay">--autoplay: the game plays itself through its controls.</param>
/// <param name="Levels">--levels: exit 0 after this many finished levels (null: no limit).</param>
public sealed record HostOptions(
    string? DataDir = null,
    bool Headless = false,
    int? Frames = null,
    int? Seed = null,
    string? Screenshot = null,
    bool NoAudio = false,
    (int Width, int Height)? WindowSize = null,
    bool Cheats = false,
    bool Autoplay = false,
    int? Levels = null);
