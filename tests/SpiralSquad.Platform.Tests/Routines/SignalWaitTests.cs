using System.Collections;
using SpiralSquad.Platform.Tests.Core;

namespace SpiralSquad.Platform.Tests.Routines;

public class SignalWaitTests
{
    /// <summary>A routine that sleeps on a signal, and routines before and after it in start order that raise it in chosen frames.</summary>
    sealed class Watch : Behaviour
    {
        public readonly WaitForSignal signal = new();
        public readonly List<int> woken = [];
        public readonly HashSet<int> earlyRaises = [];
        public readonly HashSet<int> lateRaises = [];
        /// <summary>Frames in which the watcher waits one frame instead of on the signal.</summary>
        public readonly HashSet<int> frameWaits = [];

        public IEnumerator Raiser(HashSet<int> frames)
        {
            while (true)
            {
                if (frames.Contains(Time.frameCount)) signal.Raise();
                yield return null;
            }
        }

        public IEnumerator Watcher()
        {
            while (true)
            {
                if (frameWaits.Contains(Time.frameCount)) yield return null;
                else yield return signal;
                woken.Add(Time.frameCount);
            }
        }
    }

    [Fact]
    public void A_raised_signal_wakes_its_routine_at_its_place_in_the_walk_and_a_raise_nobody_waits_for_is_lost()
    {
        var scene = TestScenes.Create();
        var watch = scene.CreateObject("watch").AddComponent<Watch>();
        watch.StartCoroutine(watch.Raiser(watch.earlyRaises));
        var watcher = watch.StartCoroutine(watch.Watcher());
        watch.StartCoroutine(watch.Raiser(watch.lateRaises));
        // Before the watcher in the walk: the same frame; after it: the next.
        watch.earlyRaises.UnionWith([5, 20]);
        watch.lateRaises.Add(10);
        // Woken in frame 28, it waits a frame: the raise later in that frame finds it on no signal and is lost.
        watch.earlyRaises.Add(28);
        watch.frameWaits.Add(28);
        watch.lateRaises.UnionWith([28, 40]);

        scene.Run(25);
        // Between frames, at time scale 0 (frame waits and signals go on): the next frame.
        scene.Clock.timeScale = 0f;
        watch.signal.Raise();
        scene.Run(20);

        Assert.Equal([5, 11, 20, 26, 28, 29, 41], watch.woken);

        watcher.Stop();
        watch.signal.Raise();
        scene.Run(2);
        Assert.Equal(2, scene.RoutineCount);
        Assert.Equal(7, watch.woken.Count);
    }

    [Fact]
    public void Routines_on_one_signal_wake_together_and_one_stopped_or_deactivated_meanwhile_stays_asleep()
    {
        var scene = TestScenes.Create();
        var signal = new WaitForSignal();
        var probes = new RoutineProbe[3];
        var handles = new Coroutine[3];
        for (var i = 0; i < 3; i++)
        {
            probes[i] = scene.CreateObject($"probe {i}").AddComponent<RoutineProbe>();
            handles[i] = probes[i].StartCoroutine(probes[i].WaitOnce(signal));
        }
        scene.Run(3);
        handles[1].Stop();
        probes[2].gameObject.SetActive(false);

        signal.Raise();
        scene.Run(1);

        Assert.Equal([4, -1, -1], probes.Select(p => p.resumedFrame));
        Assert.Equal(0, scene.RoutineCount);
    }
}
