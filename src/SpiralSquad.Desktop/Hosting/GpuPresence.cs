namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// Whether the machine plainly has no GPU, so GL will rasterise on the processor. There 4× multisampling
/// costs more than a third of every frame, so the window opens without it. Only certain cases count (Linux
/// with no device under /dev/dri, or Mesa told to draw in software); anything else keeps multisampling.
/// </summary>
static class GpuPresence
{
    public static bool Lacking(out string why)
    {
        why = "";
        return OperatingSystem.IsLinux() && Lacking(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"), "/dev/dri", out why);
    }

    internal static bool Lacking(string? alwaysSoftware, string driDirectory, out string why)
    {
        if (!string.IsNullOrEmpty(alwaysSoftware) && alwaysSoftware is not ("0" or "false"))
        {
            why = "LIBGL_ALWAYS_SOFTWARE is set";
            return true;
        }
        var devices = Directory.Exists(driDirectory)
            && (Directory.EnumerateFileSystemEntries(driDirectory, "card*").Any() || Directory.EnumerateFileSystemEntries(driDirectory, "renderD*").Any());
        why = devices ? "" : $"no GPU device under {driDirectory}";
        return !devices;
    }
}
