/*
 * Pins down when coroutines and delayed calls run: in which frame a wait ends, in what order
 * routines resume, and what stopping, deactivation, removal or an exception does to them. Each
 * test builds a scene, starts routines on a component and advances frame by frame, then checks
 * recorded frames, step counts and handles. Many use RoutineProbe, while the nested classes cover
 * mutual stopping, nesting and removal hooks. Frame numbers assume 60 frames a second, and
 * starting a routine already runs its first step, so step counts begin at 1.
 */
using System.Collections;
using SpiralSquad.Platform.Tests.Core;

namespace SpiralSquad.Platform.Tests.Routines;

public class TimedRoutineTests
{
    /// <summary>
    /// Has to equal the initial value of RoutineProbe's resumedFrame and calledFrame, which stay
    /// untouched when nothing ran.
    /// </summary>
    const int Never = -1;

    public enum WaitKind { Frame, Seconds, Realtime, Until, DelayedCall }

    // Resume frame of a 0.5 s wait (or a condition set in frame 10) started at frame 0, at 60 frames a second.
    public static TheoryData<WaitKind, float, int> Cases => new()
    {
        { WaitKind.Frame, 0f, 1 }, { WaitKind.Frame, 1f, 1 }, { WaitKind.Frame, 2f, 1 },
        { WaitKind.Seconds, 0f, Never }, { WaitKind.Seconds, 1f, 30 }, { WaitKind.Seconds, 2f, 15 },
        { WaitKind.Realtime, 0f, 30 }, { WaitKind.Realtime, 1f, 30 }, { WaitKind.Realtime, 2f, 30 },
        { WaitKind.Until, 0f, 10 }, { WaitKind.Until, 1f, 10 }, { WaitKind.Until, 2f, 10 },
        { WaitKind.DelayedCall, 0f, Never }, { WaitKind.DelayedCall, 1f, 30 }, { WaitKind.DelayedCall, 2f, 15 },
    };

    /// <summary>
    /// Half a second is 30 frames at scale 1 and 15 at scale 2, while at scale 0 scaled time stands
    /// still and the wait outlasts all 120 frames. Realtime, frame and condition waits give the
    /// same frame at each scale.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Waits_end_in_the_expected_frame_at_each_time_scale(WaitKind kind, float timeScale, int expectedFrame)
    {
        var scene = TestScenes.Create();
        scene.Clock.timeScale = timeScale;
        var probe = scene.CreateObject("probe").AddComponent<RoutineProbe>();
        var conditionHolds = false;
        switch (kind)
        {
            case WaitKind.Frame: probe.StartCoroutine(probe.WaitOnce(null)); break;
            case WaitKind.Seconds: probe.StartCoroutine(probe.WaitOnce(Wait.Seconds(0.5f))); break;
            case WaitKind.Realtime: probe.StartCoroutine(probe.WaitOnce(Wait.Realtime(0.5f))); break;
            case WaitKind.Until: probe.StartCoroutine(probe.WaitOnce(Wait.Until(() => conditionHolds))); break;
            case WaitKind.DelayedCall: probe.Invoke(nameof(RoutineProbe.Called), 0.5f); break;
        }

        for (var frame = 1; frame <= 120; frame++)
        {
            // Flipped before the tick, so the check made during frame 10 already sees it and the
            // routine resumes in that frame.
            if (frame == 10) conditionHolds = true;
            scene.Tick(TestScenes.Step);
        }

        // A delayed call leaves its mark in a different field from a resumed routine.
        Assert.Equal(expectedFrame, kind == WaitKind.DelayedCall ? probe.calledFrame : probe.resumedFrame);
    }

    /// <summary>
    /// Runs many endless routines with random waits and records what each waited for and when it
    /// resumed, so that the test can recompute the schedule afterwards.
    /// </summary>
    sealed class Sleepers : Behaviour
    {
        public readonly List<(int frame, int id)> resumed = [];
        /// <summary>
        /// Indexed by routine id, each entry holding the frame of a yield and the wait yielded. The
        /// resume with the same position in the routine's history answers it.
        /// </summary>
        public readonly List<List<(int frame, object? wait)>> yields = [];
        public readonly List<Coroutine> handles = [];
        public readonly Dictionary<int, int> stoppedAt = [];

        /// <summary>
        /// Ids must be launched as 0, 1, 2 and so on without gaps: `handles` and `yields` are
        /// filled by appending but read by id. The first step, which appends to `yields`, runs
        /// inside StartCoroutine, so both lists grow in the same order.
        /// </summary>
        public void Launch(int id) => handles.Add(StartCoroutine(Sleep(id)));

        IEnumerator Sleep(int id)
        {
            yields.Add([]);
            // Seeding with the id gives each routine its own repeatable sequence of waits.
            var random = new Random(id);
            object?[] waits = [null, Wait.Seconds(0f), Wait.Seconds(0.05f), Wait.Seconds(0.25f), Wait.Realtime(0.1f), Wait.Realtime(0.5f),
                Wait.Until(() => Time.frameCount % 7 == 0)];
            while (true)
            {
                var wait = waits[random.Next(waits.Length)];
                // Noted before yielding, so a wait cut short by a stop is on record too; the test
                // examines that last entry separately.
                yields[id].Add((Time.frameCount, wait));
                yield return wait;
                resumed.Add((Time.frameCount, id));
                // During the walk: one routine stops a later one and an earlier one, another starts a new one.
                if (id == 9 && Time.frameCount >= 40 && !stoppedAt.ContainsKey(100))
                {
                    // Routine 100 comes after 9 in the walk and has not had its turn in this
                    // frame, whereas 3 has. The test's end check depends on this difference.
                    Stop(100);
                    Stop(3);
                }
                // The count is 150 only until this launch adds a handle, so the extra routine
                // starts once, and with the id that matches its place in the lists.
                if (id == 21 && Time.frameCount >= 45 && handles.Count == 150) Launch(150);
            }
        }

        public void Stop(int id)
        {
            handles[id].Stop();
            // The frame is the last one in which the routine could have resumed, or for a routine
            // still awaiting its turn, the one it was stopped in.
            stoppedAt[id] = Time.frameCount;
        }
    }

    /// <summary>
    /// Compares the scheduler with a simple model: the test logs both clocks for each frame, then
    /// works out from the logged yields when each routine should have resumed.
    /// </summary>
    [Fact]
    public void Routines_resume_in_start_order_each_in_the_first_frame_its_wait_is_over()
    {
        var scene = TestScenes.Create();
        var owner = scene.CreateObject("sleepers").AddComponent<Sleepers>();
        for (var id = 0; id < 150; id++) owner.Launch(id);
        // Index equals frame number in both lists; the leading 0 stands for frame 0, in which the
        // routines were launched.
        var scaled = new List<double> { 0 };
        var unscaled = new List<double> { 0 };
        for (var frame = 1; frame <= 200; frame++)
        {
            // Set before the tick so that it governs this frame's advance: scaled time stands
            // still in frames 70 to 89, runs double in 90 to 109 and normally otherwise.
            scene.Clock.timeScale = frame is >= 70 and < 90 ? 0f : frame is >= 90 and < 110 ? 2f : 1f;
            scene.Tick(TestScenes.Step);
            scaled.Add(scene.Clock.timeAsDouble);
            unscaled.Add(scene.Clock.unscaledTimeAsDouble);
            // Between frames: two in three taken out, many from the middle of the timers, so the rest close up.
            if (frame == 60)
                for (var id = 1; id < 150; id++)
                    if (id % 3 != 0 && owner.handles[id].IsRunning) owner.Stop(id);
        }

        // Finds the first later frame in which the wait is over. The search starts at `from + 1`
        // because a wait never ends in the frame it began: a WaitUntil yielded in frame 7 is due
        // in 14, though 7 itself meets the condition, and a wait of 0 s is due in the next frame.
        int ResumeFrame(int from, object? wait)
        {
            for (var f = from + 1; f < scaled.Count; f++)
            {
                var due = wait switch
                {
                    WaitForSeconds s => scaled[f] >= scaled[from] + s.Seconds,
                    WaitForRealtime s => unscaled[f] >= unscaled[from] + s.Seconds,
                    WaitUntil => f % 7 == 0,
                    _ => true,
                };
                if (due) return f;
            }
            // The wait outlasts the run. This is greater than any end frame, so it passes the
            // check for a last unfinished wait.
            return int.MaxValue;
        }

        // Ids follow start order, the late 150 included, so within a frame the resumed ids must
        // already be sorted.
        foreach (var frame in owner.resumed.GroupBy(r => r.frame))
            Assert.Equal(frame.Select(r => r.id).Order(), frame.Select(r => r.id));
        for (var id = 0; id < owner.yields.Count; id++)
        {
            var resumes = owner.resumed.Where(r => r.id == id).Select(r => r.frame).ToList();
            var yields = owner.yields[id];
            // The n-th resume must fall in the frame the model gives for the n-th yield; a yield
            // left over at the end has no resume and is checked below.
            Assert.Equal(yields.Take(resumes.Count).Select(y => ResumeFrame(y.frame, y.wait)), resumes);
            // Its last wait had not ended when the run or the routine did; 9 stops 3 and 100 in its own step, after 3's and before 100's.
            var end = owner.stoppedAt.TryGetValue(id, out var stopped) ? (id == 3 ? stopped : id == 100 ? stopped - 1 : stopped) : 200;
            // Suppose 9 does its stopping in frame 42. Routine 3 had its turn before that, so its
            // last wait must be due after 42; routine 100 had not, so a wait due in 42 itself is
            // no missed resume and its limit is 41.
            Assert.True(ResumeFrame(yields[^1].frame, yields[^1].wait) > end, $"routine {id} missed a resume");
        }
        Assert.Equal(151, owner.yields.Count);
        // These routines loop forever, so the ones left are the 151 launched less those stopped.
        Assert.Equal(150 - owner.stoppedAt.Count + 1, scene.RoutineCount);
    }

    sealed class Nester : Behaviour
    {
        public readonly List<(string what, int frame)> log = [];

        /// <summary>
        /// Waits for a child in two ways, by yielding its enumerator directly and by yielding the
        /// handle of a started coroutine; the test expects the same one-frame delay from both.
        /// </summary>
        public IEnumerator Parent()
        {
            yield return Child();
            log.Add(("back from a nested routine", Time.frameCount));
            yield return StartCoroutine(Child());
            log.Add(("back from a started one", Time.frameCount));
        }

        IEnumerator Child()
        {
            yield return Wait.Seconds(0.1f);
            log.Add(("child done", Time.frameCount));
        }

        public IEnumerator ParentOfStopper()
        {
            yield return StopsEverything();
            // Must not be reached: the nested routine stops its owner's routines, this parent
            // among them, during its first step.
            log.Add(("resumed after being stopped", Time.frameCount));
        }

        IEnumerator StopsEverything()
        {
            StopAllCoroutines();
            yield return null;
        }
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_in_the_frame_after_it_ends_and_stays_stopped_if_its_first_step_stops_it()
    {
        var scene = TestScenes.Create();
        var nester = scene.CreateObject("nester").AddComponent<Nester>();
        nester.StartCoroutine(nester.Parent());
        scene.Run(30);
        // The child comes later in start order, so the parent, walked first, sees it end only in the next frame.
        var log = nester.log;
        Assert.Equal(["child done", "back from a nested routine", "child done", "back from a started one"], log.Select(l => l.what));
        // Each pair compares the parent's frame with the child's: the parent logs exactly one
        // frame later, for the nested and the started child alike.
        Assert.Equal((log[0].frame + 1, log[2].frame + 1), (log[1].frame, log[3].frame));
        Assert.Equal(0, scene.RoutineCount);

        log.Clear();
        var stopped = nester.StartCoroutine(nester.ParentOfStopper());
        scene.Run(3);
        Assert.False(stopped.IsRunning);
        Assert.Empty(log);
        Assert.Equal(0, scene.RoutineCount);
    }

    [Fact]
    public void StartCoroutine_runs_the_first_step_at_once()
    {
        var scene = TestScenes.Create();
        var probe = scene.CreateObject("probe").AddComponent<RoutineProbe>();
        var handle = probe.StartCoroutine(probe.CountFrames());
        Assert.Equal(1, probe.steps);
        Assert.True(handle.IsRunning);
        scene.Run(3);
        // One step at the start and one in each of the three frames.
        Assert.Equal(4, probe.steps);
    }

    [Fact]
    public void Deactivation_ends_routines_for_good_while_delayed_calls_survive_it()
    {
        var scene = TestScenes.Create();
        var probe = scene.CreateObject("probe").AddComponent<RoutineProbe>();
        var handle = probe.StartCoroutine(probe.CountFrames());
        probe.Invoke(nameof(RoutineProbe.Called), 0.1f);

        probe.gameObject.SetActive(false);
        scene.Run(10);
        probe.gameObject.SetActive(true);
        scene.Run(10);

        Assert.False(handle.IsRunning);
        Assert.Equal(1, probe.steps);
        // The call came due in frame 6, while the object was inactive in frames 1 to 10, so it was
        // neither cancelled nor put off until reactivation. The step count of 1 shows that
        // reactivation doesn't revive the routine.
        Assert.Equal(6, probe.calledFrame);
    }

    [Fact]
    public void Disabling_the_component_alone_keeps_its_routines_running()
    {
        var scene = TestScenes.Create();
        var probe = scene.CreateObject("probe").AddComponent<RoutineProbe>();
        probe.StartCoroutine(probe.CountFrames());
        probe.enabled = false;
        scene.Run(5);
        // The first step plus five frames; had disabling ended the routine, this would be 1.
        Assert.Equal(6, probe.steps);
    }

    [Fact]
    public void Removal_cancels_delayed_calls_and_routines()
    {
        var scene = TestScenes.Create();
        var probe = scene.CreateObject("probe").AddComponent<RoutineProbe>();
        var handle = probe.StartCoroutine(probe.CountFrames());
        probe.Invoke(nameof(RoutineProbe.Called), 0.1f);
        scene.Destroy(probe.gameObject);
        // The delayed call would be due in frame 6, well within these 20 frames.
        scene.Run(20);
        Assert.False(handle.IsRunning);
        Assert.Equal(Never, probe.calledFrame);
        Assert.Equal(0, scene.RoutineCount);
    }

    /// <summary>
    /// Starts routines from the hooks that run during removal, one on the neighbouring probe and
    /// one on itself. `probe` must be set before the object is destroyed, as both hooks use it.
    /// </summary>
    sealed class StartsWhileRemoved : Behaviour
    {
        public RoutineProbe? probe;

        protected override void OnDisable() => probe!.StartCoroutine(probe.CountFrames());

        protected override void OnDestroy() => StartCoroutine(probe!.CountFrames());
    }

    [Fact]
    public void Routines_started_by_removal_hooks_do_not_outlive_the_object()
    {
        var scene = TestScenes.Create();
        var go = scene.CreateObject("doomed");
        var probe = go.AddComponent<RoutineProbe>();
        go.AddComponent<StartsWhileRemoved>().probe = probe;
        scene.Destroy(go);
        scene.Run(5);
        Assert.Equal(0, scene.RoutineCount);
        // An accepted start runs its first step at once and both hooks count on the same probe, so
        // two is the limit. At least one step shows that a hook really did start something.
        Assert.InRange(probe.steps, 1, 2);
    }

    /// <summary>
    /// The first step only yields, so the exception comes from the scheduler's walk in Tick and not
    /// from StartCoroutine.
    /// </summary>
    sealed class FailsOnSecondStep : Behaviour
    {
        public System.Collections.IEnumerator Fail()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }

    [Fact]
    public void A_routine_that_throws_is_reported_with_the_component_it_belongs_to_and_ends()
    {
        var scene = TestScenes.Create();
        var owner = scene.CreateObject("faulty").AddComponent<FailsOnSecondStep>();
        var handle = owner.StartCoroutine(owner.Fail());

        var error = Assert.Throws<InvalidOperationException>(() => scene.Tick(TestScenes.Step));

        // The message must name both the object and the component type, while the exception keeps
        // its exact type, which Assert.Throws demands.
        Assert.Contains("faulty (FailsOnSecondStep)", error.Message, StringComparison.Ordinal);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Stop_by_handle_ends_one_routine_and_stop_all_ends_the_rest()
    {
        var scene = TestScenes.Create();
        var probe = scene.CreateObject("probe").AddComponent<RoutineProbe>();
        var first = probe.StartCoroutine(probe.CountFrames());
        var second = probe.StartCoroutine(probe.CountFrames());
        probe.StopCoroutine(first);
        scene.Run(2);
        Assert.Equal((false, true), (first.IsRunning, second.IsRunning));
        // Two first steps, then two more frames of the second routine alone.
        Assert.Equal(4, probe.steps);

        probe.StopAllCoroutines();
        scene.Run(2);
        Assert.False(second.IsRunning);
        Assert.Equal(4, probe.steps);
    }

    /// <summary>
    /// Mixes two owners' routines, with one that ended by itself and one stopped early, so that
    /// stopping everything of one owner must pick out the right ones even after states have been
    /// reused.
    /// </summary>
    [Fact]
    public void Stop_all_ends_just_its_owners_routines_whichever_ended_or_were_reused_before()
    {
        var scene = TestScenes.Create();
        var a = scene.CreateObject("a").AddComponent<RoutineProbe>();
        var b = scene.CreateObject("b").AddComponent<RoutineProbe>();
        var aShort = a.StartCoroutine(a.WaitOnce(null));
        var bFirst = b.StartCoroutine(b.CountFrames());
        var aMiddle = a.StartCoroutine(a.CountFrames());
        var aLast = a.StartCoroutine(a.CountFrames());
        var bLast = b.StartCoroutine(b.CountFrames());
        a.StopCoroutine(aMiddle);
        scene.Run(2);
        // The ended routines' states are free again, so these may take them over.
        var bLater = b.StartCoroutine(b.CountFrames());
        var aLater = a.StartCoroutine(a.CountFrames());

        a.StopAllCoroutines();
        // Taken after the late starts have run their first steps, so that what is added later
        // comes from the frames alone.
        var (aSteps, bSteps) = (a.steps, b.steps);
        scene.Run(2);

        Assert.All([aShort, aMiddle, aLast, aLater], handle => Assert.False(handle.IsRunning));
        Assert.All([bFirst, bLast, bLater], handle => Assert.True(handle.IsRunning));
        // b has three running routines over two frames, hence 6; a must not have moved.
        Assert.Equal((aSteps, bSteps + 6), (a.steps, b.steps));
        var again = a.StartCoroutine(a.CountFrames());
        b.StopAllCoroutines();
        scene.Run(1);
        // The check in the other direction: stopping b's routines leaves one that a started
        // afterwards running.
        Assert.True(again.IsRunning);
        Assert.All([bFirst, bLast, bLater], handle => Assert.False(handle.IsRunning));
        Assert.Equal(bSteps + 6, b.steps);
    }

    [Fact]
    public void A_handle_kept_after_its_routine_ended_stops_nothing_that_starts_later()
    {
        var scene = TestScenes.Create();
        var probe = scene.CreateObject("probe").AddComponent<RoutineProbe>();
        var ended = probe.StartCoroutine(probe.WaitOnce(null));
        scene.Run(2);
        Assert.False(ended.IsRunning);

        // The ended routine's state is free again; new routines may take it over.
        var later = Enumerable.Range(0, 3).Select(_ => probe.StartCoroutine(probe.CountFrames())).ToList();
        // Both ways of stopping must recognise the old handle as spent; otherwise they would end
        // whichever new routine took over its state.
        ended.Stop();
        probe.StopCoroutine(ended);
        scene.Run(1);
        Assert.All(later, handle => Assert.True(handle.IsRunning));
        Assert.False(ended.IsRunning);
        // Three first steps and three more in the one frame, so none of the new routines was lost.
        Assert.Equal(6, probe.steps);
    }

    /// <summary>
    /// Asking for the same delay again must return the same wait object, even after 2,000 random
    /// requests of each kind. The 110 listed waits are fetched first, the random ones are made in
    /// between, and then each listed delay is asked for again.
    /// </summary>
    [Fact]
    public void A_game_s_worth_of_delays_each_keep_one_wait_while_random_ones_come_and_go()
    {
        // Every delay from 0.05 s to 5 s in steps of 0.05, and the odd ones routines like to use.
        var delays = Enumerable.Range(1, 100).Select(i => i * 0.05f).Concat([0.01f, 0.03f, 0.12f, 0.15f, 0.33f, 0.75f, 1.25f, 7f, 10f, 15f]).ToArray();
        var seconds = delays.Select(Wait.Seconds).ToArray();
        var realtime = delays.Select(Wait.Realtime).ToArray();
        var random = new Random(7);
        for (var i = 0; i < 2_000; i++)
        {
            Wait.Seconds((float)random.NextDouble() * 3f);
            Wait.Realtime((float)random.NextDouble() * 3f);
        }

        for (var i = 0; i < delays.Length; i++)
        {
            // Checks the value as well as the identity, since a wait shared between two nearby
            // delays would still be the same object each time.
            Assert.Equal(delays[i], seconds[i].Seconds);
            Assert.Same(seconds[i], Wait.Seconds(delays[i]));
            Assert.Same(realtime[i], Wait.Realtime(delays[i]));
        }
    }

    [Fact]
    public void A_condition_that_throws_ends_its_routine_and_the_frame_goes_on()
    {
        // A routine's exception leaves Tick in the scenes from TestScenes, as the tests above
        // expect; in this one it is logged and the frame carries on.
        var scene = new Scene(1);
        var probe = scene.CreateObject("probe").AddComponent<RoutineProbe>();
        var broken = probe.StartCoroutine(probe.WaitOnce(Wait.Until(() => throw new InvalidOperationException("bad condition"))));
        var healthy = probe.StartCoroutine(probe.CountFrames());
        // The setting is static and shared with other tests, so the finally block puts it back
        // even if the run throws.
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            scene.Run(3);
        }
        finally
        {
            Log.ToConsole = toConsole;
        }
        Assert.False(broken.IsRunning);
        Assert.True(healthy.IsRunning);
        // The healthy routine started after the broken one, so it is walked later in the frame,
        // yet it has its first step and all three frames.
        Assert.Equal(4, probe.steps);
        Assert.Contains(Log.Recent, line => line.Contains("bad condition"));
    }

    [Fact]
    public void An_inactive_object_cannot_start_a_routine()
    {
        var scene = TestScenes.Create();
        var probe = scene.CreateObject("probe").AddComponent<RoutineProbe>();
        probe.gameObject.SetActive(false);
        var handle = probe.StartCoroutine(probe.CountFrames());
        Assert.False(handle.IsRunning);
        // The start is refused before the first step, which would otherwise have run at once; the
        // caller still gets a handle, one that isn't running.
        Assert.Equal(0, probe.steps);
    }

    [Fact]
    public void InvokeRepeating_repeats_on_scaled_time_until_cancelled()
    {
        var scene = TestScenes.Create();
        var counter = scene.CreateObject("counter").AddComponent<RoutineProbe>();
        counter.InvokeRepeating(nameof(RoutineProbe.Called), 0.5f, 0.5f);
        scene.Run(30);
        // `calledFrame` keeps just the latest call, so 30 and then 60 show the first delay and one
        // repeat, each of 0.5 s.
        Assert.Equal(30, counter.calledFrame);
        scene.Run(30);
        Assert.Equal(60, counter.calledFrame);
        Assert.True(counter.IsInvoking(nameof(RoutineProbe.Called)));
        counter.CancelInvoke(nameof(RoutineProbe.Called));
        Assert.False(counter.IsInvoking(nameof(RoutineProbe.Called)));
        scene.Run(60);
        // Uncancelled, calls would have followed in frames 90 and 120.
        Assert.Equal(60, counter.calledFrame);
    }
}
