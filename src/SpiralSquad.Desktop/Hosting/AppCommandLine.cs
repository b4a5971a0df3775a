/*
 * Each option is declared once, added to the root command, and read back by the root's action when
 * the parse result is invoked. Checks come in two stages: the custom parsers judge a single value
 * and record an error on the parse result, while Refusal judges the finished options together.
 * Both stages run before GameHost.Run, so refused input touches no data folder and opens no
 * window.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// The command line: flags into <see cref="HostOptions"/>, then the host. A bad flag or value is one line
/// naming the flag and what it wants, and exit code 2; the help is only printed when asked for.
/// </summary>
public static class AppCommandLine
{
    public static int Run(string[] args, SceneFactory factory)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences and logs (default: the platform's data folder, or SPIRAL_SQUAD_DATA_DIR).", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "No window: run fixed 1/60 s frames as fast as the CPU allows." };
        var frames = new Option<int?>("--frames") { Description = "Exit after this many frames.", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames", min: 1) };
        var seed = new Option<int?>("--seed") { Description = "Seed the random generator so a run repeats.", HelpName = "N", CustomParser = r => WholeNumber(r, "--seed", min: int.MinValue) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG when the game exits.", HelpName = "FILE" };
        var noAudio = new Option<bool>("--no-audio") { Description = "Run silent." };
        var cheats = new Option<bool>("--cheats") { Description = "F1 opens the developer panel: jump to a level, add coins, spawn enemies." };
        var autoplay = new Option<bool>("--autoplay") { Description = "The game plays itself through its controls; one line per finished level." };
        var levels = new Option<int?>("--levels") { Description = "Exit after this many finished levels.", HelpName = "N", CustomParser = r => WholeNumber(r, "--levels", min: 1) };
        var windowed = new Option<(int, int)?>("--windowed") { Description = "Open the window at this size instead of fitting it to the monitor.", HelpName = "WxH", CustomParser = WindowSize };

        var root = new RootCommand("Spiral Squad: merge bots on the board, then lead the squad through waves of enemies.");
        // The options have different type arguments, so the cast gives the array their common base
        // type. An option left out of this list is not recognised on the command line.
        foreach (var option in (Option[])[dataDir, headless, frames, seed, screenshot, noAudio, windowed, cheats, autoplay, levels]) root.Options.Add(option);
        // This only stores the action; it runs inside Invoke below, after the parse errors have
        // been ruled out.
        root.SetAction(parsed =>
        {
            // The arguments are positional and several neighbours share a type, so two swapped
            // lines would still compile and set the wrong options. Flags not given arrive as null
            // or false.
            var options = new HostOptions(
                parsed.GetValue(dataDir),
                parsed.GetValue(headless),
                parsed.GetValue(frames),
                parsed.GetValue(seed),
                parsed.GetValue(screenshot),
                parsed.GetValue(noAudio),
                parsed.GetValue(windowed),
                parsed.GetValue(cheats),
                parsed.GetValue(autoplay),
                parsed.GetValue(levels));
            if (Refusal(options) is { } refusal)
            {
                Console.Error.WriteLine($"spiral-squad: {refusal}");
                return ExitCodes.BadInput;
            }
            return GameHost.Run(options, factory);
        });
        var result = root.Parse(args);
        // Checked before Invoke, which would otherwise report the errors in the library's own way,
        // help text included. Only the first error is shown.
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine($"spiral-squad: {result.Errors[0].Message} (see --help)");
            return ExitCodes.BadInput;
        }
        // Returns the action's exit code, or handles the built-in --help.
        return result.Invoke();
    }

    static int? WholeNumber(ArgumentResult result, string flag, int min)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Only a leading sign is allowed, so "1,000", "1.5" and " 5" fail, as does 3000000000,
        // which overflows an int. "-5" passes for --seed, but for --frames it parses and then
        // falls below min.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min) return value;
        // Only a min of 1 is spelled out; any other bound would be enforced without the message
        // naming it.
        result.AddError(min == 1
            ? $"{flag}: expected a whole number of 1 or more, got \"{text}\""
            : $"{flag}: expected a whole number, got \"{text}\"");
        return null;
    }

    static (int, int)? WindowSize(ArgumentResult result)
    {
        const int Smallest = 100;
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        // "540x960" splits into two parts and gives (540, 960). "540" has one part, "1x2x3" three,
        // and "x960" an empty width; all are refused. NumberStyles.None also rejects signs and
        // spaces.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width >= Smallest && height >= Smallest)
            return (width, height);
        result.AddError($"--windowed: expected a size such as 540x960, each side {Smallest} or more, got \"{text}\"");
        return null;
    }

    /// <summary>Flags that parse but cannot work together, or null.</summary>
    static string? Refusal(HostOptions options)
    {
        if (options.Headless && options.Screenshot is not null) return "--screenshot needs the window; it cannot be combined with --headless.";
        if (options.Headless && options.WindowSize is not null) return "--windowed needs the window; it cannot be combined with --headless.";
        // Null means the flag was not given and is fine; only a given but blank value is refused.
        if (options.DataDir is { } dir && string.IsNullOrWhiteSpace(dir)) return "--data-dir must name a folder.";
        if (options.Screenshot is { } shot && string.IsNullOrWhiteSpace(shot)) return "--screenshot must name a file.";
        return null;
    }
}
