using System.Runtime.InteropServices;

namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Calls raylib has no wrapper for, taken from the system's GL library (OpenGL 1.1 is exported by it on every
/// desktop system) and acting on raylib's current context.
/// </summary>
public static unsafe class SystemGl
{
    static readonly nint library = Load();
    static readonly delegate* unmanaged<void> glFlush = (delegate* unmanaged<void>)Function("glFlush");

    /// <summary>
    /// Hands the drawing sent so far to the GL without waiting for it. A software GL starts rasterising it
    /// on its worker threads at once while this thread goes on sending the rest of the frame, where
    /// otherwise all of the frame's pixels would wait for the swap.
    /// </summary>
    public static void Flush()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFlush();
    }

    /// <summary>The address of a GL function the system's library exports; fails with its name when it has none.</summary>
    public static nint Function(string name) =>
        NativeLibrary.TryGetExport(library, name, out var address) ? address
            : throw new InvalidOperationException($"The system's GL library has no {name}.");

    static nint Load()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var handle) ? handle
            : throw new InvalidOperationException($"The system's GL library ({name}) could not be loaded.");
    }
}
