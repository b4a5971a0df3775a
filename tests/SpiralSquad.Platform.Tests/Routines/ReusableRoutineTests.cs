/*
 * Tests routines driven by a step function, which the scheduler calls again after each wait until
 * it returns ReusableRoutine.End. Stepper supplies the step and records the frame of each call;
 * the tests start it, advance the scene and compare the frames, the handle and the scene's routine
 * count.
 */
using SpiralSquad.Platform.Tests.Core;

namespace SpiralSquad.Platform.Tests.Routines;

public class ReusableRoutineTests
{
    /// <summary>A step that waits a frame, then 0.1 s, then ends; or throws at its second call.</summary>
    sealed class Stepper : Behaviour
    {
        public readonly List<int> calls = [];
        public bool fail;

        public object? Step()
        {
            // The list is also the step's state: its length, this call included, picks what comes
            // next, so the entry has to be added first.
            calls.Add(Time.frameCount);
            if (fail && calls.Count == 2) throw new InvalidOperationException("broken step");
            return calls.Count switch
            {
                1 => null,
                2 => Wait.Seconds(0.1f),
                _ => ReusableRoutine.End,
            };
        }
    }

    [Fact]
    public void The_scheduler_calls_the_step_once_per_resumption_until_it_ends_and_the_same_routine_starts_again()
    {
        var scene = TestScenes.Create();
        var owner = scene.CreateObject("stepper").AddComponent<Stepper>();
        var routine = new ReusableRoutine(owner.Step);

        var handle = owner.StartCoroutine(routine);
        scene.Run(12);

        // At once, the next frame, and when the 0.1 s (six frames) are over, where it ends.
        Assert.Equal([0, 1, 7], owner.calls);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, scene.RoutineCount);

        // Emptying the list puts the step back at its beginning; otherwise the fourth call would
        // return End at once.
        owner.calls.Clear();
        handle = owner.StartCoroutine(routine);
        scene.Run(1);
        Assert.Equal([12, 13], owner.calls);
        Assert.True(handle.IsRunning);
    }

    [Fact]
    public void A_step_that_throws_is_reported_with_its_component_and_ends_its_run()
    {
        var scene = TestScenes.Create();
        var owner = scene.CreateObject("faulty").AddComponent<Stepper>();
        // Set before the start, because the first call happens inside StartCoroutine; the second,
        // which throws, then falls in the Tick below.
        owner.fail = true;
        var handle = owner.StartCoroutine(new ReusableRoutine(owner.Step));

        var error = Assert.Throws<InvalidOperationException>(() => scene.Tick(TestScenes.Step));

        Assert.Contains("faulty (Stepper)", error.Message, StringComparison.Ordinal);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, scene.RoutineCount);
    }
}
