using System.Diagnostics;

namespace SpiralSquad.Bench.Autoplay;

/// <summary>The game's own executable started as a child on a fresh data folder, as a player would start it.</summary>
public static class ChildGame
{
    public static ProcessStartInfo Start(string arguments, out string dataPath)
    {
        dataPath = Path.Combine(Path.GetTempPath(), "spiral-squad-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        var dll = Path.Combine(AppContext.BaseDirectory, "SpiralSquad.Desktop.dll");
        return new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", $"\"{dll}\" {arguments} --data-dir \"{dataPath}\"")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
    }

    /// <summary>Peak resident memory of a running process (Linux: VmHWM), or -1 when it cannot be read.</summary>
    public static long PeakResidentBytes(Process process)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return -1;
    }
}
