/*
 * Measures managed memory allocated on the current thread while 50 looping animators and one
 * joystick drag run for 120 frames. Setup and 30 drag frames come first, so one-time allocations
 * stay out of the measured span. The shot count and the drag flag then prove that both systems
 * were really working when the zero was measured.
 */
namespace SpiralSquad.Platform.Tests.UI;

public class SteadyFrameAllocationTests
{
    sealed class ShotCounter : Behaviour
    {
        public int shots;
        /// <summary>
        /// Called by name from the clip's "ShootAnim" event, so the two names must match.
        /// </summary>
        public void ShootAnim() => shots++;
    }

    [Fact]
    public void Animators_and_a_dragged_joystick_allocate_nothing_per_frame()
    {
        var ui = new UiFixture();
        var area = ui.Add("Joystick", Vector2.Zero, new Vector2(1080f, 1920f));
        area.gameObject.AddComponent<Image>();
        var stick = area.gameObject.AddComponent<Joystick>();
        stick.handle = ui.Add("Handle", Vector2.Zero, new Vector2(80f, 80f), area.transform);
        var controller = new AnimatorController
        {
            parameters = { new("Fight", AnimatorParameterType.Bool, 1f), new("SpeedShoot", AnimatorParameterType.Float, 3f) },
            layers =
            {
                new AnimatorLayer("Base", new AnimatorState("Shoot", new AnimationClip("shoot", 0.2f, loop: true)
                {
                    events = { new AnimationEvent(0.1f, "ShootAnim") },
                    curves = { new ClipCurve("", AnimatedProperty.RotationY, AnimationCurve.Linear(0f, 0f, 0.2f, 90f)) },
                }) { speedParameter = "SpeedShoot" }),
            },
        };
        var counters = new List<ShotCounter>();
        for (var i = 0; i < 50; i++)
        {
            var go = ui.scene.CreateObject("bot");
            go.AddComponent<Animator>().runtimeAnimatorController = controller;
            counters.Add(go.AddComponent<ShotCounter>());
        }
        ui.Press(ui.Screen(Vector2.Zero));
        // Warm-up: each Press while the pointer is down is one more drag frame, which lets
        // first-use work finish before the counter is read.
        for (var i = 0; i < 30; i++) ui.Press(ui.Screen(new Vector2(i, -i)));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            foreach (var c in counters) c.GetComponent<Animator>()!.SetBool("Fight", true);
            // The offset runs from 0 to 39 units and wraps, so the joystick keeps getting movement
            // without the pointer ever lifting.
            ui.Press(ui.Screen(new Vector2(i % 40, -(i % 40))));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // At speed 3 the 0.2 s clip loops every 0.067 s, or 4 frames, with one event per loop. The
        // 1 + 30 + 120 frames make about 37 shots; the range allows for rounding at loop edges.
        Assert.InRange(counters[0].shots, 35, 40);
        Assert.True(stick.isDragging);
        Assert.Equal(0, allocated);
    }
}
