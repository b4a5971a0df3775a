using System.Runtime.InteropServices;

namespace SpiralSquad.Desktop;

/// <summary>
/// Keeps native libraries' own error chatter off the console while they start: ALSA alone prints some 35
/// lines when a machine has no sound card, though the game handles that case and logs it once.
/// On Windows nothing is redirected.
/// </summary>
internal static partial class NativeErrorOutput
{
    const int StandardError = 2;
    const int WriteOnly = 1;

    /// <summary>Runs <paramref name="action"/> with the process's native standard error sent to the null device.</summary>
    public static void Silenced(Action action)
    {
        if (OperatingSystem.IsWindows())
        {
            action();
            return;
        }
        var saved = Dup(StandardError);
        var sink = saved < 0 ? -1 : Open("/dev/null", WriteOnly);
        if (sink < 0 || Dup2(sink, StandardError) < 0)
        {
            if (sink >= 0) Close(sink);
            if (saved >= 0) Close(saved);
            action();
            return;
        }
        try
        {
            action();
        }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
            Close(sink);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
