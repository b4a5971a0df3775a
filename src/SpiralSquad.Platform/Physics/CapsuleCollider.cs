namespace SpiralSquad.Platform;

/// <summary>
/// A cylinder with rounded ends along one local axis (<see cref="direction"/>: 0 x, 1 y, 2 z). The height
/// counts the rounded ends; a height below twice the radius leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    private protected override Vector4 Dimensions => new(radius, height, direction, 0f);

    private protected override WorldShape Shape(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var axis = direction is 0 ? Vector3.UnitX : direction is 2 ? Vector3.UnitZ : Vector3.UnitY;
        float along, across;
        switch (direction)
        {
            case 0:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }
        var r = MathF.Max(0f, radius) * across;
        var half = MathF.Max(0f, MathF.Max(0f, height) * along * 0.5f - r);
        var worldAxis = Vector3.Transform(axis, rotation) * half;
        return WorldShape.Capsule(worldCenter - worldAxis, worldCenter + worldAxis, r);
    }
}
