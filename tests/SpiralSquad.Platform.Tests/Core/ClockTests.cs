/*
 * Checks how one frame turns real time into scaled and unscaled time, and that a time scale of
 * zero stops the clock but not the per-frame hooks. Both tests drive a fresh scene and read the
 * static Time, which reports the current scene's clock.
 */
namespace SpiralSquad.Platform.Tests.Core;

public class ClockTests
{
    /// <summary>
    /// Scale 2 doubles only the scaled pair: 1/60 becomes 2/60. Negative and NaN input count as
    /// zero time, yet the frame is still counted.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1f / 60f, 1f / 60f)]
    [InlineData(1f / 60f, 2f, 1f / 60f, 2f / 60f)]
    [InlineData(1f / 60f, 0f, 1f / 60f, 0f)]
    [InlineData(5f, 1f, 0.1f, 0.1f)] // a long stall (a minimised window) counts as one capped frame
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void A_frame_caps_real_time_then_scales_it(float realDt, float timeScale, float unscaled, float scaled)
    {
        var scene = TestScenes.Create();
        scene.Clock.timeScale = timeScale;
        scene.Tick(realDt);
        Assert.Equal(unscaled, Time.unscaledDeltaTime, 6);
        Assert.Equal(scaled, Time.deltaTime, 6);
        // After a single tick from zero, the totals equal that frame's deltas.
        Assert.Equal(scaled, Time.time, 6);
        Assert.Equal(unscaled, Time.unscaledTime, 6);
        Assert.Equal(1, Time.frameCount);
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        public int lateUpdates;

        protected override void Update() => updates++;
        protected override void LateUpdate() => lateUpdates++;
    }

    [Fact]
    public void At_time_scale_zero_the_per_frame_hooks_run_on()
    {
        var scene = TestScenes.Create();
        var counter = scene.CreateObject("counter").AddComponent<Counter>();
        // Set through the static Time here, where the test above sets it on the scene's clock.
        Time.timeScale = 0f;
        scene.Run(10);
        Assert.Equal((10, 10), (counter.updates, counter.lateUpdates));
        Assert.Equal(0f, Time.time);
    }
}
