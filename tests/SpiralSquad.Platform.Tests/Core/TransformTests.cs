namespace SpiralSquad.Platform.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static (Transform parent, Transform child) Pair()
    {
        var parent = new GameObject("parent").transform;
        parent.localPosition = new Vector3(10f, 0f, 0f);
        parent.localRotation = MathX.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = Vector3.UnitX;
        return (parent, child);
    }

    [Fact]
    public void World_values_compose_scale_then_rotation_then_position_of_each_parent()
    {
        var (parent, child) = Pair();
        Near(new Vector3(10f, 0f, -2f), child.position);
        Near(new Vector3(10f, 0f, -2f), Vector3.Transform(Vector3.Zero, child.localToWorldMatrix));
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2f, 2f, 2f), child.lossyScale);

        child.position = new Vector3(1f, 2f, 3f);
        Near(new Vector3(1f, 2f, 3f), child.position);
        Near(child.localPosition, parent.InverseTransformPoint(new Vector3(1f, 2f, 3f)));

        child.rotation = Quaternion.Identity;
        Assert.True(MathX.Angle(Quaternion.Identity, child.rotation) < 0.01f);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_one()
    {
        var (_, child) = Pair();
        var world = child.position;
        child.SetParent(null, worldPositionStays: true);
        Near(world, child.position);
        Near(new Vector3(2f, 2f, 2f), child.localScale);

        var (other, _) = Pair();
        child.SetParent(other, worldPositionStays: false);
        Near(world, child.localPosition);
        Assert.Throws<InvalidOperationException>(() => other.SetParent(child));
    }
}
