namespace SpiralSquad.Platform;

/// <summary>A box of <see cref="size"/> in the object's local axes, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    private protected override Vector4 Dimensions => new(size, 0f);

    private protected override WorldShape Shape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(worldCenter, rotation, Vector3.Abs(size) * scale * 0.5f);
}
