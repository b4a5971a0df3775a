/*
 * Measures the plain cost of a scene tick over many objects that each have an Update and a running
 * coroutine. Run copies one Drifter template onto a grid with random velocity and spin, then times
 * the ticks. The scene seed fixes the source of those random values.
 */
using System.Collections;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>2,000 objects, each moving its transform every frame and running one timed routine, ticked headless.</summary>
public sealed class CoreTickScenario : IScenario
{
    const int ObjectCount = 2_000;

    public string Name => "core-tick";

    sealed class Drifter : Behaviour
    {
        public Vector3 velocity;
        public float spin;

        protected override void Start() => StartCoroutine(TurnAround());

        protected override void Update()
        {
            var t = transform;
            t.position += velocity * Time.deltaTime;
            t.Rotate(Vector3.UnitY, spin * Time.deltaTime);
        }

        /// <summary>
        /// Never finishes, so each Drifter holds one routine for the whole run. Reversing every
        /// half second also keeps it near its start, about 0.5 units per axis at the top speed of
        /// 1.
        /// </summary>
        IEnumerator TurnAround()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                velocity = -velocity;
            }
        }
    }

    public void Run()
    {
        var scene = new Scene(seed: 1);
        var template = new GameObject("drifter").AddComponent<Drifter>();
        for (var i = 0; i < ObjectCount; i++)
        {
            // The one template is rewritten before each copy, so these values must be set ahead of
            // Instantiate to reach it.
            template.velocity = new Vector3(scene.Random.Range(-1f, 1f), 0f, scene.Random.Range(-1f, 1f));
            template.spin = scene.Random.Range(-90f, 90f);
            scene.Instantiate(template, new Vector3(i % 50, 0f, i / 50), Quaternion.Identity);
        }

        FrameStats.Measure(Name, warmupFrames: 120, frames: 600, () => scene.Tick(1f / 60f));
        if (scene.RoutineCount != ObjectCount) throw new InvalidOperationException($"{scene.RoutineCount} routines ran, expected {ObjectCount}.");
    }
}
