/*
 * Tests how collider overlaps and body movement become trigger and collision messages, and where
 * moving bodies end up. A test places colliders through PhysicsFixture or Pair, adds a ContactLog
 * to the objects of interest, moves something, runs frames and reads the logs. Contacts are found
 * only while a frame runs, so a move alone is not heard. The logs are not cleared, so later counts
 * include the earlier entries.
 */
namespace SpiralSquad.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>A kinematic trigger sphere on a body, with a log, and a static box with a log.</summary>
    sealed class Pair
    {
        public readonly PhysicsFixture f = new();
        public readonly Collider mover;
        public readonly Collider wall;
        public readonly ContactLog moverLog;
        public readonly ContactLog wallLog;

        /// <summary>
        /// The sphere and the box each reach 0.5 from their centres, so along x they touch when the
        /// mover is less than 1 from the origin. A start at -3 is clear, and a start at zero
        /// overlaps from the first frame.
        /// </summary>
        public Pair(Vector3 start)
        {
            mover = f.Add(Shape.Sphere, start, "mover");
            mover.isTrigger = true;
            // Only the mover gets a body. One of the two must have one, or the pair would make no
            // contact at all.
            PhysicsFixture.Body(mover, kinematic: true);
            moverLog = mover.gameObject.AddComponent<ContactLog>();
            wall = f.Add(Shape.Box, Vector3.Zero, "wall");
            wallLog = wall.gameObject.AddComponent<ContactLog>();
        }

        public void MoveTo(float x)
        {
            mover.transform.position = new Vector3(x, 0f, 0f);
            f.Frames(1);
        }
    }

    [Fact]
    public void A_trigger_contact_is_told_once_per_entry_to_both_sides()
    {
        var p = new Pair(new Vector3(-3f, 0f, 0f));
        p.f.Frames(1);
        Assert.Empty(p.moverLog.triggers);

        // Three frames in a row inside the wall make one entry, not three.
        p.MoveTo(-0.5f);
        p.MoveTo(0f);
        p.MoveTo(0.5f);
        Assert.Equal([p.wall], p.moverLog.triggers);
        Assert.Equal([p.mover], p.wallLog.triggers);

        // At x = 3 the two are apart, which ends the contact, so coming back to 0.2 is told as a
        // second entry.
        p.MoveTo(3f);
        p.MoveTo(0.2f);
        Assert.Equal(2, p.moverLog.triggers.Count);
        Assert.Equal(2, p.wallLog.triggers.Count);
        Assert.Empty(p.moverLog.collisions);
    }

    class TriggerCounter : Behaviour
    {
        public int heard;

        protected internal override void OnTriggerEnter(Collider other) => heard++;
    }

    /// <summary>Listens only through the hook it inherits.</summary>
    sealed class InheritedTriggerCounter : TriggerCounter;

    [Fact]
    public void A_behaviour_hears_contacts_through_a_hook_it_inherits()
    {
        var p = new Pair(new Vector3(-3f, 0f, 0f));
        // This type declares no hook, so the contact reaches it only if the search for hooks also
        // looks at base classes.
        var inherited = p.wall.gameObject.AddComponent<InheritedTriggerCounter>();
        p.MoveTo(0f);
        Assert.Equal(1, inherited.heard);
        Assert.Equal([p.mover], p.wallLog.triggers);
    }

    [Fact]
    public void Switching_a_collider_or_its_object_off_and_on_inside_tells_the_entry_again()
    {
        var p = new Pair(Vector3.Zero);
        p.f.Frames(2);
        // Starting inside counts as an entry, and the second frame does not repeat it.
        Assert.Single(p.moverLog.triggers);

        p.wall.enabled = false;
        // This frame runs with the wall off and ends the contact; the next one finds the overlap
        // anew.
        p.f.Frames(1);
        p.wall.enabled = true;
        p.f.Frames(1);
        Assert.Equal(2, p.moverLog.triggers.Count);

        // Off and on between two steps still counts as a new entry (a pooled enemy woken where it was).
        p.mover.gameObject.SetActive(false);
        p.mover.gameObject.SetActive(true);
        p.f.Frames(1);
        Assert.Equal(3, p.moverLog.triggers.Count);
    }

    [Fact]
    public void Ignored_pairs_make_no_contact_until_the_ignore_is_lifted()
    {
        var p = new Pair(Vector3.Zero);
        // The full name is needed because within this namespace plain Physics means the enclosing
        // Physics namespace and not the class.
        SpiralSquad.Platform.Physics.IgnoreCollision(p.mover, p.wall);
        // Asked with the two swapped, since an ignored pair has no order.
        Assert.True(SpiralSquad.Platform.Physics.GetIgnoreCollision(p.wall, p.mover));
        p.f.Frames(3);
        Assert.Empty(p.moverLog.triggers);

        // The ignore outlives switching the object off and on.
        p.wall.gameObject.SetActive(false);
        p.wall.gameObject.SetActive(true);
        p.f.Frames(1);
        Assert.Empty(p.moverLog.triggers);

        SpiralSquad.Platform.Physics.IgnoreCollision(p.mover, p.wall, false);
        // The two have overlapped all along, so the first frame after the ignore is lifted tells
        // the entry without any movement.
        p.f.Frames(1);
        Assert.Single(p.moverLog.triggers);
    }

    [Fact]
    public void Layers_set_apart_make_no_contacts_but_queries_still_see_them()
    {
        var p = new Pair(Vector3.Zero);
        p.mover.gameObject.layer = 10;
        p.wall.gameObject.layer = 11;
        // Set as 11, 10 and read back as 10, 11, because the rule holds for both orders.
        SpiralSquad.Platform.Physics.IgnoreLayerCollision(11, 10);
        Assert.True(SpiralSquad.Platform.Physics.GetIgnoreLayerCollision(10, 11));
        p.f.Frames(2);
        Assert.Empty(p.moverLog.triggers);
        Assert.Equal(2, p.f.scene.Physics.OverlapSphere(Vector3.Zero, 0.1f, new Collider[4], ~0));

        // The rule covers layers 10 and 11 only, so the new layer lets the overlap become a
        // contact in the next frame.
        p.wall.gameObject.layer = 12;
        p.f.Frames(1);
        Assert.Single(p.moverLog.triggers);
    }

    [Fact]
    public void Two_dynamic_bodies_push_each_other_apart()
    {
        var f = new PhysicsFixture();
        // The centres are 0.6 apart while the radii add up to 1, so the spheres start 0.4 deep in
        // each other and must end about 1 apart.
        var a = f.Add(Shape.Sphere, new Vector3(-0.3f, 0f, 0f), "a");
        var b = f.Add(Shape.Sphere, new Vector3(0.3f, 0f, 0f), "b");
        PhysicsFixture.Body(a, kinematic: false);
        PhysicsFixture.Body(b, kinematic: false);
        var log = a.gameObject.AddComponent<ContactLog>();

        f.Frames(10);

        Assert.True(Vector3.Distance(a.transform.position, b.transform.position) >= 0.99f, $"{a.transform.position} {b.transform.position}");
        Assert.True(a.transform.position.X < -0.3f && b.transform.position.X > 0.3f, "each gave way");
        // One entry over all ten frames: being pushed apart does not tell the contact again.
        Assert.Equal([b], log.collisions.ConvertAll(c => c.other));
    }

    [Fact]
    public void Without_a_body_on_either_side_there_is_no_contact()
    {
        var f = new PhysicsFixture();
        var a = f.Add(Shape.Sphere, Vector3.Zero);
        // The two colliders overlap fully and one is a trigger, so the missing body is the only
        // thing that keeps the log empty.
        a.isTrigger = true;
        var log = a.gameObject.AddComponent<ContactLog>();
        f.Add(Shape.Box, Vector3.Zero);
        f.Frames(2);
        Assert.Empty(log.triggers);
    }

    [Fact]
    public void A_child_collider_tells_its_own_object_and_its_bodys_object()
    {
        var f = new PhysicsFixture();
        var root = f.scene.CreateObject("enemy");
        root.AddComponent<Rigidbody>().isKinematic = true;
        var rootLog = root.AddComponent<ContactLog>();
        var child = f.Add(Shape.Sphere, Vector3.Zero, "hitbox", root.transform);
        child.isTrigger = true;
        var childLog = child.gameObject.AddComponent<ContactLog>();
        // The hitbox ends at x = 0.5 and the capsule begins at 0.3, so they overlap by 0.2.
        var blade = f.Add(Shape.Capsule, new Vector3(0.8f, 0f, 0f), "blade");

        f.Frames(1);

        Assert.Same(root.GetComponent<Rigidbody>(), child.attachedRigidbody);
        Assert.Equal([blade], childLog.triggers);
        // The root has no collider. It hears the contact only because its body is the one the
        // hitbox is attached to.
        Assert.Equal([blade], rootLog.triggers);
    }

    [Fact]
    public void A_collider_moved_under_a_body_moves_with_it()
    {
        var f = new PhysicsFixture();
        var tornado = f.Add(Shape.Sphere, new Vector3(5f, 0f, 0f), "tornado");
        PhysicsFixture.Body(tornado, kinematic: true);
        var caught = f.Add(Shape.Box, new Vector3(-5f, 0f, 0f), "caught");
        Assert.Null(caught.attachedRigidbody);

        caught.transform.SetParent(tornado.transform, false);
        // The attached body follows the new parent at once; no frame has to run between the two
        // calls.
        Assert.Same(tornado.attachedRigidbody, caught.attachedRigidbody);
        caught.transform.SetParent(null);
        Assert.Null(caught.attachedRigidbody);
    }

    [Fact]
    public void Instances_of_a_template_register_on_their_own_and_start_clean()
    {
        var f = new PhysicsFixture();
        // Made outside the scene, so its collider and body register nowhere and the count below
        // stays 0.
        var template = new GameObject("bullet");
        var shape = template.AddComponent<SphereCollider>();
        shape.radius = 0.2f;
        shape.isTrigger = true;
        template.AddComponent<Rigidbody>().isKinematic = true;
        Assert.Equal(0, f.scene.Physics.ColliderCount);

        var copy = f.scene.Instantiate(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        var copied = copy.GetComponent<SphereCollider>()!;
        Assert.Equal(1, f.scene.Physics.ColliderCount);
        Assert.Equal(1, f.scene.Physics.BodyCount);
        Assert.True(copied.isTrigger);
        Assert.Equal(0.2f, copied.radius);
        Assert.True(copy.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Same(copy.GetComponent<Rigidbody>(), copied.attachedRigidbody);
        // A query finds the copy at its new place before any frame has run.
        Assert.Equal(1, f.scene.Physics.OverlapSphere(new Vector3(1f, 2f, 3f), 0.1f, new Collider[1], ~0));

        f.scene.Destroy(copy);
        // The counts are read after a frame, by which time the destroyed copy must have left the
        // physics.
        f.Frames(1);
        Assert.Equal(0, f.scene.Physics.ColliderCount);
        Assert.Equal(0, f.scene.Physics.BodyCount);
    }

    /// <summary>
    /// The ways a test moves its bullet: writing the transform, asking the body to move, or giving
    /// it a velocity. The last needs a body that is not kinematic.
    /// </summary>
    public enum Drive
    {
        Transform,
        MovePosition,
        Velocity,
    }

    [Theory]
    [InlineData(60, Drive.Transform)]
    [InlineData(10, Drive.Transform)]
    [InlineData(10, Drive.MovePosition)]
    [InlineData(60, Drive.Velocity)]
    [InlineData(10, Drive.Velocity)]
    public void A_body_at_30_units_a_second_never_passes_a_half_unit_collider(int fps, Drive drive)
    {
        var f = new PhysicsFixture();
        // The bullet flies 0.1 beside the centre line, which is less than the two radii together,
        // 0.25 + 0.05, so it must hit.
        var target = f.AddSphere<SphereCollider>(Vector3.Zero, 0.25f, "enemy");
        target.isTrigger = true;
        var targetLog = target.gameObject.AddComponent<ContactLog>();
        // At 10 fps the bullet stands at -4.6, -1.6, 1.4, ...: never inside the enemy at the end of a step.
        var bullet = f.AddSphere<SphereCollider>(new Vector3(-7.6f, 0f, 0.1f), 0.05f, "bullet");
        var body = PhysicsFixture.Body(bullet, kinematic: drive != Drive.Velocity);
        var bulletLog = bullet.gameObject.AddComponent<ContactLog>();
        var dt = 1f / fps;
        var step = new Vector3(30f * dt, 0f, 0f);
        var planned = bullet.transform.position;

        // This is 0.6 seconds at either rate, 36 frames at 60 fps and 6 at 10. At 30 units a
        // second that covers 18 units, from x = -7.6 to about 10.4.
        for (var i = 0; i < 3 * fps / 5; i++)
        {
            planned += step;
            // The planned position is counted apart from the bullet's own, so the path given to a
            // kinematic body does not depend on what physics did to it.
            if (drive == Drive.Transform) bullet.transform.position = planned;
            else if (drive == Drive.MovePosition) body.MovePosition(planned);
            else body.velocity = new Vector3(30f, 0f, 0f);
            f.scene.Tick(dt);
        }

        Assert.True(bullet.transform.position.X > 5f, "the bullet flew past the enemy");
        Assert.Equal([bullet], targetLog.triggers);
        Assert.Equal([target], bulletLog.triggers);
    }

    [Fact]
    public void A_kinematic_body_put_far_away_is_placed_not_swept()
    {
        var f = new PhysicsFixture();
        var target = f.Add(Shape.Sphere, Vector3.Zero, "enemy");
        target.isTrigger = true;
        var log = target.gameObject.AddComponent<ContactLog>();
        var pooled = f.Add(Shape.Sphere, new Vector3(-30f, 0f, 0f), "pooled");
        PhysicsFixture.Body(pooled, kinematic: true);
        f.Frames(1);

        // The straight line of this jump passes through the enemy, so sweeping 60 units would tell
        // a contact.
        pooled.transform.position = new Vector3(30f, 0f, 0f);
        f.Frames(1);
        Assert.Empty(log.triggers);

        // This jump is long as well, but it ends on the enemy, and the overlap at the new place is
        // enough for a contact.
        pooled.transform.position = new Vector3(0f, 0f, 0f);
        f.Frames(1);
        Assert.Single(log.triggers);
    }

    [Fact]
    public void A_body_moved_into_place_before_its_first_step_is_not_swept_from_where_it_was_made()
    {
        var f = new PhysicsFixture();
        var target = f.Add(Shape.Sphere, Vector3.Zero, "enemy");
        target.isTrigger = true;
        var log = target.gameObject.AddComponent<ContactLog>();
        var kunai = f.Add(Shape.Sphere, new Vector3(-3f, 0f, 0f), "kunai");
        PhysicsFixture.Body(kunai, kinematic: true);
        // The body has not been through a frame yet, so the way from -3 to 3 across the enemy must
        // not count as a move.
        kunai.transform.position = new Vector3(3f, 0f, 0f);

        f.Frames(1);
        Assert.Empty(log.triggers);

        // From then on its moves are swept.
        kunai.transform.position = new Vector3(-3f, 0f, 0f);
        // Six units in one frame are swept, unlike the 60-unit jump in the test above.
        f.Frames(1);
        Assert.Single(log.triggers);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void A_fast_solid_body_stops_at_a_thin_wall(int fps)
    {
        var f = new PhysicsFixture();
        var wall = (BoxCollider)f.Add(Shape.Box, Vector3.Zero, "wall");
        // The wall's face is at x = -0.05 and the ball's radius is 0.1, so the ball should stop
        // with its centre at -0.15. In one step it would travel 0.5 units at 60 fps and 3 at 10,
        // far more than the wall's thickness.
        wall.size = new Vector3(0.1f, 4f, 4f);
        wall.gameObject.tag = "Decor";
        var kunai = f.AddSphere<SphereCollider>(new Vector3(-5f, 0f, 0f), 0.1f, "kunai");
        var body = PhysicsFixture.Body(kunai, kinematic: false);
        body.velocity = new Vector3(30f, 0f, 0f);
        var log = kunai.gameObject.AddComponent<ContactLog>();

        // As many frames as the rate, so one second in all, while the wall is reached after less
        // than 0.2 seconds.
        f.Frames(fps, 1f / fps);

        Assert.InRange(kunai.transform.position.X, -0.2f, -0.14f);
        Assert.Equal(0f, body.velocity.X, 3);
        var hit = Assert.Single(log.collisions);
        Assert.Equal("Decor", hit.tag);
        // The normal points away from the wall, towards the body that ran into it.
        Assert.Equal(-Vector3.UnitX, hit.normal, new VectorComparer(1e-3f));
    }

    [Fact]
    public void A_falling_body_reports_the_ground_once_and_comes_to_rest_on_it()
    {
        var f = new PhysicsFixture();
        var ground = (BoxCollider)f.Add(Shape.Box, new Vector3(0f, -0.5f, 0f), "ground");
        // One unit thick and centred at y = -0.5, so its top lies at y = 0 and the ball of radius
        // 0.5 rests at y = 0.5.
        ground.size = new Vector3(20f, 1f, 20f);
        ground.gameObject.tag = "Ground";
        var groundLog = ground.gameObject.AddComponent<ContactLog>();
        var ball = f.AddSphere<SphereCollider>(new Vector3(0f, 3f, 0f), 0.5f, "ball");
        var body = PhysicsFixture.Body(ball, kinematic: false, gravity: true);
        var log = ball.gameObject.AddComponent<ContactLog>();

        f.Frames(180);

        Assert.Equal(0.5f, ball.transform.position.Y, 2);
        Assert.True(body.velocity.Length() < 0.2f, $"still moving at {body.velocity}");
        // Resting on the ground for many frames must not tell the collision again, and neither
        // must the sliding further down.
        var hit = Assert.Single(log.collisions);
        Assert.Equal("Ground", hit.tag);
        Assert.Same(ground, hit.other);
        Assert.Equal(Vector3.UnitY, hit.normal, new VectorComparer(1e-3f));
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.Same(ball, Assert.Single(groundLog.collisions).other);

        // Pushed sideways it slides along the ground and stays on it.
        body.velocity = new Vector3(3f, 0f, 0f);
        f.Frames(30);
        Assert.True(ball.transform.position.X > 0.5f, $"slid only to {ball.transform.position.X}");
        Assert.Equal(0.5f, ball.transform.position.Y, 2);
        Assert.Single(log.collisions);
    }

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.Box)]
    public void A_body_on_a_ramp_slides_down_it_without_sinking_in(Shape shape)
    {
        var f = new PhysicsFixture();
        var ramp = (BoxCollider)f.Add(Shape.Box, Vector3.Zero, "ramp");
        ramp.size = new Vector3(20f, 1f, 4f);
        // The ramp rises towards positive x. At x = 5 its top face is at 5 tan 20° + 0.5 / cos
        // 20°, about 2.35, so the slider starts above it at 3.5 and drops onto it.
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathX.Deg2Rad);
        var body = f.Add(shape, new Vector3(5f, 3.5f, 0f), "slider");
        // Turned like the ramp, so the box lands flat on its face and not on an edge.
        body.transform.rotation = ramp.transform.rotation;
        PhysicsFixture.Body(body, kinematic: false, gravity: true);

        f.Frames(90);

        // No friction: it slides down the slope, touching the ramp's top face.
        Assert.True(body.transform.position.X < 3f, $"only reached {body.transform.position}");
        // The separation is near 0 when the shapes just touch, so this range rules out both
        // sinking in and hovering by more than 0.02.
        Assert.InRange(ShapeMath.Separation(body.ComputeShape(), ramp.ComputeShape(), out var normal, out _), -0.02f, 0.02f);
        Assert.Equal(Vector3.Transform(Vector3.UnitY, ramp.transform.rotation), normal, new VectorComparer(1e-2f));
    }

    [Fact]
    public void At_time_scale_0_nothing_moves_and_no_contact_is_told()
    {
        var p = new Pair(new Vector3(-3f, 0f, 0f));
        var faller = p.f.Add(Shape.Sphere, new Vector3(0f, 5f, 0f), "faller");
        var body = PhysicsFixture.Body(faller, kinematic: false, gravity: true);
        body.velocity = new Vector3(1f, 0f, 0f);
        p.f.scene.Clock.timeScale = 0f;

        // The mover now stands inside the wall, but with time stopped the frames do not tell the
        // overlap.
        p.MoveTo(0f);
        p.f.Frames(10);

        Assert.Empty(p.moverLog.triggers);
        Assert.Equal(new Vector3(0f, 5f, 0f), faller.transform.position);
        Assert.Equal(new Vector3(1f, 0f, 0f), body.velocity);

        p.f.scene.Clock.timeScale = 1f;
        // The overlap that was there all along is told as soon as time runs again.
        p.f.Frames(1);
        Assert.Single(p.moverLog.triggers);
    }

    [Fact]
    public void A_handler_that_switches_its_object_off_stops_later_contacts_reaching_it()
    {
        var f = new PhysicsFixture();
        var crystal = f.Add(Shape.Sphere, Vector3.Zero, "crystal");
        crystal.isTrigger = true;
        PhysicsFixture.Body(crystal, kinematic: true);
        crystal.gameObject.AddComponent<SwitchOffOnContact>();
        var log = crystal.gameObject.AddComponent<ContactLog>();
        // Both boxes overlap the crystal in the same frame, so a second contact is due when the
        // handler for the first switches it off.
        f.Add(Shape.Box, new Vector3(0.5f, 0f, 0f), "first");
        f.Add(Shape.Box, new Vector3(-0.5f, 0f, 0f), "second");

        f.Frames(1);

        Assert.Single(log.triggers);
        Assert.False(crystal.gameObject.activeInHierarchy);
        // The two boxes are left; the crystal's collider went out of the physics when its object
        // was switched off.
        Assert.Equal(2, f.scene.Physics.ColliderCount);
    }

    sealed class SwitchOffOnContact : Behaviour
    {
        /// <summary>
        /// Runs in the middle of handing out contacts, which is the moment the test is about.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => gameObject.SetActive(false);
    }
}
