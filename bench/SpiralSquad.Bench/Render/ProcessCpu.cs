using System.Diagnostics;

namespace SpiralSquad.Bench.Render;

/// <summary>
/// Processor time of the whole process per frame, every thread counted: on a software GL the rasteriser's
/// threads do most of a frame's work, and this figure shows it apart from how busy the machine is.
/// </summary>
sealed class ProcessCpu : IDisposable
{
    readonly Process process = Process.GetCurrentProcess();
    readonly TimeSpan start;
    int frames;

    public ProcessCpu()
    {
        process.Refresh();
        start = process.TotalProcessorTime;
    }

    public void Frame() => frames++;

    public override string ToString()
    {
        process.Refresh();
        var perFrame = (process.TotalProcessorTime - start).TotalMilliseconds / Math.Max(1, frames);
        return $"{perFrame:0.0} ms of processor time/frame on all threads";
    }

    public void Dispose() => process.Dispose();
}
