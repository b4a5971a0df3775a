/*
 * Drives CameraShaker in two ways. Tests that go through a Scene let Tick advance the shake and
 * then read PositionOffset, RotationOffset and ActiveCount. Tests that build a shaker directly
 * call Sample with an explicit time and get both offsets back, which needs no clock. Where
 * separate shakers are compared, they are given the same noise seed, so a difference in motion can
 * come only from the other arguments.
 */
namespace SpiralSquad.Platform.Tests.Services;

public sealed class CameraShakerTests
{
    static Scene NewScene() => new(seed: 1) { RethrowExceptions = true };

    [Fact]
    public void A_shake_moves_the_camera_smoothly_and_returns_to_zero_once_both_fades_have_passed()
    {
        var scene = NewScene();
        var shaker = scene.Services.CameraShake;
        // The two fades give a life of 0.3 + 0.5 = 0.8 s, which is 48 frames at 60 per second.
        shaker.ShakeOnce(magnitude: 3f, roughness: 4f, fadeInTime: 0.3f, fadeOutTime: 0.5f);

        var largest = 0f;
        var largestStep = 0f;
        var previous = shaker.PositionOffset;
        // 47 frames reach about 0.783 s, just short of the end, so the rotation checked after the
        // loop must still be non-zero.
        for (var frame = 0; frame < 47; frame++)
        {
            scene.Tick(1f / 60f);
            var now = shaker.PositionOffset;
            largest = Math.Max(largest, now.Length());
            largestStep = Math.Max(largestStep, (now - previous).Length());
            previous = now;
        }
        Assert.True(largest > 0.05f, $"the shake barely moved: {largest}");
        // Smooth noise: no frame jumps by more than a fraction of the whole swing.
        Assert.True(largestStep < largest * 0.35f, $"step {largestStep} against swing {largest}");
        Assert.NotEqual(Vector3.Zero, shaker.RotationOffset);

        // Two more ticks reach 49/60, about 0.817 s. Stopping at 48 would land right on 0.8 s,
        // where float rounding could decide the result.
        for (var frame = 0; frame < 2; frame++) scene.Tick(1f / 60f);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
        Assert.Equal(Vector3.Zero, shaker.RotationOffset);
        Assert.Equal(0, shaker.ActiveCount);
    }

    [Fact]
    public void Shakes_add_up_and_magnitude_scales_the_offset()
    {
        NewScene();
        var both = new CameraShaker();
        both.ShakeOnce(2f, 5f, 0.1f, 0.6f, noiseSeed: 11);
        both.ShakeOnce(1f, 9f, 0.2f, 0.3f, noiseSeed: 22);
        var first = new CameraShaker();
        first.ShakeOnce(2f, 5f, 0.1f, 0.6f, noiseSeed: 11);
        var second = new CameraShaker();
        second.ShakeOnce(1f, 9f, 0.2f, 0.3f, noiseSeed: 22);
        // Differs from first only in magnitude, 4 instead of 2, so its position must be exactly
        // twice as far out.
        var doubled = new CameraShaker();
        doubled.ShakeOnce(4f, 5f, 0.1f, 0.6f, noiseSeed: 11);

        // The shakes last 0.7 s and 0.5 s in total. The times therefore cover both fading in, one
        // fading out while the other still rises, both fading out, and at 0.65 the first one
        // alone.
        foreach (var t in new[] { 0.05, 0.15, 0.3, 0.45, 0.65 })
        {
            both.Sample(t, out var p, out var r);
            first.Sample(t, out var p1, out var r1);
            second.Sample(t, out var p2, out var r2);
            doubled.Sample(t, out var pd, out _);
            AssertClose(p1 + p2, p);
            AssertClose(r1 + r2, r);
            AssertClose(p1 * 2f, pd);
        }
        both.Sample(0.6, out _, out _);
        Assert.Equal(1, both.ActiveCount);
    }

    [Fact]
    public void Roughness_sets_how_fast_the_shake_moves()
    {
        NewScene();
        Assert.True(PathLength(roughness: 16f) > 3f * PathLength(roughness: 2f));

        // Sums the distance moved between samples over two seconds in steps of 1/60 s. The
        // ten-second fade-out keeps the shake alive throughout, so a longer path means faster
        // movement and not a longer shake.
        static float PathLength(float roughness)
        {
            var shaker = new CameraShaker();
            shaker.ShakeOnce(1f, roughness, 0f, 10f, noiseSeed: 5);
            var length = 0f;
            shaker.Sample(0.0, out var previous, out _);
            for (var t = 1; t <= 120; t++)
            {
                shaker.Sample(t / 60.0, out var now, out _);
                length += Vector3.Distance(previous, now);
                previous = now;
            }
            return length;
        }
    }

    [Fact]
    public void ClearAll_stops_every_shake_the_switch_hides_them_and_a_paused_game_holds_the_shake_still()
    {
        var scene = NewScene();
        var shaker = CameraShaker.Instance;
        shaker.ShakeOnce(2f, 6f, 0f, 1f);
        shaker.ShakeOnce(1f, 3f, 0.2f, 1f);
        scene.Tick(1f / 60f);
        scene.Tick(1f / 60f);

        // With a time scale of zero the tick adds no game time, so the offset must stay exactly
        // equal, not just close.
        scene.Clock.timeScale = 0f;
        var frozen = shaker.PositionOffset;
        scene.Tick(1f / 60f);
        Assert.Equal(frozen, shaker.PositionOffset);
        scene.Clock.timeScale = 1f;

        shaker.Enabled = false;
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
        Assert.Equal(Vector3.Zero, shaker.RotationOffset);
        // The old offset returns without a tick, so the switch only masks the output and leaves
        // the running shakes in place.
        shaker.Enabled = true;
        Assert.Equal(frozen, shaker.PositionOffset);

        shaker.ClearAll();
        Assert.Equal(0, shaker.ActiveCount);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
        scene.Tick(1f / 60f);
        Assert.Equal(Vector3.Zero, shaker.RotationOffset);
    }

    /// <summary>
    /// The rows cover zero magnitude, NaN magnitude, two fades that add up to no duration, and
    /// negative or NaN fades.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.2f, 0.2f)]
    [InlineData(float.NaN, 1f, 0.2f, 0.2f)]
    [InlineData(2f, 1f, 0f, 0f)]
    [InlineData(2f, 1f, -1f, float.NaN)]
    public void A_shake_with_nothing_to_show_is_not_kept(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        NewScene();
        var shaker = new CameraShaker();
        shaker.ShakeOnce(magnitude, roughness, fadeIn, fadeOut);
        Assert.Equal(0, shaker.ActiveCount);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
    }

    /// <summary>
    /// Adding offsets outside the shaker can round differently from adding them inside, so vectors
    /// count as equal within a small distance.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
