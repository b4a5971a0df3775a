using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SpiralSquad.Bench.Render;

/// <summary>
/// Processor time per frame, of the whole process (every thread) and of the thread that draws: on a software
/// GL the driver sets up every triangle on the drawing thread and its rasteriser threads fill the pixels, so
/// the two figures tell which of them a frame waits on, apart from how busy the machine is.
/// </summary>
sealed partial class ProcessCpu : IDisposable
{
    const int ClockThreadCpuTime = 3;

    readonly Process process = Process.GetCurrentProcess();
    readonly TimeSpan start;
    readonly TimeSpan threadStart;
    int frames;

    /// <summary>Call on the drawing thread.</summary>
    public ProcessCpu()
    {
        process.Refresh();
        start = process.TotalProcessorTime;
        threadStart = ThreadTime();
    }

    public void Frame() => frames++;

    /// <summary>Call on the drawing thread.</summary>
    public override string ToString()
    {
        process.Refresh();
        var all = (process.TotalProcessorTime - start).TotalMilliseconds / Math.Max(1, frames);
        var drawing = (ThreadTime() - threadStart).TotalMilliseconds / Math.Max(1, frames);
        return OperatingSystem.IsLinux()
            ? $"processor time {all:0.0} ms/frame on all threads, {drawing:0.0} ms on the drawing thread"
            : $"processor time {all:0.0} ms/frame on all threads";
    }

    public void Dispose() => process.Dispose();

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static TimeSpan ThreadTime()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTime, out var t) != 0) return TimeSpan.Zero;
        return TimeSpan.FromTicks(t.seconds * TimeSpan.TicksPerSecond + t.nanoseconds / 100);
    }
}
