namespace SpiralSquad.Platform;

/// <summary>A collider in world space: a core segment and radius (sphere, capsule) or an oriented box, with its bounds.</summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    /// <summary>Core segment of a sphere (both ends at the centre) or a capsule.</summary>
    public Vector3 p0, p1;
    public float radius;
    public Quaternion rotation;
    public Vector3 halfExtents;
    public Vector3 min, max;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { kind = ShapeKind.Sphere, center = center, p0 = center, p1 = center, radius = radius, rotation = Quaternion.Identity, min = center - r, max = center + r };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            kind = ShapeKind.Capsule, center = (a + b) * 0.5f, p0 = a, p1 = b, radius = radius, rotation = Quaternion.Identity,
            min = Vector3.Min(a, b) - r, max = Vector3.Max(a, b) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new WorldShape { kind = ShapeKind.Box, center = center, p0 = center, p1 = center, rotation = rotation, halfExtents = halfExtents, min = center - e, max = center + e };
    }

    public readonly bool IsBox => kind == ShapeKind.Box;

    /// <summary>Radius of the largest ball inside the shape: the step that sweeps may take without skipping it.</summary>
    public readonly float InnerRadius => kind == ShapeKind.Box ? MathF.Min(halfExtents.X, MathF.Min(halfExtents.Y, halfExtents.Z)) : radius;

    public readonly WorldShape Translated(Vector3 offset)
    {
        var s = this;
        s.Translate(offset);
        return s;
    }

    /// <summary>Moves this shape by <paramref name="offset"/> where it stands, without a copy.</summary>
    public void Translate(Vector3 offset)
    {
        center += offset;
        p0 += offset;
        p1 += offset;
        min += offset;
        max += offset;
    }
}
