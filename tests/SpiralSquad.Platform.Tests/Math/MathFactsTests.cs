/*
 * Pins the numeric behaviour of MathX, RandomGenerator and the turning methods of a transform:
 * clamping, wrapping, rounding, rotation order and step limits. Most tests compare single calls
 * with values worked out by hand. The random and SmoothDamp tests loop instead, because their
 * rules concern a whole sequence, and fixed seeds make each run draw the same numbers.
 */
namespace SpiralSquad.Platform.Tests.MathTests;

public class MathFactsTests
{
    const float Tolerance = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Holds only for a unit quaternion that turns about Y alone, where 2wy is the sine and 1 - 2y²
    /// the cosine of the angle. Both are products of two components, so q and -q give the same
    /// angle.
    /// </summary>
    static float AngleAboutY(Quaternion q) => MathF.Atan2(2f * (q.W * q.Y), 1f - 2f * q.Y * q.Y) * MathX.Rad2Deg;

    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected) => Assert.Equal(expected, MathX.Lerp(a, b, t), 5);

    /// <summary>
    /// At t = 0.25 the weight is 3 · 0.0625 - 2 · 0.015625 = 0.15625, which gives 1.5625 between 0
    /// and 10, and 2 + 2 · 0.15625 = 2.3125 between 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.25f, 1.5625f)]
    [InlineData(2f, 4f, 0.25f, 2.3125f)]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 3f, 10f)]
    public void SmoothStep_eases_with_3t2_minus_2t3_and_clamps(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathX.SmoothStep(a, b, t), 5);

    /// <summary>
    /// The remainder operator would keep the sign and give -0.5 for the second case. The length
    /// itself is excluded: 4 with length 2 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    public void Repeat_wraps_into_0_to_length(float t, float length, float expected) => Assert.Equal(expected, MathX.Repeat(t, length), 5);

    /// <summary>
    /// The period is twice the length: with length 2, 3 is on the way back at 4 - 3 = 1, and -1
    /// wraps to 3 and so gives 1 too.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    public void PingPong_goes_up_and_back(float t, float length, float expected) => Assert.Equal(expected, MathX.PingPong(t, length), 5);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    public void MoveTowards_steps_exactly_or_lands_on_the_target(float current, float target, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(current, target, step), 5);

    [Fact]
    public void MoveTowards_of_vectors_steps_the_step_length_or_returns_the_target()
    {
        // The way to (3, 4, 0) is 5 long, so a step of 1 covers a fifth of it.
        Near(new Vector3(0.6f, 0.8f, 0f), MathX.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), 1f));
        var target = new Vector3(0.1f, 0.2f, 0.3f);
        // The target is about 0.37 away, less than the step, and must be returned exactly, without
        // rounding from a normalise and multiply. Hence Assert.Equal and not Near.
        Assert.Equal(target, MathX.MoveTowards(Vector3.Zero, target, 1f));
    }

    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.49f, 0)]
    [InlineData(2.51f, 3)]
    public void RoundToInt_rounds_half_to_even(float value, int expected) => Assert.Equal(expected, MathX.RoundToInt(value));

    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 21.6f)] // a normalised lerp, not a slerp (22.5)
    [InlineData(2f, 90f)]
    [InlineData(-1f, 0f)]
    public void Rotation_lerp_is_a_clamped_normalised_lerp(float t, float expectedDegrees)
    {
        // At t = 0.25 the blend has y = 0.177 and w = 0.927. Half the angle is atan(0.177 / 0.927)
        // = 10.8 degrees, hence 21.6.
        var target = MathX.Euler(0f, 90f, 0f);
        Assert.Equal(expectedDegrees, AngleAboutY(MathX.Lerp(Quaternion.Identity, target, t)), 1);
        // The same rotation written with the opposite sign takes the same, shorter path.
        Assert.Equal(expectedDegrees, AngleAboutY(MathX.Lerp(Quaternion.Identity, -target, t)), 1);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(120f, 90f)]
    public void RotateTowards_of_rotations_turns_at_most_the_step(float step, float expectedDegrees) =>
        Assert.Equal(expectedDegrees, AngleAboutY(MathX.RotateTowards(Quaternion.Identity, MathX.Euler(0f, 90f, 0f), step)), 2);

    [Fact]
    public void RotateTowards_of_vectors_turns_and_stretches_by_at_most_the_steps()
    {
        var half = MathF.Sqrt(0.5f);
        // The turn limit is in radians here, while the quaternion overload above takes degrees.
        // The last argument limits the change of length: in the third check the length goes from 1
        // towards 3 but stops at 1.5.
        Near(new Vector3(half, 0f, half), MathX.RotateTowards(Vector3.UnitX, Vector3.UnitZ, MathF.PI / 4f, 0f));
        Near(Vector3.UnitZ, MathX.RotateTowards(Vector3.UnitX, Vector3.UnitZ, MathF.PI, 0f));
        Near(new Vector3(0f, 0f, 1.5f), MathX.RotateTowards(Vector3.UnitX, new Vector3(0f, 0f, 3f), MathF.PI, 0.5f));
    }

    [Fact]
    public void LookRotation_points_z_along_forward_with_x_from_up_cross_forward()
    {
        var q = MathX.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // A zero direction gives no axis to build from, so the result is the identity rather than
        // NaN.
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Forward and up are not at right angles here. Forward must be kept exactly, so it is up
        // that gives way.
        var tilted = MathX.LookRotation(new Vector3(0f, 1f, 1f), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0f, 1f, 1f)), Vector3.Transform(Vector3.UnitZ, tilted));

        var looker = new GameObject("looker").transform;
        looker.position = new Vector3(1f, 0f, 1f);
        looker.LookAt(new Vector3(1f, 0f, 5f) + Vector3.UnitX * 4f);
        Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), looker.forward);
        // Looking at its own position leaves a zero direction. The transform must keep its
        // rotation, since falling back to the identity would turn forward to +Z.
        looker.LookAt(looker.position);
        Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), looker.forward);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y_and_reads_back()
    {
        // Pitch first takes +Z to -Y, which the yaw leaves alone. Yaw first would give +X, so the
        // check tells the two orders apart.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.Euler(90f, 90f, 0f)));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, MathX.Euler(90f, 0f, 90f)));
        foreach (var angles in new[] { new Vector3(30f, 45f, 60f), new Vector3(-20f, 170f, 10f), new Vector3(80f, -30f, 200f) })
        {
            var q = MathX.Euler(angles);
            // Several angle triples describe one rotation, 200 and -160 degrees for instance, so
            // the rotations are compared and not the angles.
            Assert.True(MathX.Angle(q, MathX.Euler(MathX.ToEuler(q))) < 0.05f, $"{angles} read back as {MathX.ToEuler(q)}");
        }
    }

    [Fact]
    public void Rotate_turns_in_the_own_frame_or_in_world_space()
    {
        var local = new GameObject("local").transform;
        local.rotation = MathX.Euler(0f, 90f, 0f);
        local.Rotate(Vector3.UnitX, 90f);
        // The pitch acts before the yaw here, as in the Euler check. In world space it acts after
        // the yaw, when forward already lies on the X axis and cannot move.
        Near(-Vector3.UnitY, local.forward);

        var world = new GameObject("world").transform;
        world.rotation = MathX.Euler(0f, 90f, 0f);
        world.Rotate(Vector3.UnitX, 90f, worldSpace: true);
        Near(Vector3.UnitX, world.forward);
    }

    [Fact]
    public void Random_ranges_keep_their_bounds_and_reach_every_integer()
    {
        var random = new RandomGenerator(42);
        var seen = new bool[3];
        for (var i = 0; i < 10_000; i++)
        {
            var n = random.Range(0, 3);
            Assert.InRange(n, 0, 2);
            seen[n] = true;
            Assert.InRange(random.Range(1f, 2f), 1f, 2f);
            Assert.InRange(random.Value, 0f, 1f);
        }
        Assert.All(seen, Assert.True);
        // An empty integer range returns its lower bound instead of failing.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_its_volume_evenly()
    {
        var random = new RandomGenerator(7);
        const int count = 40_000;
        var inner = 0;
        for (var i = 0; i < count; i++)
        {
            var p = random.InsideUnitSphere();
            Assert.True(p.Length() <= 1f);
            // A radius drawn evenly from 0 to 1 would put half of the points in here instead of an
            // eighth.
            if (p.Length() < 0.5f) inner++;
        }
        // The inner half radius holds an eighth of the volume.
        Assert.InRange(inner / (double)count, 0.115, 0.135);
    }

    [Fact]
    public void One_seed_gives_one_sequence()
    {
        var a = new RandomGenerator(3);
        var b = new RandomGenerator(3);
        var c = new RandomGenerator(4);
        var same = true;
        var differs = false;
        for (var i = 0; i < 100; i++)
        {
            var x = a.NextUInt();
            same &= x == b.NextUInt();
            differs |= x != c.NextUInt();
        }
        Assert.True(same);
        Assert.True(differs);
    }
    [Fact]
    public void SmoothDamp_closes_in_without_passing_the_goal_and_stands_still_with_no_time()
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var goal = new Vector3(10f, 0f, 0f);
        for (var frame = 0; frame < 60; frame++)
        {
            // The velocity is carried from call to call through the ref argument, so the loop must
            // pass the same variable each time. Sixty frames make one second, four times the
            // smooth time.
            var next = MathX.SmoothDamp(position, goal, ref velocity, 0.25f, 1f / 60f);
            Assert.True(next.X >= position.X && next.X <= goal.X, $"frame {frame}: {position.X} -> {next.X}");
            position = next;
        }
        Assert.InRange(position.X, 9.9f, 10f);

        var frozen = MathX.SmoothDamp(position, goal, ref velocity, 0.25f, 0f);
        Assert.Equal(position, frozen);
        // A velocity found by dividing a distance by the frame time would be 0 / 0 here.
        Assert.False(float.IsNaN(velocity.X));
    }
}
