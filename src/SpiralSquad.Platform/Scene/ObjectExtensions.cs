using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace SpiralSquad.Platform;

/// <summary>The one null-safe test for scene objects that may have been removed.</summary>
public static class ObjectExtensions
{
    // Asked everywhere, every frame: inlined, as the tests they stand for would be.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Exists([NotNullWhen(true)] this GameObject? value) => value is not null && !value.IsDestroyed;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Exists([NotNullWhen(true)] this Component? value) => value is not null && !value.IsDestroyed && !value.gameObject.IsDestroyed;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Exists([NotNullWhen(true)] this Transform? value) => value is not null && !value.gameObject.IsDestroyed;

    /// <summary>Drops removed entries from a list in place, keeping order; no allocation.</summary>
    public static void RemoveMissing<T>(this List<T> list) where T : Component
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (item.Exists()) list[write++] = item;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Drops removed objects from a list in place, keeping order; no allocation.</summary>
    public static void RemoveMissing(this List<GameObject> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (item.Exists()) list[write++] = item;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }
}
