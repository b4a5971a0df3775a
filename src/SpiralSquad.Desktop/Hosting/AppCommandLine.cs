using System.CommandLine;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>The command line: flags into <see cref="HostOptions"/>, then the host.</summary>
public static class AppCommandLine
{
    public static int Run(string[] args, SceneFactory factory)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences and logs (default: the platform's data folder, or SPIRAL_SQUAD_DATA_DIR).", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "No window: run fixed 1/60 s frames as fast as the CPU allows." };
        var frames = new Option<int?>("--frames") { Description = "Exit after this many frames.", HelpName = "N" };
        var seed = new Option<int?>("--seed") { Description = "Seed the random generator so a run repeats.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG when the game exits.", HelpName = "FILE" };
        var noAudio = new Option<bool>("--no-audio") { Description = "Run silent." };
        var autoplay = new Option<bool>("--autoplay") { Description = "The game plays itself." };

        var root = new RootCommand("Spiral Squad: merge bots on the board, then lead the squad through waves of enemies.");
        foreach (var option in (Option[])[dataDir, headless, frames, seed, screenshot, noAudio, autoplay]) root.Options.Add(option);
        root.Validators.Add(result =>
        {
            if (result.GetValue(frames) is int n && n < 1) result.AddError("--frames must be 1 or more.");
            if (result.GetValue(headless) && result.GetValue(screenshot) is not null) result.AddError("--screenshot needs the window; it cannot be combined with --headless.");
            if (result.GetValue(dataDir) is { } dir && string.IsNullOrWhiteSpace(dir)) result.AddError("--data-dir must name a folder.");
        });
        root.SetAction(parsed => GameHost.Run(
            new HostOptions(
                parsed.GetValue(dataDir),
                parsed.GetValue(headless),
                parsed.GetValue(frames),
                parsed.GetValue(seed),
                parsed.GetValue(screenshot),
                parsed.GetValue(noAudio),
                parsed.GetValue(autoplay)),
            factory));
        return root.Parse(args).Invoke();
    }
}
