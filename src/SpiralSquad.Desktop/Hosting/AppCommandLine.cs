using System.CommandLine;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>The command line: flags into <see cref="HostOptions"/>, then the host.</summary>
public static class AppCommandLine
{
    public static int Run(string[] args, SceneFactory factory)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences and logs (default: the platform's data folder, or SPIRAL_SQUAD_DATA_DIR).", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "No window: run fixed 1/60 s frames as fast as the CPU allows." };
        var frames = new Option<int>("--frames") { Description = "Exit after this many frames.", HelpName = "N" };
        var seed = new Option<int>("--seed") { Description = "Seed the random generator so a run repeats.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG when the game exits.", HelpName = "FILE" };
        var noAudio = new Option<bool>("--no-audio") { Description = "Run silent." };

        var root = new RootCommand("Spiral Squad: merge bots on the board, then lead the squad through waves of enemies.");
        foreach (var option in (Option[])[dataDir, headless, frames, seed, screenshot, noAudio]) root.Options.Add(option);
        root.SetAction(parsed =>
        {
            var options = new HostOptions(
                parsed.GetValue(dataDir),
                parsed.GetValue(headless),
                parsed.GetResult(frames) is null ? null : parsed.GetValue(frames),
                parsed.GetResult(seed) is null ? null : parsed.GetValue(seed),
                parsed.GetValue(screenshot),
                parsed.GetValue(noAudio));
            if (Refusal(options) is { } refusal)
            {
                Console.Error.WriteLine($"spiral-squad: {refusal}");
                return ExitCodes.Failure;
            }
            return GameHost.Run(options, factory);
        });
        return root.Parse(args).Invoke();
    }

    /// <summary>Flags that parse but cannot work together, or null.</summary>
    static string? Refusal(HostOptions options)
    {
        if (options.Frames is < 1) return "--frames must be 1 or more.";
        if (options.Headless && options.Screenshot is not null) return "--screenshot needs the window; it cannot be combined with --headless.";
        if (options.DataDir is { } dir && string.IsNullOrWhiteSpace(dir)) return "--data-dir must name a folder.";
        if (options.Screenshot is { } shot && string.IsNullOrWhiteSpace(shot)) return "--screenshot must name a file.";
        return null;
    }
}
