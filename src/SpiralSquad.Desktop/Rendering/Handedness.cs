namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (z forward); raylib's GL space is right-handed. Mirroring z maps one to
/// the other. A transform is conjugated by the mirror (Z·M·Z) rather than followed by it, which keeps its
/// determinant, so triangle winding and backface culling stay right; this needs meshes that are symmetric
/// under the mirror, as every primitive is.
/// </summary>
public static class Handedness
{
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A System.Numerics world matrix (row vectors) to the raylib instance matrix of the mirrored world.</summary>
    public static Matrix4x4 ToRaylibInstance(in Matrix4x4 world)
    {
        var m = world;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M43 = -m.M43;
        return Matrix4x4.Transpose(m);
    }
}
