/*
 * Pins down the order in which a scene runs its hooks and what happens when objects are added,
 * switched, moved or removed in the middle of it. Small behaviours provoke each situation, and
 * most of them write to an EventLog or a list that the test compares line by line. Frames are
 * stepped by scene.Run, so a test controls what happens between them and what happens inside one.
 * Removal is deferred: Destroy marks, and the end of the frame sweeps, so tests run a frame before
 * they expect an object to be gone.
 */
using System.Collections;

namespace SpiralSquad.Platform.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Shared by the recorders of one test; the test framework creates a new class instance per
    /// test, so it starts empty.
    /// </summary>
    readonly EventLog log = new();

    /// <summary>
    /// Sets the log on the template before any copy is made, so that a copy can already write its
    /// Awake line.
    /// </summary>
    HookRecorder Template(string name)
    {
        var recorder = TestScenes.Template<HookRecorder>(name);
        recorder.log = log;
        return recorder;
    }

    [Fact]
    public void Awake_and_OnEnable_run_inside_Instantiate_and_Start_comes_before_the_first_Update()
    {
        var scene = TestScenes.Create();
        scene.Instantiate(Template("a"), Vector3.Zero, Quaternion.Identity);
        Assert.Equal(["a:Awake", "a:OnEnable"], log.Lines);

        scene.Run(2);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate"], log.Lines);
    }

    /// <summary>
    /// Creates a copy in the middle of the Update walk, then clears the template so that later
    /// frames create nothing.
    /// </summary>
    sealed class SpawnOnce : Behaviour
    {
        public HookRecorder? template;
        public EventLog? log;

        protected override void Update()
        {
            log!.Add("spawner:Update");
            if (template is null) return;
            Instantiate(template, Vector3.Zero, Quaternion.Identity);
            template = null;
        }
    }

    [Fact]
    public void An_object_made_during_Update_gets_Start_then_its_first_Update_in_the_next_frame()
    {
        var scene = TestScenes.Create();
        var spawner = scene.CreateObject("spawner").AddComponent<SpawnOnce>();
        spawner.template = Template("made");
        spawner.log = log;

        scene.Run(1);
        // The copy wakes at once, but gets neither Start, Update nor LateUpdate in the frame that
        // made it.
        Assert.Equal(["spawner:Update", "made:Awake", "made:OnEnable"], log.Lines);

        log.Clear();
        scene.Run(1);
        // Pending Starts run before the Update walk, so made:Start comes even ahead of the older
        // spawner's Update.
        Assert.Equal(["made:Start", "spawner:Update", "made:Update", "made:LateUpdate"], log.Lines);
    }

    [Fact]
    public void A_disabled_component_waits_for_its_first_enabling_to_start()
    {
        var scene = TestScenes.Create();
        // Built outside the scene so that the recorder is already disabled when scene.Add wakes
        // it; otherwise OnEnable would be logged.
        var go = new GameObject("d");
        var recorder = go.AddComponent<HookRecorder>();
        recorder.log = log;
        recorder.enabled = false;
        scene.Add(go);
        scene.Run(3);
        // Awake depends on the object being active, not on the component being enabled; OnEnable
        // and Start wait.
        Assert.Equal(["d:Awake"], log.Lines);

        recorder.enabled = true;
        scene.Run(1);
        Assert.Equal(["d:Awake", "d:OnEnable", "d:Start", "d:Update", "d:LateUpdate"], log.Lines);
    }

    /// <summary>
    /// Acts in frame 2 alone. Frame 1 gets Start out of the way, and the test starts the routine
    /// between the two.
    /// </summary>
    sealed class FrameProbe : Behaviour
    {
        public EventLog? log;
        public GameObject? victim;

        protected override void Update()
        {
            if (Time.frameCount != 2) return;
            log!.Add("Update");
            // A delay of zero does not mean an immediate call: it runs in this same frame, after
            // the Update walk.
            Invoke(nameof(Delayed), 0f);
            Destroy(victim);
        }

        void Delayed() => log!.Add("delayed call");

        public IEnumerator Routine()
        {
            // Started between frames 1 and 2, the routine waits here and resumes in frame 2, after
            // the delayed calls.
            yield return null;
            log!.Add("routine");
        }

        protected override void LateUpdate()
        {
            // The victim was destroyed during Update of this frame, but still exists here because
            // the sweep comes last.
            if (Time.frameCount == 2) log!.Add($"LateUpdate, victim exists: {victim.Exists()}");
        }
    }

    sealed class RemovalProbe : Behaviour
    {
        public EventLog? log;

        protected override void OnDestroy() => log!.Add("removed");
    }

    [Fact]
    public void One_frame_runs_Update_then_delayed_calls_then_routines_then_LateUpdate_then_removals()
    {
        var scene = TestScenes.Create();
        var victim = scene.CreateObject("victim");
        victim.AddComponent<RemovalProbe>().log = log;
        var probe = scene.CreateObject("probe").AddComponent<FrameProbe>();
        probe.log = log;
        probe.victim = victim;
        scene.Run(1);
        probe.StartCoroutine(probe.Routine());

        scene.Run(1);
        Assert.Equal(["Update", "delayed call", "routine", "LateUpdate, victim exists: True", "removed"], log.Lines);
        Assert.False(victim.Exists());
        Assert.DoesNotContain(victim, scene.Objects);
    }

    [Fact]
    public void A_removed_object_and_its_children_stop_updating_and_get_OnDisable_then_OnDestroy()
    {
        var scene = TestScenes.Create();
        var parent = Template("parent");
        var child = Template("child");
        child.transform.SetParent(parent.transform, false);
        var copy = scene.Instantiate(parent, Vector3.Zero, Quaternion.Identity);
        // Uses up Awake, OnEnable and Start, so that the cleared log holds just what follows the
        // removal.
        scene.Run(1);
        log.Clear();

        scene.Destroy(copy.gameObject);
        // The object still counts as existing between Destroy and the end of the next frame.
        Assert.True(copy.Exists());
        scene.Run(2);
        // Two frames ran but each Update appears once, since the sweep ended the first. The whole
        // tree gets OnDisable before the first OnDestroy, parents ahead of children.
        Assert.Equal(["parent:Update", "child:Update", "parent:LateUpdate", "child:LateUpdate",
            "parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy"], log.Lines);
        Assert.False(copy.transform.GetChild(0).Exists());
    }

    /// <summary>
    /// Leaves its parent from inside OnDisable, which changes the child list while the parent is
    /// passing its switch-off down that list.
    /// </summary>
    sealed class LeavesOnDisable : Behaviour
    {
        public Transform? refuge;

        protected override void OnDisable()
        {
            if (refuge is not null) transform.SetParent(refuge);
        }
    }

    [Fact]
    public void A_child_that_moves_away_while_its_parent_switches_off_does_not_hide_its_sibling()
    {
        var scene = TestScenes.Create();
        var parent = scene.CreateObject("parent");
        var refuge = scene.CreateObject("refuge").transform;
        var leaver = scene.CreateObject("leaver", parent.transform);
        leaver.AddComponent<LeavesOnDisable>().refuge = refuge;
        var sibling = scene.CreateObject("sibling", parent.transform).AddComponent<HookRecorder>();
        sibling.log = log;

        parent.SetActive(false);

        // When the leaver goes, the sibling moves from index 1 to 0. A walk that simply stepped on
        // to index 1 would miss it and leave it active under a switched-off parent.
        Assert.Equal(["sibling:OnDisable"], log.Lines);
        Assert.False(sibling.isActiveAndEnabled);
        Assert.Same(refuge, leaver.transform.parent);
    }

    [Fact]
    public void Removed_entries_are_dropped_from_lists_in_order()
    {
        var scene = TestScenes.Create();
        var list = Enumerable.Range(0, 5).Select(i => scene.CreateObject($"o{i}").AddComponent<HookRecorder>()).ToList();
        // One removal takes the whole object, the other just the component. RemoveMissing must
        // drop both entries, and the o3 object itself lives on.
        scene.Destroy(list[1].gameObject);
        scene.Destroy(list[3]);
        scene.Run(1);
        list.RemoveMissing();
        Assert.Equal(["o0", "o2", "o4"], list.Select(c => c.name));
    }

    /// <summary>
    /// Writes its object's name in both walks; the "late " prefix lets a test tell them apart in
    /// one list.
    /// </summary>
    sealed class UpdateOrder : Behaviour
    {
        public List<string>? seen;

        protected override void Update() => seen!.Add(name);

        protected override void LateUpdate() => seen!.Add("late " + name);
    }

    /// <summary>
    /// Removals are spread over several frames, with an addition between them, so that gaps left by
    /// one sweep meet the next. An order lost in any of the three lists shows up at the end.
    /// </summary>
    [Fact]
    public void Survivors_of_removals_in_several_frames_keep_their_order_in_updates_objects_and_siblings()
    {
        var scene = TestScenes.Create();
        var seen = new List<string>();
        var parent = scene.CreateObject("parent");
        var children = Enumerable.Range(0, 8).Select(i => scene.CreateObject($"c{i}", parent.transform)).ToList();
        foreach (var child in children) child.AddComponent<UpdateOrder>().seen = seen;
        scene.Run(1);

        scene.Destroy(children[5]);
        scene.Run(1);
        scene.Destroy(children[1]);
        // Only the behaviour goes: c6 drops out of the updates but stays among the scene's objects
        // and its siblings.
        scene.Destroy(children[6].GetComponent<UpdateOrder>());
        scene.CreateObject("c8", parent.transform).AddComponent<UpdateOrder>().seen = seen;
        scene.Run(1);
        scene.Destroy(children[0]);
        scene.Run(1);
        seen.Clear();
        scene.Run(1);

        string[] survivors = ["c2", "c3", "c4", "c7", "c8"];
        Assert.Equal([.. survivors, .. survivors.Select(n => "late " + n)], seen);
        Assert.Equal(["parent", "c2", "c3", "c4", "c6", "c7", "c8"], scene.Objects.Select(o => o.name));
        Assert.Equal(["c2", "c3", "c4", "c6", "c7", "c8"], parent.transform.Children.Select(t => t.gameObject.name));
    }

    /// <summary>
    /// Runs a given action at its own place in the Update walk, so a test can change objects on
    /// both sides of it.
    /// </summary>
    sealed class Switcher : Behaviour
    {
        public Action? onUpdate;

        protected override void Update() => onUpdate?.Invoke();
    }

    /// <summary>
    /// Keeps a model of which indices should run and compares it with the scene after each frame. A
    /// change made during the walk counts at once for behaviours not yet reached, and from the
    /// LateUpdate walk on for those already passed.
    /// </summary>
    [Fact]
    public void Behaviours_switched_on_or_off_during_the_walk_run_by_their_state_when_it_reaches_them()
    {
        var scene = TestScenes.Create();
        var seen = new List<string>();
        var o = new List<GameObject>();
        for (var i = 0; i < 200; i++)
        {
            // The switcher sits between o99 and o100; many parked copies lie on either side, across many words.
            if (i == 100) scene.CreateObject("switcher").AddComponent<Switcher>();
            o.Add(scene.CreateObject($"o{i}"));
            o[i].AddComponent<UpdateOrder>().seen = seen;
        }
        var switcher = scene.FindFirst<Switcher>()!;
        // The model: the indices expected to update. It must be changed along with the scene, or
        // later expectations are wrong.
        var running = Enumerable.Range(0, 200).ToHashSet();
        void Park(int i)
        {
            o[i].SetActive(false);
            running.Remove(i);
        }
        // Parked after their Start, as pooled copies are.
        scene.Run(1);
        // Parks 0, 3, 6 and so on up to 198, which includes the 3, 102, 129 and 198 that are
        // switched back on below.
        for (var i = 0; i < 200; i += 3) Park(i);
        scene.Run(1);

        // Runs one frame with the action inside the switcher's Update and compares both walks. The
        // expected indices are sorted because a set promises no order, while the scene must run
        // them in creation order.
        void Expect(Action? during, IEnumerable<int> updated, IEnumerable<int> lateUpdated)
        {
            switcher.onUpdate = during;
            seen.Clear();
            scene.Run(1);
            Assert.Equal(updated.Order().Select(i => $"o{i}"), seen.Where(n => !n.StartsWith("late", StringComparison.Ordinal)));
            Assert.Equal(lateUpdated.Order().Select(i => $"late o{i}"), seen.Where(n => n.StartsWith("late", StringComparison.Ordinal)));
        }

        // During the switcher's Update: o3, o102 and o129 come back, o100 and o131 park, o133's behaviour is switched
        // off and o134 is removed. Only those after the switcher show it in this Update walk; the LateUpdate walk
        // sees them all, o134 too, which goes at the frame's end.
        var before = running.ToArray();
        // From here running describes the LateUpdate walk, while the snapshot in before still
        // describes the start of the Update walk.
        running.UnionWith([3, 102, 129]);
        running.ExceptWith([100, 131, 133]);
        Expect(() =>
        {
            o[3].SetActive(true);
            o[102].SetActive(true);
            o[129].SetActive(true);
            o[100].SetActive(false);
            o[131].SetActive(false);
            o[133].GetComponent<UpdateOrder>()!.enabled = false;
            scene.Destroy(o[134]);
        }, before.Except([100, 131, 133]).Concat([102, 129]), running);
        // Removed from the model after the frame, because o134 still ran in both walks before it
        // was swept.
        running.Remove(134);

        // Later frames, after the removal was swept: each keeps its place.
        Expect(null, running, running);
        // o198 lies after the switcher, so it joins both walks of this frame. The model takes it
        // in afterwards.
        Expect(() => o[198].SetActive(true), [.. running, 198], [.. running, 198]);
        running.Add(198);
        // o133 is still ahead and runs in both walks. o1 has already had its Update when it is
        // parked, so it is missing from LateUpdate alone.
        Expect(() =>
        {
            o[133].GetComponent<UpdateOrder>()!.enabled = true;
            o[1].SetActive(false);
        }, [.. running, 133], [.. running.Except([1]), 133]);
        running.Add(133);
        running.Remove(1);
        Expect(null, running, running);
    }

    /// <summary>
    /// Calls back from OnDestroy, which lets a test change the hierarchy in the middle of the
    /// removal pass.
    /// </summary>
    sealed class RemovalHook : Behaviour
    {
        public Action? removed;

        protected override void OnDestroy() => removed?.Invoke();
    }

    /// <summary>
    /// The pass takes several children out of one parent while a hook changes that same child list.
    /// Order, membership and the children's stored places must all come out right.
    /// </summary>
    [Fact]
    public void Children_removed_together_leave_their_parent_in_order_while_removal_hooks_move_and_remove_siblings()
    {
        var scene = TestScenes.Create();
        var parent = scene.CreateObject("parent").transform;
        var other = scene.CreateObject("other").transform;
        var c = Enumerable.Range(0, 10).Select(i => scene.CreateObject($"c{i}", parent)).ToList();
        // During the removal pass a hook moves a sibling in front of the removed ones away and removes one more.
        c[5].AddComponent<RemovalHook>().removed = () =>
        {
            // c1 stands before c2 and c5, so its leaving shifts the places of the children being
            // taken out.
            c[1].transform.SetParent(other, false);
            // A removal requested during the pass still belongs to this frame: c9 is gone when Run
            // returns.
            scene.Destroy(c[9]);
            // c2 was destroyed before c5, so when this hook runs a search of the parent must no
            // longer find it.
            Assert.Null(parent.Find("c2"));
        };
        // Destroyed in the order 7, 2, 5, which differs from their order among the siblings.
        scene.Destroy(c[7]);
        scene.Destroy(c[2]);
        scene.Destroy(c[5]);
        scene.Run(1);

        // Reads through childCount and GetChild, so a gap or a leftover entry in the indexed list
        // would show.
        static string[] Names(Transform t) => Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).gameObject.name).ToArray();
        Assert.Equal(["c0", "c3", "c4", "c6", "c8"], Names(parent));
        Assert.Equal(["c1"], Names(other));
        Assert.True(c[9].IsDestroyed);

        // Each survivor's place in the list is known exactly: moving them away one by one leaves no copy behind.
        c[4].transform.SetParent(other, false);
        c[0].transform.SetParent(other, false);
        c[8].transform.SetParent(other, false);
        Assert.Equal(["c3", "c6"], Names(parent));
        Assert.Equal(["c1", "c4", "c0", "c8"], Names(other));
        // Two parents each lose a child in the same sweep: c3 leaves the first, c8 the second.
        scene.Destroy(c[3]);
        scene.Destroy(c[8]);
        scene.Run(1);
        Assert.Equal(["c6"], Names(parent));
        Assert.Equal(["c1", "c4", "c0"], Names(other));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_scaled_time()
    {
        var scene = TestScenes.Create();
        var go = scene.CreateObject("late");
        scene.Destroy(go, 0.5f);
        // At 60 frames a second, 29 frames make about 0.483 s, just short of 0.5. The 100 frames
        // at scale zero add nothing, and one more frame reaches the due time.
        scene.Run(29);
        Assert.True(go.Exists());
        scene.Clock.timeScale = 0f;
        scene.Run(100);
        Assert.True(go.Exists());
        scene.Clock.timeScale = 1f;
        scene.Run(1);
        Assert.False(go.Exists());
    }

    /// <summary>
    /// Schedules 20 * 50 * 2 = 2000 delayed removals, nearly all for objects that go at once.
    /// Entries for dead objects must not pile up until their time comes, and dropping them must not
    /// disturb the live ones.
    /// </summary>
    [Fact]
    public void Delayed_removals_of_objects_removed_sooner_are_dropped_and_the_rest_still_come_due()
    {
        var scene = TestScenes.Create();
        var keepers = new List<GameObject>();
        for (var wave = 0; wave < 20; wave++)
        {
            // A volley of bullets, each due to go in 8 s, nearly all of them hitting something within the frame.
            for (var i = 0; i < 50; i++)
            {
                var bullet = scene.CreateObject("bullet");
                var timer = bullet.AddComponent<HookRecorder>();
                scene.Destroy(bullet, 8f);
                // A second, earlier entry for the component, so that both kinds of target are in
                // the queue.
                scene.Destroy(timer, 7f);
                // The first bullet of each volley survives to its due time; the other 49 are
                // removed at the end of this frame.
                if (i == 0) keepers.Add(bullet);
                else scene.Destroy(bullet);
            }
            scene.Run(6);
        }
        // The 20 survivors need two entries each, 40 in all. The bound allows twice that plus 64,
        // or 144, so stale entries may linger for a while but not build up.
        Assert.True(scene.PendingDelayedRemovals <= 2 * 2 * keepers.Count + 64, $"{scene.PendingDelayedRemovals} delayed removals kept for {keepers.Count} live objects");

        // The first volley's survivor goes at 8 s, the second's 0.1 s later.
        scene.Run(8 * 60 - 20 * 6 + 1);
        // 120 frames have passed in the waves and 361 now, 481 in all: just past 8 s. The second
        // volley began at 0.1 s and is due at 8.1 s.
        Assert.Equal((false, true), (keepers[0].Exists(), keepers[1].Exists()));
        // Its component was due at 7.1 s, so it is gone although the bullet still exists.
        Assert.Null(keepers[1].GetComponent<HookRecorder>());
        // Reaches frame 601, about 10 s; the last volley began at 1.9 s and is due at 9.9 s.
        scene.Run(20 * 6);
        Assert.All(keepers, k => Assert.False(k.Exists()));
        Assert.Equal(0, scene.PendingDelayedRemovals);
    }

    /// <summary>
    /// Extends its own object's component list while that list is being woken. The log is set after
    /// AddComponent returns, too late for the new recorder's Awake.
    /// </summary>
    sealed class AddsInAwake : Behaviour
    {
        public EventLog? log;

        protected override void Awake()
        {
            var added = gameObject.AddComponent<HookRecorder>();
            added.log = log;
        }
    }

    [Fact]
    public void A_component_added_during_Awake_wakes_once_and_the_walk_goes_on()
    {
        var scene = TestScenes.Create();
        // Assembled outside the scene, so both components are present before scene.Add starts
        // waking them.
        var go = new GameObject("host");
        go.AddComponent<AddsInAwake>().log = log;
        go.AddComponent<HookRecorder>().log = log;
        scene.Add(go);
        // The recorder added in Awake has no log yet when it wakes; the one added before runs once.
        Assert.Equal(["host:Awake", "host:OnEnable"], log.Lines);
        Assert.Equal(3, go.Components.Count);
    }

    /// <summary>
    /// Counts the calls and keeps the last value, so a repeated call with an unchanged value would
    /// be noticed.
    /// </summary>
    sealed class LiveCounter : Component
    {
        public int changes;
        public bool live;

        internal override void OnLiveChanged(bool value)
        {
            changes++;
            live = value;
        }
    }

    [Fact]
    public void Components_hear_each_change_of_liveness_once()
    {
        var scene = TestScenes.Create();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.transform);
        var counter = child.AddComponent<LiveCounter>();
        // Adding the component to an object that is already active counts as its first change.
        Assert.Equal((1, true), (counter.changes, counter.live));

        // The child going off is the second change. The parent then goes off, and the child on
        // again under it, without altering the result, so neither is reported.
        child.SetActive(false);
        parent.SetActive(false);
        child.SetActive(true);
        Assert.Equal((2, false), (counter.changes, counter.live));

        parent.SetActive(true);
        Assert.Equal((3, true), (counter.changes, counter.live));

        // Removal along with the parent is a single change to not live, though the component is
        // both disabled and destroyed.
        scene.Destroy(parent);
        scene.Run(1);
        Assert.Equal((4, false), (counter.changes, counter.live));
    }

    [Fact]
    public void FindFirst_returns_the_first_active_one_in_creation_order()
    {
        var scene = TestScenes.Create();
        var hidden = scene.CreateObject("hidden").AddComponent<HookRecorder>();
        // The inactive one was created first, so the search has to pass over it, and finds it when
        // inactive ones are included.
        hidden.gameObject.SetActive(false);
        var first = scene.CreateObject("first").AddComponent<HookRecorder>();
        scene.CreateObject("second").AddComponent<HookRecorder>();

        Assert.Same(first, scene.FindFirst<HookRecorder>());
        Assert.Same(hidden, scene.FindFirst<HookRecorder>(includeInactive: true));

        scene.Destroy(first.gameObject);
        scene.Run(1);
        Assert.Equal("second", scene.FindFirst<HookRecorder>()!.name);
    }
    sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>
    /// An exception in one hook must not stop the walk. RethrowExceptions decides whether the scene
    /// logs it or hands it to the caller, and both settings are tried on the same scene.
    /// </summary>
    [Fact]
    public void A_failing_Update_is_logged_and_the_others_still_run()
    {
        var scene = new Scene(1);
        scene.CreateObject("broken").AddComponent<Throws>();
        scene.CreateObject("fine").AddComponent<HookRecorder>().log = log;
        Log.ClearRecent();
        // The switch is static, so it is put back in the finally block; otherwise a failure here
        // would silence the console for later tests.
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            scene.Run(100);
        }
        finally
        {
            Log.ToConsole = toConsole;
        }
        // The broken object was created first and fails ahead of this one in each frame, yet no
        // Update is lost.
        Assert.Equal(100, log.Lines.Count(l => l == "fine:Update"));
        // In full once, then at 10 and 100 repeats: a failing hook does not fill the log.
        Assert.Equal(3, Log.Recent.Count(l => l.Contains("broken on purpose")));

        scene.RethrowExceptions = true;
        Assert.Throws<InvalidOperationException>(() => scene.Run(1));
    }
}
