/*
 * Checks how DataPaths.Resolve picks the data folder: first the flag, then SPIRAL_SQUAD_DATA_DIR,
 * then the platform's usual place. Platform, home folder and variable lookup are passed in as
 * arguments, so the rows need neither the real environment nor a matching system.
 */
using System.Runtime.InteropServices;

namespace SpiralSquad.Platform.Tests.Storage;

public class DataPathsTests
{
    const string Home = "/home/player";

    /// <summary>
    /// A relative or blank XDG_DATA_HOME is ignored, while a relative flag or SPIRAL_SQUAD_DATA_DIR
    /// is made absolute against the current directory.
    /// </summary>
    public static TheoryData<string, string?, string, string> Cases => new()
    {
        // os, --data-dir, environment (NAME=value;...), expected
        { "linux", null, "", "/home/player/.local/share/spiral-squad" },
        { "linux", null, "XDG_DATA_HOME=/xdg", "/xdg/spiral-squad" },
        { "linux", null, "XDG_DATA_HOME=relative/xdg", "/home/player/.local/share/spiral-squad" },
        { "linux", null, "XDG_DATA_HOME= ", "/home/player/.local/share/spiral-squad" },
        { "linux", null, "SPIRAL_SQUAD_DATA_DIR=/env;XDG_DATA_HOME=/xdg", "/env" },
        { "linux", "/flag", "SPIRAL_SQUAD_DATA_DIR=/env", "/flag" },
        { "linux", "rel/flag", "", Path.GetFullPath("rel/flag") },
        { "linux", null, "SPIRAL_SQUAD_DATA_DIR=rel/env", Path.GetFullPath("rel/env") },
        { "windows", null, "APPDATA=/roaming", Path.Combine("/roaming", "SpiralSquad") },
        { "windows", null, "", Path.Combine(Home, "AppData", "Roaming", "SpiralSquad") },
        { "osx", null, "XDG_DATA_HOME=/xdg", Path.Combine(Home, "Library", "Application Support", "SpiralSquad") },
        { "osx", "/flag", "", "/flag" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_data_path_follows_flag_then_variable_then_platform(string os, string? flag, string environment, string expected)
    {
        // Splitting into at most two parts keeps a further equals sign inside the value. An empty
        // string yields no variables.
        var values = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        var platform = os switch { "windows" => OSPlatform.Windows, "osx" => OSPlatform.OSX, _ => OSPlatform.Linux };

        // GetValueOrDefault returns null for an unset name, as a real environment lookup does.
        Assert.Equal(expected, DataPaths.Resolve(flag, name => values.GetValueOrDefault(name), platform, Home));
    }
}
