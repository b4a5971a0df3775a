namespace SpiralSquad.Platform;

/// <summary>
/// One piece of build geometry, copied out of the scene so that a background build never touches scene objects.
/// <see cref="transform"/> maps the unit shape to the world (row-vector convention) and already includes the size.
/// </summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape shape;
    public Matrix4x4 transform;
    public int area;

    public NavMeshBuildSource(NavMeshBuildSourceShape shape, Matrix4x4 transform, int area)
    {
        this.shape = shape;
        this.transform = transform;
        this.area = area;
    }

    /// <summary>A source of <paramref name="shape"/> with the given world centre and size, not rotated.</summary>
    public static NavMeshBuildSource Create(NavMeshBuildSourceShape shape, Vector3 center, Vector3 size, int area = NavMeshAreas.Walkable) =>
        new(shape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), area);

    /// <summary>The world box around the shape.</summary>
    public readonly Bounds WorldBounds
    {
        get
        {
            var m = transform;
            var c = m.Translation;
            var e = new Vector3(
                0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31)),
                0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)),
                0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)));
            if (shape == NavMeshBuildSourceShape.Plane)
                e = new Vector3(
                    0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M31)),
                    0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M32)),
                    0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M33)));
            return new Bounds(c, e * 2f);
        }
    }
}
