using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>Where the game keeps its files: the persistent data path and the folders under it.</summary>
public static class DataPaths
{
    public const string OverrideVariable = "SPIRAL_SQUAD_DATA_DIR";

    /// <summary>
    /// The persistent data path: the --data-dir value, else SPIRAL_SQUAD_DATA_DIR, else the platform's
    /// per-user data folder. Relative override values are taken from the working directory.
    /// </summary>
    public static string Resolve(string? dataDirFlag, Func<string, string?> environment, OSPlatform os, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirFlag)) return Path.GetFullPath(dataDirFlag);
        var fromEnvironment = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        if (os == OSPlatform.Windows)
        {
            var appData = environment("APPDATA");
            return Path.Combine(string.IsNullOrWhiteSpace(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, "SpiralSquad");
        }
        if (os == OSPlatform.OSX) return Path.Combine(home, "Library", "Application Support", "SpiralSquad");

        // XDG: a relative value is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "spiral-squad");
    }

    /// <summary>The path for this process: flag, environment and OS as they are.</summary>
    public static string ResolveForCurrentProcess(string? dataDirFlag) =>
        Resolve(dataDirFlag, Environment.GetEnvironmentVariable, CurrentOs(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    static OSPlatform CurrentOs() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
