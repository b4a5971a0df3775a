using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace SpiralSquad.Platform;

/// <summary>
/// A search box that turns bounds away with both corners compared at once, with the same answer as comparing each axis
/// in turn, broken (NaN) bounds included: the grids' searches test thousands of copies of bounds a step.
/// </summary>
internal readonly struct BoundsTest
{
    readonly Vector128<float> min, max;

    public BoundsTest(Vector3 min, Vector3 max)
    {
        // NaN in the unused lane compares false, so it never turns bounds away.
        this.min = Vector128.Create(min.X, min.Y, min.Z, float.NaN);
        this.max = Vector128.Create(max.X, max.Y, max.Z, float.NaN);
    }

    /// <summary>Whether the bounds from <paramref name="boundsMin"/> to <paramref name="boundsMax"/> miss the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Misses(in Vector3 boundsMin, in Vector3 boundsMax) =>
        (Vector128.LessThan(boundsMax.AsVector128(), min) | Vector128.GreaterThan(boundsMin.AsVector128(), max)) != Vector128<float>.Zero;
}
