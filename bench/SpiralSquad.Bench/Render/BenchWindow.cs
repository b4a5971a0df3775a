using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Bench.Render;

/// <summary>Opens the window a drawing scenario measures in, or says why it is skipped.</summary>
static class BenchWindow
{
    /// <returns>True with the window open; false, with the skip line printed, when there is none to be had.</returns>
    public static bool Open(string scenario, bool allowMsaa = true, (int width, int height)? size = null)
    {
        if (!DesktopWindow.HasDisplay(out var why))
        {
            Console.WriteLine($"{scenario}: skipped, {why} (run under xvfb-run)");
            return false;
        }
        if (DesktopWindow.TryOpen(allowMsaa, size)) return true;
        Console.WriteLine($"{scenario}: skipped, no window could be opened");
        return false;
    }
}
