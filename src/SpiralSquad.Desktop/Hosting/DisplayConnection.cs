using System.Runtime.InteropServices;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// One connection of the process's own to the X display, opened before its first window and held until the
/// process ends. raylib's InitWindow carries on into its GL set-up even when the window library could not
/// reach the display, and then calls GL through missing or stale pointers (those of the last window's
/// library, unloaded when that window closed) and kills the process; so no window is asked for until the
/// display has answered here. Held open, the connection also keeps a virtual X server from resetting each
/// time the process's last window closes, which is when it refuses new connections.
/// </summary>
internal static partial class DisplayConnection
{
    static nint held;

    /// <summary>True once the display has answered (at once off Linux, where the OS always has one).</summary>
    public static bool TryHold()
    {
        if (!OperatingSystem.IsLinux() || held != 0) return true;
        try
        {
            held = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        return held != 0;
    }

    /// <param name="name">0 for the display named by DISPLAY.</param>
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
