using System.Runtime.InteropServices;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM ask the running loop to stop, so the game ends the way Quit does and its last
/// saves reach the disk. A second signal is let through and ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    volatile bool requested;

    public StopSignals()
    {
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>True once a stop signal came in.</summary>
    public bool Requested => requested;

    void OnSignal(PosixSignalContext context)
    {
        if (requested) return;
        context.Cancel = true;
        // Logged before the flag is raised: once the loop sees it, the log file may close at any moment.
        Log.Info($"{context.Signal} received; stopping.");
        requested = true;
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
