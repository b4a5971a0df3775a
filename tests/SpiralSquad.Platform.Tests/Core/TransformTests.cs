/*
 * Checks how a transform's world position, rotation, scale and matrix follow from the local values
 * of itself and its parents. Most tests start from Pair, a turned, scaled and moved parent with
 * one child, and compare with Near, which allows a distance below 1e-4. The theory reads a
 * four-level chain once, changes one or two of its transforms and compares the new world values
 * with a product recomputed from the local values, so a pose left over from before the change
 * shows up as a mismatch.
 */
namespace SpiralSquad.Platform.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent's move, quarter turn and doubling each affect the child differently, so a wrong
    /// order of composition gives a different position. The child is attached before its local
    /// position is set, with worldPositionStays false, so that position is read in the parent's
    /// frame.
    /// </summary>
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
        // The child's local (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees about Y to (0, 0,
        // -2), then moved by the parent's (10, 0, 0) to (10, 0, -2).
        Near(new Vector3(10f, 0f, -2f), child.position);
        Near(new Vector3(10f, 0f, -2f), Vector3.Transform(Vector3.Zero, child.localToWorldMatrix));
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2f, 2f, 2f), child.lossyScale);

        child.position = new Vector3(1f, 2f, 3f);
        Near(new Vector3(1f, 2f, 3f), child.position);
        // Setting a world position has to store the matching local one: (1, 2, 3) less the
        // parent's position is (-9, 2, 3), turned back (-3, 2, -9), and halved (-1.5, 1, -4.5).
        Near(child.localPosition, parent.InverseTransformPoint(new Vector3(1f, 2f, 3f)));

        child.rotation = Quaternion.Identity;
        Assert.True(MathX.Angle(Quaternion.Identity, child.rotation) < 0.01f);
    }

    [Fact]
    public void A_root_s_matrix_is_its_scale_then_rotation_then_position_exactly()
    {
        var t = new GameObject("root").transform;
        t.localPosition = new Vector3(1.5f, -2f, 7f);
        t.localRotation = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.1f, 0.8f));
        t.localScale = new Vector3(2f, 0.5f, -3f);
        var expected = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        // The comparison has no tolerance, so the matrix must come out of the same float
        // operations as this product. Row vectors put the step applied first, the scale, on the
        // left.
        Assert.Equal(expected, t.localToWorldMatrix);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_one()
    {
        var (_, child) = Pair();
        var world = child.position;
        // With no parent left to double it, the child must take the factor 2 into its own local
        // scale to look the same.
        child.SetParent(null, worldPositionStays: true);
        Near(world, child.position);
        Near(new Vector3(2f, 2f, 2f), child.localScale);

        var (other, _) = Pair();
        // Here the local values stay untouched, so the local position is still the former world
        // position although the child now stands elsewhere.
        child.SetParent(other, worldPositionStays: false);
        Near(world, child.localPosition);
        // The child already hangs under other, so this link would close a loop that no walk up the
        // parents could leave.
        Assert.Throws<InvalidOperationException>(() => other.SetParent(child));
    }

    public static TheoryData<string> Changes =>
        ["grandparent moved", "grandparent turned", "grandparent scaled", "parent moved", "parent set in world", "child reparented",
            "grandparent moved, then scaled", "parent moved, then turned", "grandchild moved, then parent scaled"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_cached_world_pose_follows_any_change_above_it(string change)
    {
        var grand = new GameObject("grand").transform;
        var (parent, child) = Pair();
        parent.SetParent(grand, worldPositionStays: false);
        var grandchild = new GameObject("grandchild").transform;
        grandchild.SetParent(child, worldPositionStays: false);
        grandchild.localPosition = new Vector3(0f, 0f, 1f);
        // Read everything once, so every level holds a cached pose.
        _ = grandchild.localToWorldMatrix;
        _ = grandchild.rotation;
        _ = grandchild.lossyScale;

        switch (change)
        {
            case "grandparent moved": grand.position = new Vector3(0f, 5f, 0f); break;
            case "grandparent turned": grand.rotation = MathX.Euler(0f, -90f, 0f); break;
            // The scale is compared as a plain product per component: (3, 1, 1) times the parent's
            // (2, 2, 2) gives (6, 2, 2), whatever the turns between the levels.
            case "grandparent scaled": grand.localScale = new Vector3(3f, 1f, 1f); break;
            case "parent moved": parent.localPosition += new Vector3(0f, 0f, 4f); break;
            case "parent set in world": parent.SetPositionAndRotation(new Vector3(-3f, 1f, 2f), MathX.Euler(30f, 0f, 0f)); break;
            case "child reparented": child.SetParent(grand, worldPositionStays: false); break;
            default:
                // A move read back, then a turn or scale: the rotation and scale kept through the move must not outlive the turn.
                (change.StartsWith("grandparent") ? grand : change.StartsWith("parent") ? parent : grandchild).localPosition += new Vector3(1f, 2f, 3f);
                _ = grandchild.position;
                _ = grandchild.rotation;
                if (change.EndsWith("scaled")) (change.StartsWith("grandparent") ? grand : parent).localScale = new Vector3(1f, 4f, 0.5f);
                else parent.localRotation = MathX.Euler(0f, 0f, 45f);
                break;
        }

        // The pose worked out from scratch, level by level.
        var expected = Matrix4x4.Identity;
        var expectedRotation = Quaternion.Identity;
        var expectedScale = Vector3.One;
        // The walk goes from the grandchild outwards, so each parent's matrix is multiplied on the
        // right but its rotation on the left. Following t.parent also makes the reparented case
        // skip the former parent.
        for (var t = grandchild; t is not null; t = t.parent)
        {
            expected *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            expectedRotation = t.localRotation * expectedRotation;
            expectedScale *= t.localScale;
        }
        Near(expectedScale, grandchild.lossyScale);
        Assert.True(MathX.Angle(expectedRotation, grandchild.rotation) < 0.01f, $"{change}: rotation {grandchild.rotation}, expected {expectedRotation}");
        var actual = grandchild.localToWorldMatrix;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"{change}: M{r + 1}{c + 1} is {actual[r, c]}, expected {expected[r, c]}");
        Near(expected.Translation, grandchild.position);
        Near(Vector3.Transform(Vector3.UnitZ, expectedRotation), grandchild.forward);
        Near(Vector3.Transform(Vector3.UnitX, expected), grandchild.TransformPoint(Vector3.UnitX));
    }
}
