/*
 * Checks rays, overlap spheres and layer masks against small scenes whose distances can be worked
 * out by hand. Each physics test builds its own PhysicsFixture, places shapes of unit size and
 * queries either through the scene's Physics or through the static Physics class, which must reach
 * the same scene. Several tests move, resize or switch off colliders between queries, and the
 * order of change, frame or sync, and query is what they are about. The last test covers layer
 * names and needs no scene.
 */
namespace SpiralSquad.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Starts 5 units before the origin, so the distance to a surface at z is z + 5.
    /// </summary>
    static readonly Ray AlongZ = new(new Vector3(0f, 0f, -5f), Vector3.UnitZ);

    /// <summary>
    /// Rows hold shape, ray origin, direction, expected distance and expected normal, for a shape
    /// at the origin. The capsule's top is at y = 1, so a ray from y = 5 travels 4. The diagonal
    /// ray drops from y = 3.5 to the box's top at 0.5 while x goes from -3 to 0, a path of 3√2,
    /// about 4.24. Its direction is not of unit length, so the row holds only if distance is
    /// measured in world units and not in multiples of the direction given.
    /// </summary>
    public static TheoryData<Shape, Vector3, Vector3, float, Vector3> Entries() => new()
    {
        { Shape.Sphere, new Vector3(0f, 0f, -5f), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { Shape.Box, new Vector3(0f, 0f, -5f), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { Shape.Capsule, new Vector3(0f, 0f, -5f), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        // Onto the capsule's rounded top, and diagonally onto the box's top face.
        { Shape.Capsule, new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4f, Vector3.UnitY },
        { Shape.Box, new Vector3(-3f, 3.5f, 0f), new Vector3(1f, -1f, 0f), 3f * MathF.Sqrt(2f), Vector3.UnitY },
        { Shape.Sphere, new Vector3(3f, 0f, 0f), -Vector3.UnitX, 2.5f, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_ray_reports_the_entry_point_normal_and_distance(Shape shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var f = new PhysicsFixture();
        var target = f.Add(shape, Vector3.Zero);
        var ray = new Ray(origin, direction);

        Assert.True(f.scene.Physics.Raycast(ray, out var hit, 100f, ~0));
        Assert.Same(target, hit.collider);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(ray.GetPoint(distance), hit.point, new VectorComparer(1e-3f));
        Assert.Equal(normal, hit.normal, new VectorComparer(1e-3f));
        // A ray 0.01 shorter than the way to the surface must miss, which ties the length limit to
        // the same distance as the hit.
        Assert.False(f.scene.Physics.Raycast(ray, out _, distance - 0.01f, ~0));
    }

    /// <summary>
    /// The far box is added first, so returning the first collider added would fail. The near
    /// sphere's surface is at z = 7.5, 12.5 from the ray's origin, which the lengths 12.4 and 12.6
    /// bracket.
    /// </summary>
    [Fact]
    public void A_ray_takes_the_nearest_collider_and_stops_at_its_length()
    {
        var f = new PhysicsFixture();
        f.Add(Shape.Box, new Vector3(0f, 0f, 20f), "far");
        var near = f.Add(Shape.Sphere, new Vector3(0f, 0f, 8f), "near");

        Assert.True(f.scene.Physics.Raycast(AlongZ, out var hit, 100f, ~0));
        Assert.Same(near, hit.collider);
        Assert.False(f.scene.Physics.Raycast(AlongZ, out _, 12.4f, ~0));
        Assert.True(f.scene.Physics.Raycast(AlongZ, out _, 12.6f, ~0));
        Assert.True(SpiralSquad.Platform.Physics.Raycast(AlongZ, out hit));
        Assert.Same(near, hit.collider);
    }

    [Fact]
    public void Layer_masks_choose_what_rays_and_spheres_see_and_triggers_count()
    {
        var f = new PhysicsFixture();
        var cell = f.Add(Shape.Box, new Vector3(0f, 0f, 2f), "cell");
        cell.isTrigger = true;
        cell.gameObject.layer = 8;
        var decor = f.Add(Shape.Box, new Vector3(0f, 0f, 0f), "decor");
        decor.gameObject.layer = 9;
        var buffer = new Collider[4];

        // The decor box stands in front of the cell on this ray, so a layer left out of the mask
        // must not block what lies behind it.
        Assert.True(f.scene.Physics.Raycast(AlongZ, out var hit, 50f, 1 << 8));
        Assert.Same(cell, hit.collider);
        Assert.True(f.scene.Physics.Raycast(AlongZ, out hit, 50f, ~0));
        Assert.Same(decor, hit.collider);
        Assert.False(f.scene.Physics.Raycast(AlongZ, out _, 50f, 1 << 3));
        // The sphere spans z = 0.4 to 1.6 and so reaches 0.1 into both boxes, whose facing sides
        // are at 0.5 and 1.5. Only the mask decides whether one or two are counted.
        Assert.Equal(1, f.scene.Physics.OverlapSphere(new Vector3(0f, 0f, 1f), 0.6f, buffer, 1 << 9));
        Assert.Same(decor, buffer[0]);
        Assert.Equal(2, f.scene.Physics.OverlapSphere(new Vector3(0f, 0f, 1f), 0.6f, buffer, ~0));
    }

    /// <summary>
    /// The ray starts at the centre of the sphere, which must neither be reported at distance zero
    /// nor at its far side; the next box is the hit.
    /// </summary>
    [Fact]
    public void A_ray_from_inside_a_collider_passes_out_of_it()
    {
        var f = new PhysicsFixture();
        f.Add(Shape.Sphere, Vector3.Zero, "around");
        var next = f.Add(Shape.Box, new Vector3(0f, 0f, 5f), "next");

        Assert.True(f.scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 50f, ~0));
        Assert.Same(next, hit.collider);
    }

    /// <summary>Static colliders live in the spatial hash, those with a body in the moving grid, sorted at each step: both are left and joined between steps.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_live_enabled_colliders_are_found_and_the_buffer_bounds_the_count(bool withBodies)
    {
        var f = new PhysicsFixture();
        var colliders = new Collider[5];
        for (var i = 0; i < colliders.Length; i++)
        {
            colliders[i] = f.Add(Shape.Sphere, new Vector3(i * 0.1f, 0f, 0f));
            if (withBodies) PhysicsFixture.Body(colliders[i], kinematic: true);
        }
        var buffer = new Collider[3];
        // All five spheres touch the query, but the count is what was written into the buffer, not
        // how many there were. No step has run yet, so new colliders must be found without one.
        Assert.Equal(3, f.scene.Physics.OverlapSphere(Vector3.Zero, 1f, buffer, ~0));

        // Three ways out of the queries: the component switched off, its object made inactive, its
        // object destroyed. Only colliders 3 and 4 remain.
        colliders[0].enabled = false;
        colliders[1].gameObject.SetActive(false);
        f.scene.Destroy(colliders[2].gameObject);
        f.Frames(1);
        var large = new Collider[8];
        Assert.Equal(2, f.scene.Physics.OverlapSphere(Vector3.Zero, 1f, large, ~0));
        Assert.DoesNotContain(colliders[0], large);

        colliders[0].enabled = true;
        colliders[1].gameObject.SetActive(true);
        // No frame runs after switching them back on, so both must be found at once: 0, 1, 3 and
        // 4.
        Assert.Equal(4, f.scene.Physics.OverlapSphere(Vector3.Zero, 1f, large, ~0));

        // Switched off after the step that filed it, and found no more in the same frame.
        colliders[3].enabled = false;
        Assert.Equal(3, f.scene.Physics.OverlapSphere(Vector3.Zero, 1f, large, ~0));
        // Only the first three slots belong to this query; the fourth may still hold a result of
        // the one before.
        Assert.DoesNotContain(colliders[3], large.AsSpan(0, 3).ToArray());
    }

    [Fact]
    public void Queries_reach_colliders_across_many_cells_and_large_ones()
    {
        var f = new PhysicsFixture();
        // With cells of 2 units the floor is 200 cells wide each way, and the diagonal ray crosses
        // about 75 cells along each axis before it meets the far sphere.
        f.scene.Physics.cellSize = 2f;
        var floor = (BoxCollider)f.Add(Shape.Box, new Vector3(0f, -0.5f, 0f), "floor");
        floor.size = new Vector3(400f, 1f, 400f);
        var far = f.Add(Shape.Sphere, new Vector3(150f, 3f, 150f), "far");

        Assert.True(f.scene.Physics.Raycast(new Ray(new Vector3(0f, 3f, 0f), new Vector3(1f, 0f, 1f)), out var hit, 500f, ~0));
        Assert.Same(far, hit.collider);
        // The floor's top is at y = 0, so the hit is 10 below the origin. The point lies near a
        // corner, far from the floor's centre, so the floor must be found over its whole extent.
        Assert.True(f.scene.Physics.Raycast(new Ray(new Vector3(-190f, 10f, 190f), -Vector3.UnitY), out hit, 500f, ~0));
        Assert.Same(floor, hit.collider);
        Assert.Equal(10f, hit.distance, 3);
    }

    [Fact]
    public void Queries_see_objects_moved_since_the_last_step_from_the_next_frame_or_after_a_sync()
    {
        var f = new PhysicsFixture();
        var c = f.Add(Shape.Sphere, Vector3.Zero);
        var buffer = new Collider[1];
        f.Frames(1);
        c.transform.position = new Vector3(10f, 0f, 0f);
        // No frame runs between this move and its query, so the sync alone has to bring the new
        // position in. The second move below relies on a frame instead.
        SpiralSquad.Platform.Physics.SyncTransforms();
        Assert.Equal(1, SpiralSquad.Platform.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, buffer));

        c.transform.position = new Vector3(20f, 0f, 0f);
        f.Frames(1);
        Assert.Equal(1, SpiralSquad.Platform.Physics.OverlapSphere(new Vector3(20f, 0f, 0f), 0.1f, buffer));
    }

    [Fact]
    public void Queries_after_a_step_find_a_body_where_it_was_pushed_out_within_its_cells()
    {
        // The sphere starts half a radius into the box and is pushed back 0.3 along -x: its bounds grow toward -x but
        // stay in the cells it was sorted into, so only the bounds those cells list for it can turn the queries away.
        var f = new PhysicsFixture();
        f.Add(Shape.Box, new Vector3(0.5f, 0f, 0f), "wall");
        var ball = f.Add(Shape.Sphere, new Vector3(-0.2f, 0f, 0f), "ball");
        PhysicsFixture.Body(ball, kinematic: false);
        var buffer = new Collider[2];
        f.Frames(1);
        // The box's face is at x = 0 and the radius is 0.5, so one step must resolve the whole
        // overlap.
        Assert.Equal(-0.5f, ball.transform.position.X, 4);

        // This sphere reaches x = -0.95. The ball's edge is now at -1.0 but was at -0.7 before the
        // push, so the query succeeds only with the new bounds.
        Assert.Equal(1, f.scene.Physics.OverlapSphere(new Vector3(-1.4f, 0f, 0f), 0.45f, buffer, ~0));
        Assert.Same(ball, buffer[0]);
        // The ray ends at x = -0.9, short of the old edge at -0.7, so it too depends on the new
        // bounds.
        Assert.True(f.scene.Physics.Raycast(new Ray(new Vector3(-3f, 0f, 0f), Vector3.UnitX), out var hit, 2.1f, ~0));
        Assert.Same(ball, hit.collider);
        Assert.Equal(2f, hit.distance, 3);
    }

    [Theory]
    [InlineData("static")]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void A_shape_kept_between_steps_follows_a_scale_turn_or_size_change_above_or_on_its_object(string kind)
    {
        var f = new PhysicsFixture();
        var holder = f.scene.CreateObject("holder").transform;
        var box = (BoxCollider)f.Add(Shape.Box, Vector3.Zero, parent: holder);
        if (kind != "static") PhysicsFixture.Body(box, kinematic: kind == "kinematic");
        var buffer = new Collider[1];
        // Runs a frame before the query, so each change is read through a step and not through a
        // sync.
        int Seen(Vector3 at)
        {
            f.Frames(1);
            return SpiralSquad.Platform.Physics.OverlapSphere(at, 0.05f, buffer);
        }

        // The unit box ends at x = 0.5 and misses this point; at three times the width it ends at
        // 1.5 and covers it. Each change to the holder is undone and checked again, so a shape
        // that grew but never shrank back would fail.
        var side = new Vector3(1.2f, 0f, 0f);
        Assert.Equal(0, Seen(side));
        // The holder moves and comes back first, so the pose has changed and been read in between.
        holder.position = new Vector3(0f, 0f, 5f);
        Assert.Equal(0, Seen(side + new Vector3(0f, 0f, 5f)));
        holder.position = Vector3.Zero;
        Assert.Equal(0, Seen(side));
        holder.localScale = new Vector3(3f, 1f, 1f);
        Assert.Equal(1, Seen(side));
        holder.localScale = Vector3.One;
        Assert.Equal(0, Seen(side));
        // Turned 45° about y, the unit box reaches 0.71 along x.
        holder.localRotation = MathX.Euler(0f, 45f, 0f);
        Assert.Equal(1, Seen(new Vector3(0.65f, 0f, 0f)));
        holder.localRotation = Quaternion.Identity;
        Assert.Equal(0, Seen(new Vector3(0.65f, 0f, 0f)));
        // The last change is on the collider itself, with the holder back in its first pose, so no
        // transform change can give it away.
        box.size = new Vector3(3f, 1f, 1f);
        Assert.Equal(1, Seen(side));
    }

    [Fact]
    public void Layer_names_make_masks()
    {
        LayerMask.SetLayerName(8, "Cells");
        LayerMask.SetLayerName(9, "Decor");
        Assert.Equal(8, LayerMask.NameToLayer("Cells"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // The unknown name must be skipped and not shifted: in C#, 1 << -1 sets bit 31.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Cells", "Decor", "Nowhere"));
        LayerMask mask = 1 << 8;
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(9));
        // A mask is a 32-bit integer with one bit per layer, so 31 is the highest layer and 32 the
        // first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));
    }
}
