/*
 * Checks overlap between spheres, boxes and capsules by placing shapes just inside and just
 * outside the distance at which they touch. Some tests go through the simulation, where a
 * kinematic trigger body runs for one frame and its ContactLog is counted; the others ask
 * OverlapSphere directly, without running a frame. The expected results follow from the fixture's
 * unit sizes, so changing those sizes invalidates the offsets.
 */
namespace SpiralSquad.Platform.Tests.Physics;

public class ShapePairTests
{
    public static TheoryData<Shape, Shape, Vector3, bool> Pairs()
    {
        var data = new TheoryData<Shape, Shape, Vector3, bool>();
        foreach (var a in Enum.GetValues<Shape>())
        {
            foreach (var b in Enum.GetValues<Shape>())
            {
                // Every shape reaches 0.5 from its centre along x.
                data.Add(a, b, new Vector3(0.9f, 0f, 0f), true);
                // The two reaches add up to 1, so 0.9 overlaps and 1.1 leaves a gap of 0.1.
                data.Add(a, b, new Vector3(1.1f, 0f, 0f), false);
            }
        }
        // The capsule's cap reaches 1 above its centre.
        data.Add(Shape.Capsule, Shape.Sphere, new Vector3(0f, 1.4f, 0f), true);
        // The cap's 1 and the sphere's 0.5 meet at 1.5, which lies between 1.4 and 1.6.
        data.Add(Shape.Capsule, Shape.Sphere, new Vector3(0f, 1.6f, 0f), false);
        data.Add(Shape.Capsule, Shape.Box, new Vector3(0f, 1.4f, 0f), true);
        data.Add(Shape.Capsule, Shape.Box, new Vector3(0f, 1.6f, 0f), false);
        // The facing cap centres are (0, 0.5) and (0.3, 1.4), about 0.95 apart and so under the
        // two radii's sum of 1; the case below puts them 1.1 apart.
        data.Add(Shape.Capsule, Shape.Capsule, new Vector3(0.3f, 1.9f, 0f), true);
        data.Add(Shape.Capsule, Shape.Capsule, new Vector3(0f, 2.1f, 0f), false);
        // Box corners reach sqrt(0.5) diagonally.
        data.Add(Shape.Box, Shape.Sphere, new Vector3(0.8f, 0f, 0.8f), true);
        // From the corner at (0.5, 0.5) this centre is 0.4 × sqrt(2) ≈ 0.57 away, beyond the
        // radius of 0.5; at 0.8 it is about 0.42.
        data.Add(Shape.Box, Shape.Sphere, new Vector3(0.9f, 0f, 0.9f), false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_trigger_body_touches_a_static_collider_exactly_when_the_shapes_overlap(Shape moving, Shape still, Vector3 offset, bool touching)
    {
        var f = new PhysicsFixture();
        var a = f.Add(moving, Vector3.Zero);
        a.isTrigger = true;
        PhysicsFixture.Body(a, kinematic: true);
        var log = a.gameObject.AddComponent<ContactLog>();
        f.Add(still, offset);

        f.Frames(1);

        Assert.Equal(touching ? 1 : 0, log.triggers.Count);
    }

    [Theory]
    [InlineData(Shape.Sphere, 0.9f, true)]
    [InlineData(Shape.Sphere, 1.1f, false)]
    [InlineData(Shape.Box, 0.9f, true)]
    [InlineData(Shape.Box, 1.1f, false)]
    [InlineData(Shape.Capsule, 0.9f, true)]
    [InlineData(Shape.Capsule, 1.1f, false)]
    public void A_sphere_query_finds_a_shape_it_reaches(Shape shape, float x, bool found)
    {
        var f = new PhysicsFixture();
        f.Add(shape, new Vector3(x, 0f, 0f));
        Assert.Equal(found ? 1 : 0, f.scene.Physics.OverlapSphere(Vector3.Zero, 0.5f, new Collider[4], ~0));
    }

    [Fact]
    public void A_box_turned_on_its_corner_reaches_further_along_its_diagonal()
    {
        var f = new PhysicsFixture();
        var box = f.Add(Shape.Box, Vector3.Zero);
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var buffer = new Collider[2];

        // The corner is at sqrt(0.5) ≈ 0.707 along x; a small probe at 0.68 touches it, at 0.75 it does not.
        Assert.Equal(1, f.scene.Physics.OverlapSphere(new Vector3(0.68f, 0f, 0f), 0.01f, buffer, ~0));
        Assert.Equal(0, f.scene.Physics.OverlapSphere(new Vector3(0.75f, 0f, 0f), 0.01f, buffer, ~0));
    }

    /// <summary>
    /// The first pair varies the height with the core's end at 2.2 - 1.5 = 0.7, just over the
    /// corner: the gaps of 0.45 and 0.55 lie either side of the radius 0.5. The second pair slides
    /// the capsule outwards, its end at 1.0 and then 1.25, which leaves about 0.31 and 0.55 to the
    /// corner.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 2.2f, true)]
    [InlineData(1.05f, 2.2f, false)]
    [InlineData(0.6f, 2.5f, true)]
    [InlineData(0.6f, 2.75f, false)]
    public void A_lying_turned_capsule_meets_a_box_along_its_whole_length(float height, float along, bool touching)
    {
        // A capsule of length 4 lying along x, turned 45° about y, its centre `along` units away down its axis.
        var f = new PhysicsFixture();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var axis = Vector3.Transform(Vector3.UnitX, turn);
        var go = f.scene.CreateObject("log");
        go.transform.SetPositionAndRotation(axis * along + new Vector3(0f, height, 0f), turn);
        var capsule = go.AddComponent<CapsuleCollider>();
        // Direction 0 lays the capsule along its local x, the axis that `turn` carries onto
        // `axis`.
        capsule.direction = 0;
        capsule.height = 4f;
        capsule.isTrigger = true;
        PhysicsFixture.Body(capsule, kinematic: true);
        var log = go.AddComponent<ContactLog>();
        f.Add(Shape.Box, Vector3.Zero);

        f.Frames(1);

        // The box's corner stands 0.707 along the axis and 0.5 high; the capsule's core ends 1.5 from its centre.
        Assert.Equal(touching ? 1 : 0, log.triggers.Count);
    }

    [Fact]
    public void Scale_and_centre_move_and_grow_the_shape()
    {
        var f = new PhysicsFixture();
        var s = (SphereCollider)f.Add(Shape.Sphere, new Vector3(10f, 0f, 0f));
        s.center = new Vector3(0f, 1f, 0f);
        s.transform.localScale = new Vector3(1f, 3f, 1f);
        var buffer = new Collider[2];

        // Centre (10, 3, 0) after scale; radius 0.5 × 3.
        Assert.Equal(1, f.scene.Physics.OverlapSphere(new Vector3(10f, 4.4f, 0f), 0.01f, buffer, ~0));
        // The sphere's top is at 3 + 1.5 = 4.5, so the probe at 4.4 is inside and the one at 4.6
        // misses by 0.09.
        Assert.Equal(0, f.scene.Physics.OverlapSphere(new Vector3(10f, 4.6f, 0f), 0.01f, buffer, ~0));
    }
}
