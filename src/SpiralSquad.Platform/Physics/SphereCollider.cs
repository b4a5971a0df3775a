namespace SpiralSquad.Platform;

/// <summary>A ball; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private protected override Vector4 Dimensions => new(radius, 0f, 0f, 0f);

    private protected override WorldShape Shape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(worldCenter, MathF.Max(0f, radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
