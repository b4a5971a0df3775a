using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace SpiralSquad.Platform;

/// <summary>
/// Tells the processor which object a walk will reach next, so its memory is on the way while the current one
/// runs: the frame's walks call thousands of behaviours and routines scattered over the heap, and a pool
/// switches on and off copies that have been parked long enough to leave the cache.
/// </summary>
public static class CacheHint
{
    /// <summary>Starts loading the object's first bytes; a hint only, and nothing at all without the instruction.</summary>
    /// <remarks>The address is read once and never kept: an object the collector moves meanwhile is only a wasted hint.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target)
    {
        if (Sse.IsSupported && target is not null) Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref target));
    }

    /// <summary>
    /// Starts loading the object's first <paramref name="lines"/> cache lines, for a walk that reads fields far apart;
    /// unlike a field's address, working these out reads nothing of the object, so it never waits for the load it asks for.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target, int lines)
    {
        if (!Sse.IsSupported || target is null) return;
        var at = (byte*)Unsafe.As<object, nint>(ref target);
        for (var i = 0; i < lines; i++) Sse.Prefetch0(at + 64 * i);
    }

    /// <summary>Starts loading the bytes of <paramref name="field"/>, for a field that lies past an object's first bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T field)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref field));
    }
}
