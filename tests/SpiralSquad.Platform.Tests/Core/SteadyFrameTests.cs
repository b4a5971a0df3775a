/*
 * Holds steady play to zero managed allocations. Each test follows the same pattern: build a
 * scene, run it long enough for buffers to reach their working size, read the thread's allocation
 * counter, repeat the same work and require no difference. The cases are updates with coroutines
 * and repeating calls, pooled objects switched on and off, short coroutines that start and end,
 * and plain walks over objects, components and children.
 */
using System.Collections;

namespace SpiralSquad.Platform.Tests.Core;

public class SteadyFrameTests
{
    sealed class Busy : Behaviour
    {
        public bool flag;

        protected override void Start()
        {
            StartCoroutine(Waits());
            InvokeRepeating(nameof(Flip), 0.1f, 0.1f);
        }

        protected override void Update() => transform.position += Vector3.UnitX * Time.deltaTime;

        protected override void LateUpdate() => transform.Rotate(Vector3.UnitY, 1f);

        void Flip() => flag = !flag;

        /// <summary>
        /// Never ends, so every copy keeps cycling through the three kinds of wait during the
        /// measured frames. The wait calls are inside the measurement and must not allocate either.
        /// </summary>
        IEnumerator Waits()
        {
            while (true)
            {
                yield return null;
                yield return Wait.Seconds(0.05f);
                yield return Wait.Realtime(0.05f);
            }
        }
    }

    [Fact]
    public void Frames_of_updates_routines_and_delayed_calls_allocate_nothing()
    {
        var scene = TestScenes.Create();
        var template = TestScenes.Template<Busy>("busy");
        var parent = scene.CreateObject("parent").transform;
        // Even copies go under `parent` and odd ones to the top level, so both placements are
        // measured.
        for (var i = 0; i < 200; i++) scene.Instantiate(template, new Vector3(i, 0f, 0f), Quaternion.Identity, i % 2 == 0 ? parent : null);
        // Warm-up: one-time costs such as growing lists and starting the coroutines must fall
        // before the first counter reading.
        scene.Run(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(120);
        // The counter is read while the argument is evaluated, so whatever the assertion itself
        // allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    sealed class Pooled : Behaviour
    {
        public int lives;

        protected override void OnEnable() => lives++;

        protected override void Update() => transform.position += Vector3.UnitZ * Time.deltaTime;
    }

    [Fact]
    public void Switching_copies_on_and_off_allocates_nothing_once_warm()
    {
        var scene = TestScenes.Create();
        var template = new GameObject("shell");
        template.AddComponent<Renderer>();
        template.AddComponent<Rigidbody>().useGravity = false;
        template.AddComponent<SphereCollider>();
        template.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        template.AddComponent<Pooled>();
        // A child object makes each switch travel down a hierarchy instead of touching a single
        // object.
        new GameObject("part").transform.SetParent(template.transform, false);
        var level = scene.CreateObject("level").transform;
        var copies = new List<GameObject>();
        for (var i = 0; i < 300; i++) copies.Add(scene.Instantiate(template, new Vector3(i, 0f, 0f), Quaternion.Identity, level));
        var next = 0;
        // Parks 40 copies from `next` on and wakes the 40 that start 150 places later, wrapping at
        // 300. With `next` at 0, copies 0 to 39 go off and 150 to 189 come on. `next` returns to
        // its start after 15 frames.
        void Frame()
        {
            // A pool's frame: some copies park, as many come back, each in a new place.
            for (var k = 0; k < 40; k++)
            {
                copies[(next + k) % copies.Count].SetActive(false);
                var back = copies[(next + k + 150) % copies.Count];
                back.transform.position = new Vector3(k, 0f, next);
                back.SetActive(true);
            }
            next = (next + 40) % copies.Count;
            scene.Tick(TestScenes.Step);
        }
        // Four full rounds of the 15-frame cycle, so the measured frames repeat switches that have
        // already happened.
        for (var i = 0; i < 60; i++) Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    sealed class Blinker : Behaviour
    {
        public IEnumerator Blink()
        {
            yield return null;
            yield return Wait.Seconds(0.05f);
        }
    }

    [Fact]
    public void Starting_and_ending_routines_in_steady_play_allocates_only_their_iterators()
    {
        var scene = TestScenes.Create();
        var blinker = scene.CreateObject("blinker").AddComponent<Blinker>();
        // `ToArray` creates all 400 iterators up front. That keeps their own allocation out of the
        // measurement, leaving only the cost of starting, running and ending them.
        var iterators = Enumerable.Range(0, 400).Select(_ => blinker.Blink()).ToArray();
        // The first half is warm-up. One routine starts per frame while earlier ones may still be
        // waiting, so the bookkeeping grows to its usual size.
        for (var i = 0; i < 200; i++)
        {
            blinker.StartCoroutine(iterators[i]);
            scene.Run(1);
        }
        scene.Run(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 200; i < 400; i++)
        {
            blinker.StartCoroutine(iterators[i]);
            scene.Run(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Gives the last routines time to finish; the zero count then shows that ended routines
        // are removed.
        scene.Run(10);
        Assert.Equal(0, scene.RoutineCount);
    }

    [Fact]
    public void Walking_objects_components_and_children_allocates_nothing()
    {
        var scene = TestScenes.Create();
        var parent = scene.CreateObject("parent");
        for (var i = 0; i < 10; i++) scene.CreateObject($"child{i}", parent.transform).AddComponent<Busy>();
        var seen = 0;
        void Walk()
        {
            foreach (var go in scene.Objects)
                foreach (var c in go.Components)
                    if (c is Busy) seen++;
            foreach (var child in parent.transform.Children)
                if (child.gameObject.ActiveSelf) seen++;
        }
        scene.Run(1);
        // A first walk before the counter is read keeps one-time costs out of the measurement.
        Walk();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each walk counts 10 `Busy` components and 10 active children, so two walks give 40. This
        // also proves that the loops really visited something.
        Assert.Equal(40, seen);
    }
}
